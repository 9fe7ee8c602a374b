/*
 * Builds the settings screen in code and keeps it in step with a SettingsController. The
 * constructor fills two cards with rows inside a scroll view, then subscribes to the controller
 * and, if asked, shows the stored values. A tap on a row or switch goes to a controller handler;
 * the display follows when the controller raises Changed, which leads through OnSettingChanged to
 * UpdateAll or to the highlight swatch alone. Row offsets and card heights are fixed at
 * construction, so OnLayout has only widths, positions and the scrolled height left to work out.
 */
using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

/// <summary>
/// The settings tab: switch rows for sound, music, numbers, auto switch, hide colored and promotion, the highlight
/// colour with its choice panel, the music button and the contact button, all bound to <see cref="SettingsController"/>.
/// A self-contained node that stretches over whatever hosts it.
/// </summary>
public sealed partial class SettingsTab : Image
{
    /// <summary>Height of a row.</summary>
    public const float ROW_HEIGHT = 136;

    /// <summary>Widest the cards get; wider hosts centre them (or place them side by side).</summary>
    public const float MAX_CARD_WIDTH = 960;

    /// <summary>
    /// TITLE_BLOCK is the top of the first card: the title starts at 70 and is 100 tall, which
    /// leaves 20 free below it. SIDE is the least margin beside the cards, and twice that is kept
    /// below the last one.
    /// </summary>
    private const float TITLE_BLOCK = 190, CARD_GAP = 44, SIDE = 44;

    private readonly SettingsController settings;
    private readonly ScrollRect scroll;
    private readonly Text title;
    private readonly Image gameCard, moreCard;

    /// <summary>The switch buttons.</summary>
    public readonly SwitchButton buttonEnableSound, buttonEnableMusic, buttonShowNumber, buttonAutoSwitch, buttonHideColored, buttonPromotion;

    /// <summary>The row that opens the highlight colour panel, and its swatch showing the current choice.</summary>
    public readonly Button buttonSelectColor;

    /// <summary>The swatch of the current highlight.</summary>
    public readonly Image buttonHighlight;

    /// <summary>The row that opens the music dialog.</summary>
    public readonly Button buttonSelectMusic;

    /// <summary>The row that opens the contact address.</summary>
    public readonly Button buttonContactUs;

    /// <summary>Builds the tab on <paramref name="settings"/>; with <see cref="SettingsController.updateUIOnLoad"/> it shows the stored values at once.</summary>
    public SettingsTab(SettingsController settings)
    {
        this.settings = settings;
        Name = "settings tab";
        Anchor = Anchors.Stretch;
        SizeDelta = Vector2.Zero;
        Color = Theme.Background;
        // Runs before the constructor reads anything from the controller, such as
        // HasContactAddress or updateUIOnLoad.
        settings.OnTabCreated();
        scroll = new ScrollRect { Name = "settings scroll", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero };
        Children.Add(scroll);

        title = new Text
        {
            Anchor = Anchors.TopLeft,
            Pivot = Vector2.Zero,
            SizeDelta = new Vector2(800, 100),
            Value = "Settings",
            FontSize = Theme.TITLE_SIZE + 12,
            Color = Theme.TextPrimary,
            Wrap = false,
        };
        scroll.Content.Children.Add(title);

        // The index given to each row is its slot from the top. Slots must stay gapless and match
        // the row count in the card height below, or rows overlap or stick out of the card.
        gameCard = Card();
        buttonEnableSound = AddSwitchRow(gameCard, 0, "volume_up", "Sound effects", settings.OnButtonEnableSoundClicked);
        buttonEnableMusic = AddSwitchRow(gameCard, 1, "music_note", "Music", settings.OnButtonEnableMusicClicked);
        buttonSelectMusic = AddRow(gameCard, 2, "library_music", "Choose music", settings.OnButtonSelecMusicClicked);
        buttonSelectMusic.Children.Add(Chevron());
        buttonShowNumber = AddSwitchRow(gameCard, 3, "looks_one", "Show numbers", settings.OnButtonShowNumberClicked);
        buttonNumberSize = AddNumberSizeRow(gameCard, 4);
        buttonAutoSwitch = AddSwitchRow(gameCard, 5, "autorenew", "Auto switch color", settings.OnButtonAutoSwitchClicked);
        buttonHideColored = AddSwitchRow(gameCard, 6, "visibility_off", "Hide colored pictures", settings.OnButtonHideColoredClicked);
        // Being the last row, it gets no divider. A row added after it must take over the last
        // flag.
        buttonSelectColor = AddRow(gameCard, 7, "palette", "Highlight color", settings.OnButtonSelectColorClicked, last: true);
        // The swatch is no raycast target, so it leaves the pointer to the row that opens the
        // panel.
        buttonHighlight = new Image
        {
            Name = "highlight",
            Anchor = Anchors.Right,
            Pivot = new Vector2(1, 0.5f),
            AnchoredPosition = new Vector2(-Theme.PADDING + 12, 0),
            SizeDelta = new Vector2(72, 72),
            RaycastTarget = false,
        };
        buttonSelectColor.Children.Add(buttonHighlight);
        // Eight rows plus 12 units above and below: 8 * 136 + 24 = 1112. The width stays 0 until
        // OnLayout sets it.
        gameCard.SizeDelta = new Vector2(0, 8 * ROW_HEIGHT + 24);

        moreCard = Card();
        buttonPromotion = AddSwitchRow(moreCard, 0, "campaign", "News and offers", settings.OnButtonPromotionClicked);
        buttonContactUs = AddRow(moreCard, 1, "mail", "Contact us", settings.OnButtonContactUsClicked, last: true);
        buttonContactUs.Children.Add(Chevron());
        // No contact row while no real address is configured.
        buttonContactUs.Active = settings.HasContactAddress;
        // Then the switch row is the card's last and draws no divider under itself.
        if (!buttonContactUs.Active && buttonPromotion.Parent?.Children.FirstOrDefault(c => c.Name == DIVIDER) is { } divider) divider.Active = false;
        // The height counts only visible rows: 296 with the contact row, 160 without it. OnLayout
        // uses it for the scrolled height, so no empty slot remains.
        moreCard.SizeDelta = new Vector2(0, (buttonContactUs.Active ? 2 : 1) * ROW_HEIGHT + 24);

        BuildColorPanel();

        // Subscribing comes after all rows are built, because the handlers write to buttons that
        // must already be assigned.
        settings.Changed += OnSettingChanged;
        settings.SelectColorPanelChanged += OnSelectColorPanelChanged;
        settings.MusicSelectionRequested += OnMusicSelectionRequested;
        // Without animation the knobs stand at their stored side at once instead of sliding there
        // when the tab opens.
        if (settings.updateUIOnLoad) UpdateAll(animate: false);
    }

