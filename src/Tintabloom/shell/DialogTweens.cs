using System.Numerics;
using Tintabloom.Engine.Tweening;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

/// <summary>The shared show and hide animations of dialogs: a quick pop in, a quicker shrink out.</summary>
internal static class DialogTweens
{
    public const float SHOW_SECONDS = 0.24f;
    public const float HIDE_SECONDS = 0.16f;

    /// <summary>Activates the node and pops it in from where it is (from small and clear when it was hidden).</summary>
    public static TweenChain Show(Node n)
    {
        n.KillTweens();
        SetInteractable(n, true);
        if (!n.Active || n.Alpha <= 0.01f)
        {
            n.Active = true;
            n.Alpha = 0;
            n.LocalScale = new Vector2(0.86f);
        }
        return n.Tween()
            .ScaleTo(Vector2.One, SHOW_SECONDS).Ease(Ease.OutBack)
            .FadeTo(1, SHOW_SECONDS * 0.6f).Ease(Ease.OutQuad);
    }

    /// <summary>Shrinks and fades the node, then deactivates it and runs <paramref name="hidden"/>.</summary>
    public static TweenChain? Hide(Node n, Action? hidden = null)
    {
        n.KillTweens();
        // A dialog on its way out takes no more presses (a second tap must not open a page twice).
        SetInteractable(n, false);
        if (!n.Active)
        {
            hidden?.Invoke();
            return null;
        }
        return n.Tween()
            .ScaleTo(new Vector2(0.92f), HIDE_SECONDS).Ease(Ease.InQuad)
            .FadeTo(0, HIDE_SECONDS).Ease(Ease.InQuad)
            .OnComplete(() =>
            {
                n.Active = false;
                hidden?.Invoke();
            });
    }

    private static void SetInteractable(Node n, bool on)
    {
        n.Group ??= new CanvasGroup();
        n.Group.Interactable = on;
    }
}
