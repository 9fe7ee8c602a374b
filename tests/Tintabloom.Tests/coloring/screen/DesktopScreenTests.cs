/*
 * Drives the coloring screen as a desktop window would, by injecting pointer, wheel and key input
 * and by resizing the host. Checks read the laid-out rectangles and scales, so frames must run
 * between an input or a resize and the assertion that depends on it. AssertPictureFitsTheView
 * holds the shared rule for how a picture rests between the bars, and the remaining tests cover
 * button animations, zooming, the palette and the spacing of the top bar.
 */
using System.Numerics;
using Tintabloom.Coloring;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

/// <summary>The coloring screen in a desktop window: presses, window shapes, wheel and bars.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class DesktopScreenTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    [Fact]
    public void The_hint_and_magic_buttons_play_their_press_animation()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        foreach (var button in new[] { screen.buttonHint, screen.buttonMagic })
        {
            s.Host.Tap(button.ScreenRect.Center);
            Assert.True(button.Animator.IsPlaying(GameController.HINT_TOUCH_DOWN), $"{button.Name} did not animate");
            Assert.NotEqual(Vector2.One, button.LocalScale);
            // Half a second is enough for the animation to end, and the scale must return to
            // exactly one or repeated presses would leave the button distorted.
            s.Host.StepSeconds(0.5);
            Assert.Equal(Vector2.One, button.LocalScale);
        }
    }

    [Fact]
    public void A_finish_panel_button_plays_its_press_animation_on_pointer_down()
    {
        using var s = new ColoringSession(fixture);
        s.Open(fixture.Record(1));
        var button = new FunctionButton("save_alt", "Save");
        // The button is attached straight to the screen's root, which avoids having to complete a
        // picture just to reach the finish panel.
        s.Screen.Root.Children.Add(button);
        s.Host.Step();
        s.Host.Input.InjectTouchDown(0, button.ScreenRect.Center);
        // The touch is still held during this frame, so an animation seen now was started by the
        // press and not by the release.
        s.Host.Step();
        Assert.True(button.Animator.IsPlaying(FunctionButton.FUNCTION_BUTTON));
        s.Host.Input.InjectTouchUp(0);
        s.Host.StepSeconds(0.5);
        Assert.False(button.Animator.IsPlaying(FunctionButton.FUNCTION_BUTTON));
    }

    /// <summary>
    /// Checks two limits: the picture may not stick out of the touch zone by more than half a
    /// pixel, and when it had to be reduced below its usual scale it must be no smaller than the
    /// zone requires.
    /// </summary>
    private static void AssertPictureFitsTheView(GameController screen, string when)
    {
        var picture = screen.uiZoomImage.ScreenRect;
        var zone = screen.pnlTouchZone.ScreenRect;
        Assert.True(picture.X >= zone.X - 0.5f && picture.Y >= zone.Y - 0.5f && picture.XMax <= zone.XMax + 0.5f && picture.YMax <= zone.YMax + 0.5f,
            $"{when}: the picture {picture} does not fit between the bars {zone}");
        // Where the usual resting scale does not fit, the picture is fitted, not shrunk further: it fills the
        // view's width or its height less the margins.
        var view = screen.uiZoomImage;
        // The usual resting scale depends on whether the window has a tablet or a phone shape. At
        // that scale or above nothing was reduced, so the second limit does not apply.
        if (view.defaultInitScale >= (Engine.Core.ScreenInfo.IsTabletShape(screen.ScreenInfo.Width, screen.ScreenInfo.Height) ? view.tabletInitScale : view.phoneInitScale)) return;
        // FIT_MARGIN is in layout units, and the ratio of the zone's screen height to its layout
        // height converts it to screen units. With a margin of 20 and a ratio of 0.5, both sides
        // give 20, plus 2 of tolerance.
        float margins = 2 * GameController.FIT_MARGIN * zone.Height / screen.pnlTouchZone.Rect.Height + 2;
        Assert.True(picture.Width >= zone.Width - margins || picture.Height >= zone.Height - margins,
            $"{when}: the picture {picture} is smaller than it needs to be in {zone}");
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1600, 700)]
    [InlineData(800, 1000)]
    public void A_wide_window_fits_the_picture_when_it_opens_and_after_resizing(int width, int height)
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1), width: width, height: height);
        AssertPictureFitsTheView(screen, "opened wide");

        s.Host.Resize(540, 960);
        s.Host.Step(2);
        AssertPictureFitsTheView(screen, "made tall");
        // The tall window has room for the usual scale, so the reduction made for the wide one
        // must not linger.
        Assert.Equal(0.5f, screen.uiZoomImage.defaultInitScale);

        s.Host.Resize(width, height);
        s.Host.Step(2);
        AssertPictureFitsTheView(screen, "made wide again");
        // Read after the last resize, because the resting scale is worked out anew for the
        // window's shape.
        float rest = screen.uiZoomImage.defaultInitScale;

        // The resting scale is the lower limit: zooming out stops there, and Ctrl+0 returns to it after zooming in.
        var centre = screen.pnlTouchZone.ScreenRect.Center;
        // The pointer is placed first because the position under it decides what the wheel acts
        // on.
        s.Host.Input.InjectPointer(centre);
        s.Host.Input.InjectWheel(-3);
        s.Host.Step();
        Assert.Equal(rest, screen.uiZoomImage.CurrentScale);
        s.Host.Input.InjectWheel(10);
        s.Host.Step();
        Assert.True(screen.uiZoomImage.CurrentScale > rest);
        s.Host.Input.InjectKeyDown(Engine.Input.Key.LeftControl);
        // Control goes down before Zero so that both are held in the frame that reads the
        // shortcut.
        s.Host.Input.InjectKeyDown(Engine.Input.Key.Zero);
        s.Host.Step();
        s.Host.Input.InjectKeyUp(Engine.Input.Key.Zero);
        s.Host.Input.InjectKeyUp(Engine.Input.Key.LeftControl);
        // The return to the centre runs over several frames, and the flag clears when it is done;
        // measuring earlier would catch the picture in motion.
        Assert.True(s.StepUntil(() => !screen.uiZoomImage.requestCenterImage));
        AssertPictureFitsTheView(screen, "after Ctrl+0");
    }

    [Fact]
    public void A_zoomed_picture_keeps_its_zoom_when_the_window_changes_shape()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        s.Host.Input.InjectPointer(screen.pnlTouchZone.ScreenRect.Center);
        s.Host.Input.InjectWheel(15);
        s.Host.Step();
        float zoomed = screen.uiZoomImage.CurrentScale;
        s.Host.Resize(1280, 800);
        s.Host.Step(2);
        // The comparison is exact: a resize refits only a picture at rest, and a zoom chosen by
        // the player must survive it.
        Assert.Equal(zoomed, screen.uiZoomImage.CurrentScale);
    }

    [Fact]
    public void The_wheel_zooms_anywhere_over_the_view_not_only_over_the_picture()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1), width: 1280, height: 800);
        var zone = screen.pnlTouchZone.ScreenRect;
        var picture = screen.uiZoomImage.ScreenRect;
        // Halfway between the left edge of the zone and that of the picture: edges at 0 and 240
        // give 120. The next assertion makes sure there is such a gap, since otherwise the pointer
        // would be over the picture.
        var beside = new Vector2((zone.X + picture.X) / 2, zone.Center.Y);
        Assert.True(beside.X < picture.X, "the fixture window should leave room beside the picture");
        float before = screen.uiZoomImage.CurrentScale;
        s.Host.Input.InjectPointer(beside);
        s.Host.Input.InjectWheel(2);
        s.Host.Step();
        Assert.True(screen.uiZoomImage.CurrentScale > before);
    }

    [Fact]
    public void The_wheel_over_the_palette_scrolls_it()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Grid.Clone());
        var list = screen.listColorController;
        // A palette that fits its bar has nothing to scroll, so the test first makes sure that it
        // overflows.
        Assert.True(list.Content.SizeDelta.X > list.Rect.Width, "the palette should be wider than its bar");
        float before = list.Content.AnchoredPosition.X;
        s.Host.Input.InjectPointer(list.ScreenRect.Center);
        s.Host.Input.InjectWheel(-3);
        s.Host.Step(3);
        // Scrolling towards later colours moves the content left, which lowers its anchored X.
        Assert.True(list.Content.AnchoredPosition.X < before, "the wheel did not scroll the palette");
    }

    [Fact]
    public void After_a_resize_the_palette_is_centred_and_every_button_in_the_bar_is_on()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Grid.Clone());
        var list = screen.listColorController;
        s.Host.Step(3);
        // Some buttons must be off in the narrow window, or finding all of them on after the
        // resize would prove nothing.
        Assert.Contains(list.items, b => !b.Active);

        s.Host.Resize(2600, 1000);
        Assert.True(s.StepUntil(() => list.items.All(b => b.Active)), "buttons inside the bar stayed off");
        s.Host.Step(3);
        var bar = list.ScreenRect;
        var first = list.items[0].ScreenRect;
        var last = list.items[^1].ScreenRect;
        Assert.True(last.XMax <= bar.XMax && first.X >= bar.X, "the palette should fit the wide bar");
        // Equal gaps at both ends, compared to one decimal place, mean that the palette is
        // centred.
        Assert.Equal(first.X - bar.X, bar.XMax - last.XMax, 1);
        Assert.All(list.items, b => Assert.True(b.Active));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void The_top_bar_buttons_are_evenly_spaced(int width, int height)
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1), width: width, height: height);
        // Listed from left to right, so that the two differences between neighbouring centres are
        // the spacings to compare.
        var right = new[] { screen.buttonMusic, screen.buttonHint, screen.buttonMagic }.Select(b => b.ScreenRect.Center.X).ToArray();
        Assert.Equal(right[1] - right[0], right[2] - right[1], 1);
        float leftGap = screen.btnBack.ScreenRect.X;
        // The magic button is the rightmost, so its distance to the window's right edge must
        // mirror that of the back button to the left edge.
        float rightGap = width - screen.buttonMagic.ScreenRect.XMax;
        Assert.Equal(leftGap, rightGap, 1);
        Assert.All(new[] { screen.buttonMusic, screen.buttonHint, screen.buttonMagic, screen.btnBack }, b => Assert.True(b.Active));
    }
}
