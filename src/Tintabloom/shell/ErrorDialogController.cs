using System.Numerics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

/// <summary>The error dialog: an icon, the message and one accent button; "DialogState" 1 shows it, 2 hides it.</summary>
public sealed class ErrorDialogController : Image
{
    /// <summary>Animator parameter of dialogs and toasts: 1 shown, 2 hidden.</summary>
    public const string DIALOG_STATE = "DialogState";

    /// <summary>Width of the card.</summary>
    public const float WIDTH = 860;

    /// <summary>The message.</summary>
    public readonly Text lbMessage;

    /// <summary>The button's title.</summary>
    public readonly Text lbAction;

    /// <summary>The one button.</summary>
    public readonly Button btnAction;

    private readonly Node icon;

    /// <summary>Builds the hidden dialog.</summary>
    public ErrorDialogController()
    {
        Name = "error dialog";
        Active = false;
        Theme.StyleCard(this, Theme.DIALOG_RADIUS);
        SizeDelta = new Vector2(WIDTH, 600);
        icon = new Image
        {
            Anchor = Anchors.Top,
            Pivot = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2(0, Theme.PADDING),
            SizeDelta = new Vector2(128, 128),
            Shape = ShapeKind.Circle,
            Color = Theme.AccentSoft,
            RaycastTarget = false,
            Children =
            {
                new Icon { Name = "error icon", IconName = DEFAULT_ICON, FontSize = 68, Color = Theme.Accent, SizeDelta = new Vector2(128, 128) },
            },
        };
        Children.Add(icon);
        lbMessage = new Text
        {
            Name = "message",
            Anchor = Anchors.TopStretch,
            Pivot = new Vector2(0.5f, 0),
            SizeDelta = new Vector2(-2 * Theme.PADDING, 100),
            FontSize = Theme.BODY_SIZE,
            Color = Theme.TextPrimary,
            Align = HorizontalAlign.Center,
            VerticalAlign = VerticalAlign.Top,
            LineSpacing = 1.1f,
        };
        Children.Add(lbMessage);
        btnAction = Theme.MakeButton("", true, 420);
        btnAction.Name = "action";
        btnAction.Anchor = Anchors.Bottom;
        btnAction.Pivot = new Vector2(0.5f, 1);
        btnAction.AnchoredPosition = new Vector2(0, -Theme.PADDING);
        lbAction = (Text)btnAction.Find("label")!;
        Children.Add(btnAction);
        Animator.OnInteger(DIALOG_STATE, (n, state) => state switch
        {
            1 => DialogTweens.Show(n),
            2 => DialogTweens.Hide(n),
            _ => null,
        });
    }

    /// <summary>The icon of most errors: the content could not be fetched.</summary>
    public const string DEFAULT_ICON = "wifi_off";

    /// <summary>Puts the texts and the icon in and sizes the card to the message.</summary>
    public void SetTexts(string message, string buttonTitle, string icon = DEFAULT_ICON)
    {
        if (Find("error icon") is Icon glyph) glyph.IconName = icon;
        lbMessage.Value = message ?? "";
        lbAction.Value = buttonTitle ?? "";
        float inner = WIDTH - 2 * Theme.PADDING;
        float textHeight = TextLayout.Build(lbMessage.Value, FontFace.Text, lbMessage.FontSize, inner, 0.5f, lbMessage.LineSpacing).Size.Y;
        float top = Theme.PADDING + 128 + 40;
        lbMessage.AnchoredPosition = new Vector2(0, top);
        lbMessage.SizeDelta = new Vector2(-2 * Theme.PADDING, textHeight);
        SizeDelta = new Vector2(WIDTH, top + textHeight + 56 + Theme.BUTTON_HEIGHT + Theme.PADDING);
    }
}
