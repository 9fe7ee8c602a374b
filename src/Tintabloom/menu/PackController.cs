using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>
/// The pack screen: a panel that slides over the menu with the pack's banner, avatar and texts, its pictures
/// in two columns (cells made only near the view, thumbnails cached), and a top bar that slides in once the
/// header has scrolled away.
/// </summary>
public sealed partial class PackController : Node
{
    public const int FIXED_SCREEN_WIDTH = 1080, PADDING_ITEM_REMOVE_TEXTURE = 10;
    public const string PACK_STATE_KEY = "PackState";
    public const int PACK_STATE_IDLE = 0, PACK_STATE_SHOW = 1, PACK_STATE_HIDE = 2;
    public const float HEIGHT_START_SHOW_TOP_PANEL = 128, HEIGHT_START_HIDE_TOP_PANEL = 294, MAX_MOVE_DISTANCE = 166;

    /// <summary>Seconds of the slide in and out.</summary>
    public const float SLIDE_SECONDS = 0.3f;

    /// <summary>Header parts: the description starts this far down, and this much space follows it.</summary>
    public const float DESCRIPTION_TOP = 638, HEADER_BOTTOM = 64;

    /// <summary>Height of the banner at the top of the header.</summary>
    public const float BANNER_HEIGHT = 460;

    /// <summary>The pack screen of the menu showing now.</summary>
    public static PackController? uniqueInstance;

    public float paddingBottom = 160, verticalSpacing = 32, mediumItemSize = 508, largeItemSize = 1032;

    public readonly ScrollRect scroll;
    public readonly Node content, pnlPreview, pnlTopControl;
    public readonly Image imgBanner, imgAvatar;

    /// <summary>The band behind the banner, across the whole panel: a wide window shows no edge where the banner ends.</summary>
    public readonly Image bannerBand;
    public readonly Text lbTitle, lbSubTitle, lbDescription, lbTopTitle, lbTopSubTitle;
    public readonly Button btnBack, btnTopBack;

    /// <summary>The pack on show.</summary>
    public GameData? pickedPack;

    /// <summary>The pack's pictures as loaded (with their finished marks).</summary>
    public List<GameData> listGameData = new();

    /// <summary>How far the top bar has slid in, 0 to <see cref="MAX_MOVE_DISTANCE"/>.</summary>
    public float moveDistance;

    /// <summary>Height of the header and the space above the first row.</summary>
    public float paddingTop, totalItemHeight;

    /// <summary>True while the list follows the scroll (shown, not closing).</summary>
    public bool enableScroll;

    /// <summary>What a tap on a picture does (the menu: open it, or offer its continue panel).</summary>
    public Action<GameData>? pictureSelected;

    /// <summary>Called when the pack opens (true) and once it is hidden (false): the menu pauses its pager meanwhile.</summary>
    public Action<bool>? pagerPaused;

    private readonly PanelMover mover;
    private readonly CancellationTokenSource lifetime = new();
    private CancellationTokenSource? openLoads;
    private Texture2D? bannerTexture, avatarTexture;
    private float startTopPanelLocalPositionY;
    private float lastContentY;

    public PackController()
    {
        Name = "pack screen";
        Anchor = Anchors.Stretch;
        SizeDelta = Vector2.Zero;
        Active = false;
        mover = new PanelMover(this);
        Children.Add(new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.Background });
        scroll = new ScrollRect { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, ClipChildren = true };
        content = scroll.Content;
        Children.Add(scroll);

