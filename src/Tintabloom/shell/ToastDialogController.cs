using System.Numerics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.Tweening;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

/// <summary>A toast: a dark pill near the bottom that slides up and fades in ("DialogState" 1), and sinks and fades out (2).
/// It never catches the pointer.</summary>
public sealed class ToastDialogController : Node
{
    /// <summary>Widest a toast may be.</summary>
    public const float MAX_WIDTH = 920;

    /// <summary>How far the toast slides while it appears or goes.</summary>
    public const float SLIDE = 48;

    /// <summary>The toast's text.</summary>
    public readonly Text lbTitle;

    private readonly Image card;

    /// <summary>Builds a toast; its slot (this node) is placed by the dialog manager.</summary>
    public ToastDialogController()
    {
        Name = "toast";
        Anchor = Anchors.Bottom;
        Pivot = new Vector2(0.5f, 1);
        card = new Image
        {
            Name = "card",
            Anchor = Anchors.Stretch,
            SizeDelta = Vector2.Zero,
            Shape = ShapeKind.RoundedRectangle,
            Color = Theme.Toast with { a = 0.94f },
            ShadowColor = Theme.Shadow,
            ShadowBlur = 30,
            ShadowOffset = new Vector2(0, 10),
            RaycastTarget = false,
            Alpha = 0,
        };
        lbTitle = new Text
        {
            Name = "title",
            Anchor = Anchors.Stretch,
            SizeDelta = new Vector2(-2 * 44, 0),
            FontSize = Theme.SMALL_SIZE + 2,
            Color = Tintabloom.Engine.Graphics.Color.white,
            Align = HorizontalAlign.Center,
            LineSpacing = 1.05f,
        };
        card.Children.Add(lbTitle);
        Children.Add(card);
        Animator.OnInteger(ErrorDialogController.DIALOG_STATE, (_, state) => state switch
        {
            1 => Appear(),
            2 => Go(),
            _ => null,
        });
    }

    /// <summary>Sets the text and sizes the pill to it.</summary>
    public void SetTitle(string text)
    {
        lbTitle.Value = text ?? "";
        const float padX = 44, padY = 30;
        var font = FontFace.Text;
        var one = TextLayout.Build(lbTitle.Value, font, lbTitle.FontSize, 0, 0.5f, lbTitle.LineSpacing).Size;
        bool fits = one.X + 2 * padX <= MAX_WIDTH;
        // A single line stays single: measuring and drawing may differ by a hair, which must not wrap it.
        lbTitle.Wrap = !fits;
        var size = fits
            ? one
            : TextLayout.Build(lbTitle.Value, font, lbTitle.FontSize, MAX_WIDTH - 2 * padX, 0.5f, lbTitle.LineSpacing).Size;
        float w = Math.Min(MAX_WIDTH, Math.Max(280, size.X + 2 * padX + 4));
        float h = Math.Max(104, size.Y + 2 * padY);
        SizeDelta = new Vector2(w, h);
        card.CornerRadius = Math.Min(h / 2, 52);
    }

    /// <summary>The card's opacity (0 before it appears and after it went).</summary>
    public float Opacity => card.Alpha;

    private TweenChain Appear()
    {
        card.AnchoredPosition = new Vector2(0, SLIDE);
        card.LocalScale = new Vector2(0.96f);
        return card.Tween()
            .MoveTo(Vector2.Zero, 0.26f).Ease(Ease.OutCubic)
            .FadeTo(1, 0.18f).Ease(Ease.OutQuad)
            .ScaleTo(Vector2.One, 0.26f).Ease(Ease.OutBack);
    }

    private TweenChain Go() => card.Tween()
        .MoveTo(new Vector2(0, SLIDE * 0.6f), 0.3f).Ease(Ease.InQuad)
        .FadeTo(0, 0.3f).Ease(Ease.InQuad);
}
