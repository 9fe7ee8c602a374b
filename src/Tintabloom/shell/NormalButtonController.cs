using System.Numerics;
using Tintabloom.Engine.Tweening;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

/// <summary>Gives a button its press animation: a quick squeeze and a springy return, played on pointer-down.</summary>
public sealed class NormalButtonController
{
    /// <summary>The animator state of the press animation.</summary>
    public const string BUTTON_ANIMATION = "ButtonAnimation";

    /// <summary>Binds the animation to <paramref name="button"/>'s pointer-down event.</summary>
    public NormalButtonController(Button button)
    {
        Button = button;
        // The animation owns the scale; the button's own pressed scale would fight it.
        button.PressedScale = 1f;
        button.Animator.OnState(BUTTON_ANIMATION, n => n.Tween()
            .ScaleTo(new Vector2(0.93f), 0.07f).Ease(Ease.OutQuad)
            .Then().ScaleTo(Vector2.One, 0.18f).Ease(Ease.OutBack));
        button.PointerDown += OnTouchDown;
    }

    /// <summary>The animated button.</summary>
    public Button Button { get; }

    /// <summary>Plays the press animation from its start.</summary>
    public void OnTouchDown() => Button.Animator.Play(BUTTON_ANIMATION);

    /// <summary>Adds the press animation to a button and returns the button, for initialisers.</summary>
    public static Button Attach(Button button)
    {
        _ = new NormalButtonController(button);
        return button;
    }
}