        bannerBand = new Image { Name = "bannerBand", Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, BANNER_HEIGHT), Color = Theme.AccentSoft, RaycastTarget = false };
        content.Children.Add(bannerBand);
        pnlPreview = new Node { Name = "pnlPreview", Anchor = Anchors.Top, Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(FIXED_SCREEN_WIDTH, 800) };
        imgBanner = new Image { Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, BANNER_HEIGHT), Color = Theme.AccentSoft, CoverAspect = true, RaycastTarget = false };
        var avatarRing = new Image { Anchor = Anchors.Top, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 340), Size = new Vector2(220, 220), Shape = ShapeKind.RoundedRectangle, CornerRadius = 48, Color = Color.white, ShadowColor = Theme.Shadow, ShadowBlur = 30, RaycastTarget = false };
        imgAvatar = new Image { Anchor = Anchors.Stretch, SizeDelta = new Vector2(-28, -28), PreserveAspect = true, Color = Theme.Surface, RaycastTarget = false };
        avatarRing.Children.Add(imgAvatar);
        lbTitle = new Text { Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 560), SizeDelta = new Vector2(-2 * Theme.PADDING, 72), FontSize = Theme.TITLE_SIZE, Color = Theme.TextPrimary, Align = HorizontalAlign.Center, Wrap = false, Ellipsis = true };
        lbSubTitle = new Text { Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 632), SizeDelta = new Vector2(-2 * Theme.PADDING, 50), FontSize = Theme.SMALL_SIZE, Color = Theme.Accent, Align = HorizontalAlign.Center, Wrap = false };
        lbDescription = new Text { Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, DESCRIPTION_TOP + 52), SizeDelta = new Vector2(-2 * Theme.PADDING - 40, 60), FontSize = Theme.SMALL_SIZE, Color = Theme.TextSecondary, Align = HorizontalAlign.Center, Wrap = true };
        pnlPreview.Children.Add(imgBanner);
        pnlPreview.Children.Add(avatarRing);
        pnlPreview.Children.Add(lbTitle);
        pnlPreview.Children.Add(lbSubTitle);
        pnlPreview.Children.Add(lbDescription);
        content.Children.Add(pnlPreview);

        btnBack = RoundBack("btnBack");
        btnBack.Anchor = Anchors.TopLeft;
        btnBack.AnchoredPosition = new Vector2(90, 110);
        btnBack.Clicked += OnButtonBackClicked;
        // It scrolls away with the banner; the top bar's own back button takes over from there.
        content.Children.Add(btnBack);

        pnlTopControl = new Image { Name = "pnlTopControl", Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, MAX_MOVE_DISTANCE), Color = Theme.Background, ShadowColor = Theme.Shadow, ShadowBlur = 24 };
        lbTopTitle = new Text { Anchor = Anchors.Stretch, Pivot = new Vector2(0.5f, 0.5f), AnchoredPosition = new Vector2(0, -18), SizeDelta = new Vector2(-360, -80), FontSize = Theme.BODY_SIZE + 4, Color = Theme.TextPrimary, Align = HorizontalAlign.Center, Wrap = false, Ellipsis = true };
        lbTopSubTitle = new Text { Anchor = Anchors.Stretch, Pivot = new Vector2(0.5f, 0.5f), AnchoredPosition = new Vector2(0, 34), SizeDelta = new Vector2(-360, -110), FontSize = Theme.SMALL_SIZE - 4, Color = Theme.TextSecondary, Align = HorizontalAlign.Center, Wrap = false };
        btnTopBack = new Button { Name = "btnTopBack", Anchor = Anchors.Left, Pivot = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(24, 0), Size = new Vector2(120, 120), Color = Color.clear };
        btnTopBack.Children.Add(new Icon { IconName = "arrow_back", FontSize = 64, Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.TextPrimary });
        btnTopBack.Clicked += OnTopButtonBackClicked;
        pnlTopControl.Children.Add(lbTopTitle);
        pnlTopControl.Children.Add(lbTopSubTitle);
        pnlTopControl.Children.Add(NormalButtonController.Attach(btnTopBack));
        Children.Add(pnlTopControl);
        startTopPanelLocalPositionY = -MAX_MOVE_DISTANCE;
        SetMoveDistance(0);
        uniqueInstance = this;
    }

    private static Button RoundBack(string name)
    {
        var b = new Button { Name = name, Size = new Vector2(110, 110), Shape = ShapeKind.Circle, Color = Color.white with { a = 0.92f }, ShadowColor = Theme.Shadow, ShadowBlur = 20 };
        b.Children.Add(new Icon { IconName = "arrow_back", FontSize = 60, Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.TextPrimary });
        return NormalButtonController.Attach(b);
    }

    /// <summary>True while the pack is shown (or sliding in).</summary>
    public bool IsPackShow() => Animator.GetInteger(PACK_STATE_KEY) == PACK_STATE_SHOW;

    /// <summary>Opens the screen for a pack record: texts, cached banner and avatar, then its pictures, then it slides in.</summary>
    public void OpenNewPack(GameData pack)
    {
        Clean();
        pickedPack = pack;
        openLoads = CancellationTokenSource.CreateLinkedTokenSource(lifetime.Token);
        var ct = openLoads.Token;
        DialogManager.ShowProgressDialog();
        _ = Sequence.Start(async _ =>
        {
            try
            {
                await AsyncOpen(pack, ct);
            }
            finally
            {
                DialogManager.CloseProgressDialog();
            }
        }, nameof(OpenNewPack), ct);
    }

    private async Task AsyncOpen(GameData pack, CancellationToken ct)
    {
        // 1. Texts.
        await Frames.Next(ct);
        lbTopTitle.Value = lbTitle.Value = pack.title ?? "";
        lbTopSubTitle.Value = lbSubTitle.Value = pack.subTitle ?? "";
        lbDescription.Value = pack.description ?? "";
        // 2. Banner and avatar from the files the pack card cached, downloaded when the card has not cached them yet.
        await Frames.Next(ct);
        bannerTexture = await CachedPicture.Load(pack.GetImageUrl(), pack.imageUrl, ct);
        avatarTexture = await CachedPicture.Load(pack.GetThumbUrl(), pack.thumbUrl, ct);
        if (bannerTexture != null)
        {
            imgBanner.Texture = bannerTexture;
            imgBanner.Color = Color.white;
            bannerBand.Color = EdgeColour(bannerTexture);
        }
        if (avatarTexture != null) { imgAvatar.Texture = avatarTexture; imgAvatar.Color = Color.white; }
        // 3. The header's height follows its description; then the pictures.
        await Frames.Next(ct);
        LayoutNow();
        float descriptionHeight = lbDescription.GetPreferredSize().Y;
        lbDescription.SizeDelta = new Vector2(lbDescription.SizeDelta.X, descriptionHeight);
        pnlPreview.SizeDelta = new Vector2(FIXED_SCREEN_WIDTH, (int)(descriptionHeight + DESCRIPTION_TOP + HEADER_BOTTOM));
        paddingTop = pnlPreview.SizeDelta.Y + verticalSpacing;
        await AsyncLoadPictures(pack, ct);
        // 4. Shown.
        Animator.SetInteger(PACK_STATE_KEY, PACK_STATE_SHOW);
        Active = true;
        mover.Place(new Vector2(HiddenX(), 0));
        mover.MoveTo(Vector2.Zero, SLIDE_SECONDS);
        pagerPaused?.Invoke(true);
        enableScroll = true;
    }

    /// <summary>The mean colour of a picture's left and right edges, which the band continues.</summary>
    public static Color EdgeColour(Texture2D t)
    {
        if (t.Width == 0 || t.Height == 0) return Theme.AccentSoft;
        float r = 0, g = 0, b = 0;
        for (int y = 0; y < t.Height; y++)
            foreach (int x in (int[])[0, t.Width - 1])
            {
                var c = t.GetPixel(x, y);
                r += c.r;
                g += c.g;
                b += c.b;
            }
        float n = 2f * t.Height * 255;
        return new Color(r / n, g / n, b / n, 1);
    }

    private float HiddenX() => Math.Max(Rect.Width, Parent?.Rect.Width ?? 0) + 10;

    /// <summary>The back button: the pack slides away and is cleaned once hidden.</summary>
    public void OnButtonBackClicked()
    {
        if (!IsPackShow()) return;
        enableScroll = false;
        Animator.SetInteger(PACK_STATE_KEY, PACK_STATE_HIDE);
        // Loads still running belong to the pack that is closing.
        openLoads?.Cancel();
        mover.MoveTo(new Vector2(HiddenX(), 0), SLIDE_SECONDS, OnPackHided);
    }

    /// <summary>The top bar's back button: the bar goes back to its place first.</summary>
    public void OnTopButtonBackClicked()
    {
        SetMoveDistance(0);
        OnButtonBackClicked();
    }

    /// <summary>End of the hide: the pager resumes, the state is idle, positions reset and the list is cleaned.</summary>
    public void OnPackHided()
    {
        pagerPaused?.Invoke(false);
        Animator.SetInteger(PACK_STATE_KEY, PACK_STATE_IDLE);
        SetMoveDistance(0);
        Clean();
        Active = false;
    }

    private void SetMoveDistance(float d)
    {
        moveDistance = d;
        // Out of view it is off, so that its shadow does not show along the top edge.
        pnlTopControl.Active = moveDistance > 0;
        pnlTopControl.AnchoredPosition = new Vector2(0, startTopPanelLocalPositionY + moveDistance);
    }

    /// <summary>True while the slide runs.</summary>
    public bool IsMoving() => mover.IsMoving;

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time)
    {
        mover.Step(time.DeltaTime);
        if (!Active) return;
        float y = -content.AnchoredPosition.Y;
        if (positions.Count > 0) UpdateWindow();
        if (enableScroll) UpdateTopBar(y);
        lastContentY = y;
    }

    // The top bar follows the scroll once the header's top has gone by, and leaves when it comes back.
    private void UpdateTopBar(float y)
    {
        float delta = y - lastContentY;
        if (Math.Abs(delta) < 0.1f) return;
        float before = moveDistance;
        if (delta > 0)
        {
            if (y >= HEIGHT_START_SHOW_TOP_PANEL && Math.Abs(moveDistance - MAX_MOVE_DISTANCE) > 0.1f) moveDistance = Math.Min(moveDistance + delta, MAX_MOVE_DISTANCE);
        }
        else if (y <= HEIGHT_START_HIDE_TOP_PANEL && moveDistance > 0.1f) moveDistance = Math.Max(moveDistance + delta, 0);
        if (moveDistance != before) SetMoveDistance(moveDistance);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        lifetime.Cancel();
        Clean();
        if (uniqueInstance == this) uniqueInstance = null;
    }
}
