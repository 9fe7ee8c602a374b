/*
 * Checks how fades are turned into whole frames and what that means for the fading panel, for the
 * curtain that blocks touches and, separately, how the canvas picks its reference size.
 * FrameSteps.CountFor gives the number of frames, and the panel and curtain then change opacity by
 * an equal share per frame. The tests step a headless host at 60 frames a second and look one
 * frame before and exactly at the end of a fade. Nodes get onto the screen through the small Stage
 * class at the bottom.
 */
using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Hosting;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Shell;

/// <summary>
/// The curtain is reached through a static instance, so these tests must not run beside others that
/// show one.
/// </summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class FadeTests
{
    /// <summary>
    /// 0.25 s in frames of 0.1 s is 2.5, rounded up to 3. A zero, negative or NaN duration still
    /// gives one frame, so dividing by the count is always possible. A zero or NaN frame time
    /// counts as 1/60 s, which makes 0.3 s 18 frames, and a huge quotient stops at MAX_FRAMES.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(0.3f, 1f / 60f, 18)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(0.001f, 1f / 60f, 1)]
    [InlineData(0f, 1f / 60f, 1)]
    [InlineData(-1f, 1f / 60f, 1)]
    [InlineData(float.NaN, 1f / 60f, 1)]
    [InlineData(0.3f, 0f, 18)]
    [InlineData(0.3f, float.NaN, 18)]
    [InlineData(1e9f, 1e-9f, FrameSteps.MAX_FRAMES)]
    public void Frame_count_is_the_duration_over_the_frame_rounded_up_and_never_below_one(float duration, float frame, int expected)
    {
        Assert.Equal(expected, FrameSteps.CountFor(duration, frame));
    }

    [Fact]
    public void A_fade_shorter_than_a_frame_completes_in_one_frame()
    {
        var host = new HeadlessHost(540, 960, 1f / 60f);
        var panel = new FadePanel { fadeDuration = 0.001f };
        var curtain = new PanelBlockTouchController { fadeDuration = 0.001f };
        host.Show(new Stage(panel, curtain));
        Assert.Equal(1, panel.fadeFrameCount);
        // The speed is one over the frame count, so a single frame covers the full range.
        Assert.Equal(1f, panel.fadeSpeed);
        Assert.Equal(1, curtain.fadeFrameCount);

        panel.HidePanel();
        panel.FadeIn();
        PanelBlockTouchController.AnimateFadeOut();
        host.Step();
        Assert.Equal(1f, panel.Opacity);
        Assert.True(panel.Group!.BlocksRaycasts && panel.Group.Interactable);
        Assert.Equal(0f, curtain.Opacity);
        Assert.False(curtain.IsBlocking);
    }

    [Fact]
    public void Fade_panel_switches_input_at_the_ends_and_turns_around_midway()
    {
        var host = new HeadlessHost(540, 960, 1f / 60f);
        var panel = new FadePanel { fadeDuration = 0.5f };
        host.Show(new Stage(panel, null));
        Assert.Equal(30, panel.fadeFrameCount);

        // Fifteen of 30 frames bring the opacity to 0.5. Turning round there starts from the
        // current value, so 15 frames lead back to 1: after 14 it is still below, and one more
        // lands on it exactly.
        panel.FadeOut();
        host.Step(15);
        Assert.Equal(0.5f, panel.Opacity, 3);
        // Input stays on during the fade out and goes off only when the opacity reaches zero.
        Assert.True(panel.Group!.BlocksRaycasts);
        panel.FadeIn();
        host.Step(14);
        Assert.True(panel.Opacity < 1f);
        host.Step();
        Assert.Equal(1f, panel.Opacity);
        panel.FadeOut();
        host.Step(30);
        Assert.Equal(0f, panel.Opacity);
        Assert.False(panel.Group.BlocksRaycasts || panel.Group.Interactable);
        panel.ShowPanel();
        Assert.Equal(1f, panel.Opacity);
        Assert.True(panel.Group.Interactable);
    }

    [Fact]
    public void Curtain_starts_opaque_and_blocking_and_fading_in_blocks_at_once()
    {
        var host = new HeadlessHost(540, 960, 1f / 60f);
        var curtain = new PanelBlockTouchController { fadeDuration = 0.3f };
        int clicks = 0;
        // Stretched over the whole screen with no size offset, so a tap anywhere reaches it unless
        // the curtain is in the way.
        var under = new Engine.UI.Button { Anchor = Engine.UI.Anchors.Stretch, SizeDelta = Vector2.Zero };
        under.Clicked += () => clicks++;
        host.Show(new Stage(under, curtain));
        Assert.Same(curtain, PanelBlockTouchController.instance);
        Assert.Equal(1f, curtain.Opacity);
        host.Tap(new Vector2(270, 480));
        Assert.Equal(0, clicks);

        PanelBlockTouchController.AnimateFadeOut();
        // 0.3 s is 18 frames: at 17 the curtain still blocks, and the next frame releases it.
        host.Step(17);
        Assert.True(curtain.IsBlocking);
        host.Step();
        Assert.Equal(0f, curtain.Opacity);
        Assert.False(curtain.IsBlocking);
        host.Tap(new Vector2(270, 480));
        Assert.Equal(1, clicks);

        PanelBlockTouchController.AnimateFadeIn();
        // No frame has been stepped since the call. Blocking starts with the call itself, so a tap
        // cannot slip through while the curtain is still transparent.
        Assert.True(curtain.IsBlocking);
        host.Tap(new Vector2(270, 480));
        Assert.Equal(1, clicks);
        host.Step(18);
        Assert.Equal(1f, curtain.Opacity);
    }

    [Theory]
    [InlineData(540, 960, 1080)]
    [InlineData(1080, 2400, 1080)]
    [InlineData(900, 1200, 1536)]
    [InlineData(1600, 1000, 1536)]
    public void Canvas_takes_the_tablet_reference_width_only_in_a_tablet_shaped_window(int w, int h, float referenceWidth)
    {
        var host = new HeadlessHost(w, h, 1f / 60f);
        var screen = host.Show(new Stage(null, null));
        var scale = CanvasScaleController.Attach(screen);
        Assert.Equal(referenceWidth, screen.Root.Scaler.ReferenceWidth);
        Assert.Equal(1920, screen.Root.Scaler.ReferenceHeight);

        // A resized window changes layout at the next frame.
        host.Resize(h, w);
        host.Step();
        Assert.Equal(ScreenInfo.IsTabletShape(h, w) ? 1536 : 1080, screen.Root.Scaler.ReferenceWidth);
        Assert.Equal(ScreenInfo.IsTabletShape(h, w), scale.IsTabletLayout);
    }

    /// <summary>
    /// Adds up to two nodes when the screen starts and skips nulls. The second goes in last and so
    /// lies above the first, which the curtain test relies on.
    /// </summary>
    private sealed class Stage(Engine.UI.Node? a, Engine.UI.Node? b) : Screen
    {
        protected override void Start()
        {
            if (a != null) Root.Children.Add(a);
            if (b != null) Root.Children.Add(b);
        }
    }
}
