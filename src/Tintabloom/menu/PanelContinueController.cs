using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.Tweening;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>
/// The sheet that slides up when a picture with a work is tapped: continue the work, replay it from blank or
/// delete it. It acts on the record it was opened for, whichever view opened it, and moves between two fixed
/// positions (never relative to where it stands, so a press during a slide cannot push it off its track).
/// </summary>
public sealed class PanelContinueController : Node
{
    /// <summary>The panel of the current menu screen.</summary>
    public static PanelContinueController? instance;

    /// <summary>Height of the sheet above the bottom edge when it is up.</summary>
    public const float SHEET_HEIGHT = 620;

    /// <summary>Widest the sheet gets in a wide window.</summary>
    public const float MAX_SHEET_WIDTH = 1080;

    /// <summary>Length of a slide in seconds.</summary>
    public float animateDuration = 0.28f;

    /// <summary>How far the sheet slides up.</summary>
    public int moveDistance = (int)SHEET_HEIGHT;

    /// <summary>The backdrop, active while the panel is up; a press on it cancels.</summary>
    public readonly Button panelBlockTouch;

    /// <summary>The sliding sheet.</summary>
    public readonly Image sheet;

    /// <summary>The buttons.</summary>
    public readonly Button btnContinue, btnReplay, btnDelete;

    /// <summary>The picture's title on the sheet.</summary>
    public readonly Text lbTitle;

    /// <summary>The record the panel was opened for, and the view's cell (or null).</summary>
    public GameData? selectedItem;

    /// <summary>The cell of the view that opened the panel, if any.</summary>
    public object? selectedCell;

    /// <summary>Continue or replay was pressed and the screen is changing: further presses are ignored.</summary>
    public bool leaving;

    /// <summary>Continue (false) or replay (true) was chosen for the record; it is already the picked picture.</summary>
    public event Action<GameData, bool>? PlayRequested;

    /// <summary>Delete was pressed for the record and cell.</summary>
    public event Action<GameData, object?>? DeleteRequested;

    /// <summary>Builds the panel, down and hidden.</summary>
    public PanelContinueController()
    {
        Name = "continue panel";
        Anchor = Anchors.Stretch;
        SizeDelta = Vector2.Zero;
        RaycastTarget = false;
        panelBlockTouch = new Button
        {
            Name = "continue backdrop",
            Anchor = Anchors.Stretch,
            SizeDelta = Vector2.Zero,
            Color = Theme.Dim with { a = 0.4f },
            PressedTint = Color.white,
            PressedScale = 1,
            Active = false,
        };
        panelBlockTouch.Clicked += OnCancel;
        Children.Add(panelBlockTouch);
        sheet = Theme.StyleCard(new Image(), Theme.DIALOG_RADIUS);
        sheet.Name = "continue sheet";
        sheet.Anchor = Anchors.Bottom;
        sheet.Pivot = new Vector2(0.5f, 0);
        sheet.SizeDelta = new Vector2(MAX_SHEET_WIDTH, SHEET_HEIGHT + Theme.DIALOG_RADIUS);
        sheet.AnchoredPosition = ClosedPosition;
        sheet.Active = false;
        Children.Add(sheet);
        sheet.Children.Add(new Image { Anchor = Anchors.Top, AnchoredPosition = new Vector2(0, 28), SizeDelta = new Vector2(96, 10), Shape = ShapeKind.RoundedRectangle, CornerRadius = 5, Color = Theme.Divider, RaycastTarget = false });
        lbTitle = new Text
        {
            Anchor = Anchors.TopStretch,
            Pivot = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2(0, 56),
            SizeDelta = new Vector2(-2 * Theme.PADDING, 80),
            FontSize = Theme.TITLE_SIZE - 8,
            Color = Theme.TextPrimary,
            Align = HorizontalAlign.Center,
            Wrap = false,
            Ellipsis = true,
        };
        sheet.Children.Add(lbTitle);
        btnContinue = AddButton("Continue", "play_arrow", 0, primary: true, OnButtonContinueClicked);
        btnReplay = AddButton("Replay", "replay", 1, primary: false, OnButtonReplayClicked);
        btnDelete = AddButton("Delete", "delete", 2, primary: false, () => { if (selectedItem != null && !leaving) DeleteRequested?.Invoke(selectedItem, selectedCell); });
        ((Text)btnDelete.Find("label")!).Color = Theme.AccentDark;
        instance = this;
    }

    /// <summary>Where the sheet stands when it is down (just below the bottom edge) and when it is up.</summary>
    public Vector2 ClosedPosition => Vector2.Zero;

    /// <inheritdoc cref="ClosedPosition"/>
    public Vector2 OpenPosition => new(0, -moveDistance);

    /// <summary>Whether the panel is up (its backdrop is active).</summary>
    public bool IsPanelContinueVisible() => panelBlockTouch.Active;

    /// <summary>Offers continue, replay or delete for the record, which becomes the picked picture.</summary>
    public void OnGameItemSelected(GameData record, object? cell)
    {
        selectedItem = record;
        selectedCell = cell;
        leaving = false;
        GlobalGameState.pickedItem = record;
        lbTitle.Value = string.IsNullOrEmpty(record.title) ? "Your work" : record.title!;
        panelBlockTouch.Active = true;
        panelBlockTouch.Alpha = 0;
        panelBlockTouch.KillTweens();
        panelBlockTouch.FadeTo(1, animateDuration);
        sheet.Active = true;
        Slide(OpenPosition, null);
    }

    /// <summary>Forgets the record and slides the panel down.</summary>
    public void OnCancel()
    {
        selectedItem = null;
        selectedCell = null;
        panelBlockTouch.Active = false;
        Slide(ClosedPosition, () => sheet.Active = false);
    }

    /// <summary>Opens the record's work as it stands.</summary>
    public void OnButtonContinueClicked() => Play(false);

    /// <summary>Opens the record from blank; the stored progress stays until the coloring screen saves over it.</summary>
    public void OnButtonReplayClicked() => Play(true);

    /// <summary>Esc: closes the panel when it is up; true when it did.</summary>
    public bool OnEscape()
    {
        if (!IsPanelContinueVisible() || leaving) return false;
        OnCancel();
        return true;
    }

    private void Play(bool replay)
    {
        if (selectedItem == null || leaving) return;
        leaving = true;
        GlobalGameState.pickedItem = selectedItem;
        GlobalGameState.requestReplay = replay;
        PlayRequested?.Invoke(selectedItem, replay);
    }

    private void Slide(Vector2 target, Action? done)
    {
        sheet.KillTweens();
        var chain = sheet.MoveTo(target, animateDuration).Ease(Ease.OutSine);
        if (done != null) chain.OnComplete(done);
    }

    private Button AddButton(string title, string icon, int row, bool primary, Action clicked)
    {
        var b = Theme.MakeButton(title, primary, 0);
        b.Name = title.ToLowerInvariant();
        b.Anchor = Anchors.TopStretch;
        b.Pivot = new Vector2(0.5f, 0);
        b.SizeDelta = new Vector2(-2 * Theme.PADDING - 40, Theme.BUTTON_HEIGHT);
        b.AnchoredPosition = new Vector2(0, 170 + row * (Theme.BUTTON_HEIGHT + 28));
        b.Children.Add(new Icon { IconName = icon, FontSize = 54, Anchor = Anchors.Left, Pivot = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(48, 0), SizeDelta = new Vector2(64, 64), Color = primary ? Theme.TextOnAccent : Theme.TextPrimary, RaycastTarget = false });
        b.Clicked += clicked;
        sheet.Children.Add(b);
        return b;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
