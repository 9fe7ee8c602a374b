using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Tweening;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Coloring;

/// <summary>A button of the finish panel that slides up into view when the finished picture's controls appear.</summary>
public sealed class FunctionButton : Button
{
    /// <summary>The animator state of the press animation.</summary>
    public const string FUNCTION_BUTTON = "FunctionButton";

    /// <summary>How far the button slides up, in layout units.</summary>
    public int distance = 300;

    /// <summary>Seconds the slide takes.</summary>
    public float duration = 0.25f;

    /// <summary>The resting (hidden) position, taken when the button starts.</summary>
    public Vector2 saveInitPosition;

    /// <summary>The slide is running.</summary>
    public bool startAnimateDisplay;

    /// <summary>Frames of the slide; -1 until computed.</summary>
    public int totalFrameCount = -1;

    /// <summary>Upward move per frame.</summary>
    public float moveStep;

    /// <summary>Final height (y up, as the slide counts it).</summary>
    public float maxPositionY;

    private bool started;

    /// <summary>Builds a round white button with an icon and a caption under it.</summary>
    public FunctionButton(string iconName, string caption)
    {
        Size = new Vector2(170, 210);
        Color = Color.clear;
        var circle = new Image { Shape = Engine.Rendering.ShapeKind.Circle, Size = new Vector2(150, 150), AnchoredPosition = new Vector2(0, -25), Color = Color.white, ShadowColor = new Color(0, 0, 0, 0.16f), ShadowBlur = 14, RaycastTarget = false };
        circle.Children.Add(new Icon { IconName = iconName, FontSize = 64, Size = new Vector2(150, 150), Color = Theme.Accent });
        Children.Add(circle);
        Children.Add(new Text { Value = caption, FontSize = 30, Size = new Vector2(220, 40), AnchoredPosition = new Vector2(0, 80), Align = HorizontalAlign.Center, Wrap = false, Color = Theme.TextPrimary });
        // The press animation owns the scale: a squeeze of the circle and a springy return.
        PressedScale = 1f;
        Animator.OnState(FUNCTION_BUTTON, _ => circle.Tween()
            .ScaleTo(new Vector2(0.88f), 0.08f).Ease(Ease.OutQuad)
            .Then().ScaleTo(Vector2.One, 0.22f).Ease(Ease.OutBack));
        PointerDown += OnTouchDown;
    }

    /// <summary>Takes the resting position and the slide's frame count from the current frame time.</summary>
    public void StartButton(float frameSeconds)
    {
        started = true;
        saveInitPosition = AnchoredPosition;
        totalFrameCount = Math.Max(1, (int)MathF.Ceiling(duration / Math.Max(frameSeconds, 1e-4f)));
        moveStep = (float)distance / totalFrameCount;
        maxPositionY = -AnchoredPosition.Y + distance;
    }

    /// <summary>Sets the slide distance from the current position.</summary>
    public void UpdateDistance(int d)
    {
        distance = d;
        if (totalFrameCount > 0) moveStep = (float)d / totalFrameCount;
        maxPositionY = -AnchoredPosition.Y + d;
    }

    /// <summary>
    /// Puts the button's resting place at <paramref name="hidden"/> with a slide of <paramref name="slide"/> units;
    /// a button already shown (<paramref name="shown"/>) goes straight to the slide's end.
    /// </summary>
    public void Place(Vector2 hidden, int slide, bool shown)
    {
        AnchoredPosition = hidden;
        if (!started)
        {
            // Never slid yet: its start takes the resting place from here.
            distance = slide;
            return;
        }
        saveInitPosition = hidden;
        UpdateDistance(slide);
        if (!shown) return;
        startAnimateDisplay = false;
        AnchoredPosition = new Vector2(hidden.X, -maxPositionY);
    }

    /// <summary>Starts the slide up.</summary>
    public void AnimateDisplay() => startAnimateDisplay = true;

    /// <summary>Stops the slide and returns to the resting position.</summary>
    public void HideButton()
    {
        startAnimateDisplay = false;
        if (started) AnchoredPosition = saveInitPosition;
    }

    /// <summary>Plays the press animation.</summary>
    public void OnTouchDown() => Animator.Play(FUNCTION_BUTTON);

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time)
    {
        base.OnUpdate(time);
        if (!started) StartButton(time.UnscaledDeltaTime);
        if (!startAnimateDisplay) return;
        float y = -AnchoredPosition.Y + moveStep;
        if (y >= maxPositionY)
        {
            y = maxPositionY;
            startAnimateDisplay = false;
        }
        AnchoredPosition = new Vector2(AnchoredPosition.X, -y);
    }
}
