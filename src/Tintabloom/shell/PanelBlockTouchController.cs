using Tintabloom.Engine;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

/// <summary>
/// The curtain of a screen: a full-screen sheet in the background colour that starts opaque and blocking,
/// is faded out when the screen's content is ready and faded in before the screen is left.
/// </summary>
public sealed class PanelBlockTouchController : Image
{
    /// <summary>The curtain of the current screen.</summary>
    public static PanelBlockTouchController? instance;

    /// <summary>Length of a fade in seconds (a layout setting).</summary>
    public float fadeDuration = 0.3f;

    /// <summary>Frames a fade takes, worked out from the first frame's length.</summary>
    public int fadeFrameCount;

    /// <summary>Opacity added or removed per frame.</summary>
    public float fadeSpeed;

    /// <summary>A fade in, or a fade out, is running.</summary>
    public bool requestFadeIn, requestFadeOut;

    private bool started;

    /// <summary>Creates the curtain, opaque and blocking, and makes it the current one.</summary>
    public PanelBlockTouchController()
    {
        Name = "curtain";
        Anchor = Anchors.Stretch;
        SizeDelta = System.Numerics.Vector2.Zero;
        Color = Theme.Background;
        Group = new CanvasGroup { Alpha = 1, BlocksRaycasts = true, Interactable = true };
        instance = this;
    }

    /// <summary>The curtain's opacity.</summary>
    public float Opacity => Group!.Alpha;

    /// <summary>True while the curtain catches input.</summary>
    public bool IsBlocking => Group!.BlocksRaycasts;

    /// <summary>Blocks input at once and fades the current curtain in.</summary>
    public static void AnimateFadeIn()
    {
        if (Current() is not { } c) return;
        c.SetBlocking(true);
        c.requestFadeOut = false;
        c.requestFadeIn = true;
    }

    /// <summary>Fades the current curtain out; it stops blocking once it is gone.</summary>
    public static void AnimateFadeOut()
    {
        if (Current() is not { } c) return;
        c.requestFadeIn = false;
        c.requestFadeOut = true;
    }

    /// <summary>Switches input blocking and interactivity of the current curtain together.</summary>
    public static void BlockInteract(bool block) => Current()?.SetBlocking(block);

    /// <summary>Switches input blocking and interactivity of this curtain together.</summary>
    public void SetBlocking(bool block)
    {
        Group!.BlocksRaycasts = block;
        Group.Interactable = block;
    }

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time)
    {
        if (!started)
        {
            started = true;
            fadeFrameCount = FrameSteps.CountFor(fadeDuration, time.UnscaledDeltaTime);
            fadeSpeed = 1f / fadeFrameCount;
        }
        if (FrameSteps.Advance(Group!, ref requestFadeIn, ref requestFadeOut, fadeSpeed) < 0) SetBlocking(false);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static PanelBlockTouchController? Current()
    {
        if (instance is { IsDestroyed: false } c) return c;
        Log.Warn("curtain: no curtain on this screen");
        return null;
    }
}
