using System.Numerics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>The delete confirmation: a card asking before a work is deleted, over a blocker that takes every press.</summary>
public sealed class DialogConfirmDelete : Node
{
    /// <summary>The message of the card.</summary>
    public const string MESSAGE = "Delete this work?\nIts colors cannot be brought back.";

    /// <summary>The message for one of the player's own pictures, which goes whole.</summary>
    public const string MESSAGE_OWN_PICTURE = "Delete this picture?\nIt leaves My Arts and My pictures.";

    /// <summary>Full-screen blocker behind the card.</summary>
    public readonly Image panelBlockTouchTransparent;

    /// <summary>The card.</summary>
    public readonly Image panelConfirmDelete;

    /// <summary>Its two buttons.</summary>
    public readonly Button btnGo, btnCancel;

    /// <summary>Raised by the buttons.</summary>
    public event Action? GoClicked, CancelClicked;

    /// <summary>Builds the hidden dialog.</summary>
    public DialogConfirmDelete()
    {
        Name = "confirm delete";
        Anchor = Anchors.Stretch;
        SizeDelta = Vector2.Zero;
        RaycastTarget = false;
        panelBlockTouchTransparent = new Image { Name = "delete blocker", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.Dim with { a = 0.35f }, Active = false };
        Children.Add(panelBlockTouchTransparent);
        panelConfirmDelete = Theme.StyleCard(new Image(), Theme.DIALOG_RADIUS);
        panelConfirmDelete.Name = "delete dialog";
        panelConfirmDelete.SizeDelta = new Vector2(860, 560);
        panelConfirmDelete.Active = false;
        Children.Add(panelConfirmDelete);
        panelConfirmDelete.Children.Add(new Image
        {
            Anchor = Anchors.Top,
            Pivot = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2(0, Theme.PADDING),
            SizeDelta = new Vector2(128, 128),
            Shape = ShapeKind.Circle,
            Color = Theme.AccentSoft,
            RaycastTarget = false,
            Children = { new Icon { IconName = "delete", FontSize = 68, Color = Theme.Accent, SizeDelta = new Vector2(128, 128) } },
        });
        panelConfirmDelete.Children.Add(new Text
        {
            Name = "message",
            Anchor = Anchors.TopStretch,
            Pivot = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2(0, Theme.PADDING + 168),
            SizeDelta = new Vector2(-2 * Theme.PADDING, 120),
            Value = MESSAGE,
            FontSize = Theme.BODY_SIZE,
            Color = Theme.TextPrimary,
            Align = HorizontalAlign.Center,
            VerticalAlign = VerticalAlign.Top,
            LineSpacing = 1.1f,
        });
        btnCancel = Theme.MakeButton("Cancel", false, 340);
        btnCancel.Name = "cancel";
        btnCancel.Anchor = Anchors.Bottom;
        btnCancel.Pivot = new Vector2(0.5f, 1);
        btnCancel.AnchoredPosition = new Vector2(-190, -Theme.PADDING);
        btnCancel.Clicked += () => CancelClicked?.Invoke();
        btnGo = Theme.MakeButton("Delete", true, 340);
        btnGo.Name = "go";
        btnGo.Anchor = Anchors.Bottom;
        btnGo.Pivot = new Vector2(0.5f, 1);
        btnGo.AnchoredPosition = new Vector2(190, -Theme.PADDING);
        btnGo.Clicked += () => GoClicked?.Invoke();
        panelConfirmDelete.Children.Add(btnCancel);
        panelConfirmDelete.Children.Add(btnGo);
    }

    /// <summary>True while the confirmation is up.</summary>
    public bool IsShown => panelBlockTouchTransparent.Active;

    /// <summary>Shows the blocker and the card, with the message for a work or for one of the player's own pictures.</summary>
    public void Show(bool ownPicture = false)
    {
        ((Text)panelConfirmDelete.Find("message")!).Value = ownPicture ? MESSAGE_OWN_PICTURE : MESSAGE;
        panelBlockTouchTransparent.Active = true;
        DialogTweens.Show(panelConfirmDelete);
    }

    /// <summary>Hides both.</summary>
    public void Hide()
    {
        panelBlockTouchTransparent.Active = false;
        DialogTweens.Hide(panelConfirmDelete);
    }
}
