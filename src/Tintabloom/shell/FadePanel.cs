using Tintabloom.Engine.Core;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

/// <summary>A panel that fades in or out over <see cref="fadeDuration"/>, one equal step per frame;
/// input is on once it is fully shown and off once it is gone.</summary>
public sealed class FadePanel : Node
{
    /// <summary>Length of a fade in seconds (a layout setting).</summary>
    public float fadeDuration = 0.25f;

    /// <summary>Frames a fade takes, worked out from the first frame's length.</summary>
    public int fadeFrameCount;

    /// <summary>Opacity added or removed per frame.</summary>
    public float fadeSpeed;

    /// <summary>A fade in, or a fade out, is running.</summary>
    public bool requestFadeIn, requestFadeOut;

    private bool started;

    /// <summary>Creates a shown panel stretched over its parent.</summary>
    public FadePanel()
    {
        Anchor = Anchors.Stretch;
        SizeDelta = System.Numerics.Vector2.Zero;
        Group = new CanvasGroup();
    }

    /// <summary>The panel's opacity.</summary>
    public float Opacity => Group!.Alpha;

    /// <summary>Starts fading in from the current opacity (stops a fade out).</summary>
    public void FadeIn()
    {
        requestFadeOut = false;
        requestFadeIn = true;
    }

    /// <summary>Starts fading out from the current opacity (stops a fade in).</summary>
    public void FadeOut()
    {
        requestFadeIn = false;
        requestFadeOut = true;
    }

    /// <summary>Shows the panel at once with input on.</summary>
    public void ShowPanel()
    {
        requestFadeIn = requestFadeOut = false;
        Group!.Alpha = 1;
        SetInput(true);
    }

    /// <summary>Hides the panel at once with input off.</summary>
    public void HidePanel()
    {
        requestFadeIn = requestFadeOut = false;
        Group!.Alpha = 0;
        SetInput(false);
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
        int arrived = FrameSteps.Advance(Group!, ref requestFadeIn, ref requestFadeOut, fadeSpeed);
        if (arrived != 0) SetInput(arrived > 0);
    }

    private void SetInput(bool on)
    {
        Group!.Interactable = on;
        Group.BlocksRaycasts = on;
    }
}
