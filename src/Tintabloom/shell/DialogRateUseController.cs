/*
 * Builds the rate-us card as a fixed layout in its constructor and leaves it inactive until its
 * animator's DIALOG_STATE integer is set. State 1 pops it in through DialogTweens.Show; state 2
 * shrinks it through DialogTweens.Hide, which ends in OnDialogHide and destroys the node, so one
 * instance serves one showing. Neither button gets a click handler here and uri is only held, so
 * the buttons act through handlers attached to their Clicked events from outside.
 */
using System.Numerics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

/// <summary>The rate-us dialog: five stars, a short plea, an open button and a close button.
/// It destroys itself when its hide animation ends.</summary>
public sealed class DialogRateUseController : Image
{
    /// <summary>Opens <see cref="uri"/>.</summary>
    public readonly Button btnOpenUrl;

    /// <summary>Closes the dialog.</summary>
    public readonly Button btnClose;

    /// <summary>The address the open button opens.</summary>
    public string uri = "";

    /// <summary>Builds the hidden dialog.</summary>
    public DialogRateUseController()
    {
        Name = "rate us dialog";
        // Being inactive makes DialogTweens.Show start from zero opacity and 0.86 scale instead of
        // from the current look.
        Active = false;
        Theme.StyleCard(this, Theme.DIALOG_RADIUS);
        SizeDelta = new Vector2(860, 760);
        var stars = new Node { Anchor = Anchors.Top, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 72), SizeDelta = new Vector2(5 * 104, 104) };
        // Each star fills a 104-wide cell from the row's left edge, so the last spans 416 to 520,
        // exactly the row's width.
        for (int i = 0; i < 5; i++)
            stars.Children.Add(new Icon { IconName = "star", FontSize = 96, Color = Theme.Hex(0xFFC542), Anchor = Anchors.Left, Pivot = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(i * 104, 0), SizeDelta = new Vector2(104, 104) });
        Children.Add(stars);
        Children.Add(new Text
        {
            Anchor = Anchors.TopStretch,
            Pivot = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2(0, 214),
            SizeDelta = new Vector2(-2 * Theme.PADDING, 80),
            Value = "Enjoying Tintabloom?",
            FontSize = Theme.TITLE_SIZE - 4,
            Color = Theme.TextPrimary,
            Align = HorizontalAlign.Center,
        });
        Children.Add(new Text
        {
            Anchor = Anchors.TopStretch,
            Pivot = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2(0, 310),
            SizeDelta = new Vector2(-2 * Theme.PADDING - 40, 130),
            Value = "If coloring with us makes you smile, please take a moment to rate the game. Thank you!",
            FontSize = Theme.SMALL_SIZE + 2,
            Color = Theme.TextSecondary,
            Align = HorizontalAlign.Center,
            VerticalAlign = VerticalAlign.Top,
            LineSpacing = 1.1f,
        });
        btnOpenUrl = Theme.MakeButton("Rate now", true, 560);
        btnOpenUrl.Name = "open";
        btnOpenUrl.Anchor = Anchors.Bottom;
        btnOpenUrl.Pivot = new Vector2(0.5f, 1);
        // Offsets run up from the card's bottom edge: with buttons BUTTON_HEIGHT tall, this leaves
        // a gap of 16 + 8 = 24 above the close button.
        btnOpenUrl.AnchoredPosition = new Vector2(0, -Theme.PADDING - Theme.BUTTON_HEIGHT - 16);
        Children.Add(btnOpenUrl);
        btnClose = Theme.MakeButton("Not now", false, 560);
        btnClose.Name = "close";
        btnClose.Color = Theme.Card;
        ((Text)btnClose.Find("label")!).Color = Theme.TextSecondary;
        btnClose.Anchor = Anchors.Bottom;
        btnClose.Pivot = new Vector2(0.5f, 1);
        btnClose.AnchoredPosition = new Vector2(0, -Theme.PADDING + 8);
        Children.Add(btnClose);
        // State 2 on a card never shown skips the animation and destroys it at once, because Hide
        // calls its callback directly for an inactive node.
        Animator.OnInteger(ErrorDialogController.DIALOG_STATE, (n, state) => state switch
        {
            1 => DialogTweens.Show(n),
            2 => DialogTweens.Hide(n, OnDialogHide),
            _ => null,
        });
    }

    /// <summary>End of the hide animation: the dialog goes away.</summary>
    public void OnDialogHide() => Destroy();
}