    /// <summary>Shows every stored value on its button.</summary>
    public void UpdateAll(bool animate = true)
    {
        // Each value is read afresh from the controller. SetOn does not raise Clicked, so showing
        // a value cannot toggle it again.
        buttonEnableSound.SetOn(settings.IsEnableSound(), animate);
        buttonEnableMusic.SetOn(settings.IsEnableMusic(), animate);
        buttonShowNumber.SetOn(settings.IsShowNumber(), animate);
        buttonAutoSwitch.SetOn(settings.IsAutoSwitch(), animate);
        buttonHideColored.SetOn(settings.IsHideColored(), animate);
        buttonPromotion.SetOn(settings.IsEnablePromotion(), animate);
        SetNumberSizeChoice();
        SetHighlightButton();
    }

    /// <summary>The scrolled view holding the title and the cards.</summary>
    public ScrollRect Scroll => scroll;

    /// <inheritdoc/>
    protected override void OnLayout()
    {
        // One centred column; a short window scrolls it.
        var r = Rect;
        // A host 1080 wide allows 992, which is capped to 960 with left = 60. A host 800 wide
        // gives 712 with left = 44, exactly SIDE.
        float width = Math.Min(MAX_CARD_WIDTH, r.Width - 2 * SIDE);
        float left = (r.Width - width) / 2;
        title.AnchoredPosition = new Vector2(left + 8, 70);
        Place(gameCard, left, TITLE_BLOCK, width);
        // The second card hangs below the first: 190 + 1112 + 44 = 1346. With both of its rows
        // showing, the content becomes 1346 + 296 + 88 = 1730 high.
        float moreTop = TITLE_BLOCK + gameCard.SizeDelta.Y + CARD_GAP;
        Place(moreCard, left, moreTop, width);
        scroll.Content.SizeDelta = new Vector2(0, moreTop + moreCard.SizeDelta.Y + 2 * SIDE);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // The controller is handed in from outside and can outlive the tab. Left subscribed, it
        // would keep the tab reachable and call into destroyed nodes.
        settings.Changed -= OnSettingChanged;
        settings.SelectColorPanelChanged -= OnSelectColorPanelChanged;
        settings.MusicSelectionRequested -= OnMusicSelectionRequested;
    }

    /// <summary>
    /// Keeps the height set in the constructor and replaces only the width, so a card's height must
    /// be set before the first layout.
    /// </summary>
    private static void Place(Node card, float x, float y, float width)
    {
        card.AnchoredPosition = new Vector2(x, y);
        card.SizeDelta = new Vector2(width, card.SizeDelta.Y);
    }

    private void OnSettingChanged(string key)
    {
        // A colour change touches just the swatch. Any other key refreshes everything, so a new
        // setting needs no case here as long as UpdateAll shows it; switches whose value is
        // unchanged do not move.
        switch (key)
        {
            case SettingsController.SETTING_SELECTED_COLOR:
                SetHighlightButton();
                break;
            default:
                UpdateAll();
                break;
        }
    }

    private void OnMusicSelectionRequested() => DialogManager.ShowMusicSelectionDialog(true);

    /// <summary>
    /// Also adds the card to the scrolled content, so callers only fill it and set its height.
    /// </summary>
    private Image Card()
    {
        var card = Theme.MakeCard();
        card.Anchor = Anchors.TopLeft;
        card.Pivot = Vector2.Zero;
        card.RaycastTarget = true;
        scroll.Content.Children.Add(card);
        return card;
    }

    /// <summary>
    /// Returns a new node on each call, since every row that shows a chevron needs its own child.
    /// </summary>
    private static Node Chevron() => new Icon
    {
        IconName = "chevron_right",
        FontSize = 60,
        Color = Theme.TextSecondary,
        Anchor = Anchors.Right,
        Pivot = new Vector2(1, 0.5f),
        AnchoredPosition = new Vector2(-Theme.PADDING + 24, 0),
        SizeDelta = new Vector2(72, 72),
    };

    private SwitchButton AddSwitchRow(Image card, int index, string icon, string label, Action toggle)
    {
        var sw = new SwitchButton
        {
            Anchor = Anchors.Right,
            Pivot = new Vector2(1, 0.5f),
            AnchoredPosition = new Vector2(-Theme.PADDING + 12, 0),
        };
        // The controller's action hangs on the switch alone, and the row forwards its click to it,
        // so both tap areas end in the same handler. Nothing here flips the switch; it moves when
        // SetOn is called.
        sw.Clicked += toggle;
        var row = AddRow(card, index, icon, label, () => sw.Click(), last: false);
        row.Children.Add(sw);
        return sw;
    }

    /// <summary>Name of the line under a row that another row follows.</summary>
    public const string DIVIDER = "divider";

    private static Button AddRow(Image card, int index, string icon, string label, Action clicked, bool last = false)
    {
        var row = new Button
        {
            Name = label,
            Anchor = Anchors.TopStretch,
            Pivot = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2(0, 12 + index * ROW_HEIGHT),
            SizeDelta = new Vector2(-24, ROW_HEIGHT),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = 28,
            Color = Theme.Card,
            PressedTint = new Engine.Graphics.Color(0.96f, 0.96f, 0.98f, 1),
            PressedScale = 1f,
        };
        row.Clicked += clicked;
        row.Children.Add(new Image
        {
            Anchor = Anchors.Left,
            Pivot = new Vector2(0, 0.5f),
            AnchoredPosition = new Vector2(Theme.PADDING - 20, 0),
            SizeDelta = new Vector2(88, 88),
            Shape = ShapeKind.Circle,
            Color = Theme.AccentSoft,
            RaycastTarget = false,
            Children = { new Icon { IconName = icon, FontSize = Theme.ICON_SIZE - 4, Color = Theme.Accent, SizeDelta = new Vector2(88, 88) } },
        });
        // The width shrinks by 368 and the centre shifts by -16, so the label starts 168 from the
        // left, past the icon that ends at 116, and stops 200 from the right, clear of the switch
        // or chevron.
        row.Children.Add(new Text
        {
            Anchor = Anchors.Stretch,
            SizeDelta = new Vector2(-(Theme.PADDING + 120 + 200), 0),
            AnchoredPosition = new Vector2((Theme.PADDING + 120 - 200) / 2f, 0),
            Value = label,
            FontSize = Theme.BODY_SIZE,
            Color = Theme.TextPrimary,
            Wrap = false,
        });
        if (!last)
        {
            row.Children.Add(new Image
            {
                Name = DIVIDER,
                Anchor = Anchors.BottomStretch,
                Pivot = new Vector2(0.5f, 1),
                SizeDelta = new Vector2(-(2 * Theme.PADDING + 120), 3),
                AnchoredPosition = new Vector2((Theme.PADDING + 120 - Theme.PADDING) / 2f, 0),
                Color = Theme.Divider,
                RaycastTarget = false,
            });
        }
        card.Children.Add(row);
        return row;
    }
}
