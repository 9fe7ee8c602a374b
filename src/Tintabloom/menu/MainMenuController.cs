using System.Globalization;
using System.Numerics;
using Tintabloom.Content.Catalogue;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Prefs;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>
/// Screen 0, the main menu: the start-up and catalogue load, the bottom bar with its five tabs, the top panel
/// that slides away while the grid scrolls, the hand-over of a tapped picture, and the rebuild on return.
/// </summary>
public sealed partial class MainMenuController : Screen, VerticalListViewDelegate
{
    /// <summary>Space above the first grid row, added to the top panel's height in the library.</summary>
    public const int DEFAULT_PADDING_TOP = 50;

    /// <summary>How far the top panel may slide up (the panel slides only as far as its title and pager reach).</summary>
    public const int TOP_PANEL_HIDE_HEIGHT = 550;

    /// <summary>Height of the My Arts title bar; its grid starts 178 below the top.</summary>
    public const int TOP_PANEL_MYART_HIDE_HEIGHT = 128;

    /// <summary>Side of a work's textures, and of its thumbnail.</summary>
    public const int DEFAULT_IMAGE_SIZE = 2048, THUMB_SIZE = 450;

    /// <summary>The menu showing now.</summary>
    public static MainMenuController? instance;

    /// <summary>Addresses of the catalogue documents.</summary>
    public string categoryUrl = ContentPaths.CATEGORY_LIST, dailyArtUrl = ContentPaths.DAILY, achievementUrl = ContentPaths.ACHIEVEMENTS,
        topPageUrl = ContentPaths.PAGES, newsUrl = ContentPaths.NEWS, musicListUrl = ContentPaths.MUSIC_LIST;

    /// <summary>Minutes a downloaded category list stays fresh.</summary>
    public float periodReloadData = 60;

    /// <summary>Seconds the achievement alert shows, and whether it hides by itself.</summary>
    public float alertShowDuration = 5;

    /// <summary>Whether the achievement alert hides by itself.</summary>
    public bool autoHideAlert = true;

    /// <summary>When set, every preference is deleted each time the screen is created.</summary>
    public bool deletePrefs;

    /// <summary>The layout's parts.</summary>
    public TopPanel topPanel = null!;

    /// <summary>The shared picture grid.</summary>
    public VerticalListViewController verticalListView = null!;

    /// <summary>The area above the bottom bar that holds the grid, the tabs and the top panel.</summary>
    public Node pnlContent = null!;

    /// <summary>The bottom bar.</summary>
    public BottomBar pnlBottom = null!;

    /// <summary>The tabs in tab order.</summary>
    public readonly List<MenuTab> tabs = new();

    /// <summary>Where other features put their panels (continue panel, pack screen, achievements): above the tabs, beneath dialogs.</summary>
    public Node overlayLayer = null!;

    /// <summary>An invisible blocker over the whole screen while the grid is cleaned or rebuilt.</summary>
    public Image panelBlockTouchTransparent = null!;

    /// <summary>The screen's curtain and dialog overlay.</summary>
    public PanelBlockTouchController curtain = null!;

    /// <summary>The screen's dialog overlay.</summary>
    public DialogManager dialogs = null!;

    /// <summary>The banner pager, once a pager feature puts one in the top panel's slot.</summary>
    public IMenuPager? snapPagerController;

    /// <summary>The highlighted tab button.</summary>
    public TabButton? selectedBottomItem;

    /// <summary>Safe-area insets in canvas units (zero on the desktop).</summary>
    public float topPaddingSafeArea, bottomPaddingSafeArea;

    /// <summary>The top panel's resting position.</summary>
    public Vector3 topPanelStartPosition;

    /// <summary>The grid cell last tapped.</summary>
    public ItemDataSource? cacheItemSelected;

    /// <summary>True from the start of a catalogue load until it has shown the catalogue or its error.</summary>
    public bool isLoadingCatalogue;

    /// <summary>True once the catalogue (or the restored menu) is on screen.</summary>
    public bool isReady;

    /// <summary>Called once the screen is built, so that features can add their parts (pager, panels).</summary>
    public static event Action<MainMenuController>? Built;

    /// <summary>The day as "yyyyMMdd" by the game's clock.</summary>
    public static string Today => GlobalData.Clock().ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <inheritdoc/>
    protected override void Start()
    {
        instance = this;
        if (deletePrefs) PlayerPrefs.DeleteAll();
        MenuCanvasScale.Attach(this);
        BuildLayout();
        CreateTabs();
        topPanel.SetCompact(TopPanel.IsCompactFor(MenuCanvasScale.CanvasHeightFor(ScreenInfo.Width, ScreenInfo.Height)));
        Built?.Invoke(this);
        verticalListView.listener = this;
        topPanelStartPosition = new Vector3(topPanel.AnchoredPosition, 0);
        if (GlobalGameState.selectedMenuIndex == -1)
        {
            SelectTabButton(0);
            GlobalData.InitGlobalData();
            GlobalGameState.dateOpenGame = Today;
            _ = Run(AsyncStartUp, nameof(AsyncStartUp));
            GlobalGameState.selectedMenuIndex = 0;
        }
        else if (GlobalGameState.dateOpenGame == Today)
        {
            _ = Run(AsyncStartAtItemIndex, nameof(AsyncStartAtItemIndex));
        }
        else
        {
            GlobalGameState.dateOpenGame = Today;
            _ = Run(AsyncReloadGame, nameof(AsyncReloadGame));
        }
    }

    /// <summary>The tabs, in tab order. Features replace their placeholder here with their own tab class.</summary>
    private void CreateTabs()
    {
        AddTab(new LibraryTab(this));
        AddTab(new DailyTab(this));
        AddTab(new MyArtsTab(this));
        AddTab(new NewsTab(this));
        AddTab(new SettingsMenuTab(this));
        MenuWorkFeatures.Attach(this);
    }

    private void AddTab(MenuTab tab)
    {
        tabs.Add(tab);
        pnlContent.Children.Insert(pnlContent.Children.IndexOf(topPanel), tab);
        pnlBottom.Add(tab, OnTabButtonClicked);
    }

    private void BuildLayout()
    {
        Root.Children.Add(new Image { Name = "background", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.Background, RaycastTarget = false });
        pnlContent = new Node { Name = "content", Anchor = Anchors.Stretch, Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, -BottomBar.HEIGHT), ClipChildren = true };
        pnlContent.AnchorMin = Vector2.Zero;
        pnlContent.AnchorMax = new Vector2(1, 1);
        pnlContent.AnchoredPosition = new Vector2(0, -BottomBar.HEIGHT / 2);
        pnlContent.Pivot = new Vector2(0.5f, 0.5f);
        Root.Children.Add(pnlContent);
        verticalListView = new VerticalListViewController();
        pnlContent.Children.Add(verticalListView);
        topPanel = new TopPanel();
        pnlContent.Children.Add(topPanel);
        pnlBottom = new BottomBar();
        Root.Children.Add(pnlBottom);
        overlayLayer = new Node { Name = "overlay", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero };
        Root.Children.Add(overlayLayer);
        panelBlockTouchTransparent = new Image { Name = "touch blocker", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Engine.Graphics.Color.clear, Active = false };
        Root.Children.Add(panelBlockTouchTransparent);
        curtain = new PanelBlockTouchController();
        Root.Children.Add(curtain);
        dialogs = new DialogManager();
        Root.Children.Add(dialogs);
    }

    /// <summary>The tab of an index, or null.</summary>
    public MenuTab? TabAt(int index) => index >= 0 && index < tabs.Count ? tabs[index] : null;

    /// <summary>The tab shown now.</summary>
    public MenuTab? CurrentTab => TabAt(GlobalGameState.selectedMenuIndex);

    /// <summary>The grid's top space in the library: the top panel's height and the default padding.</summary>
    public int LibraryTopSpace => (int)(topPanel.Height + DEFAULT_PADDING_TOP);

    /// <inheritdoc/>
    protected override void Update()
    {
        HandleKeys();
        CheckDayEveryMinute();
        FirstMenuFrame.Check(this);
        FitTopPanel();
        verticalListView.scrollbar.topInset = verticalListView.enableScroll && CurrentTab is { ShowsTopPanel: true } ? topPanel.Height + topPanel.AnchoredPosition.Y : 0;
    }

    /// <summary>
    /// The window's height decides the top panel's size; when that changes under the library, its grid makes
    /// room for the new panel and the panel takes its place for the grid's position.
    /// </summary>
    private void FitTopPanel()
    {
        // Only once the canvas is laid out for the window: in the frame a window is resized the layout still has
        // the old scale, and a list laid out again at that passing size would lose its place.
        float h = MenuCanvasScale.CanvasHeightFor(ScreenInfo.Width, ScreenInfo.Height);
        if (h <= 0 || Math.Abs(pnlContent.Rect.Height + BottomBar.HEIGHT - h) > 1) return;
        if (!topPanel.SetCompact(TopPanel.IsCompactFor(h))) return;
        if (CurrentTab is LibraryTab library)
        {
            verticalListView.SetPaddingTop(LibraryTopSpace);
            library.PlaceEmpty();
        }
        OnScroll(0);
    }

    /// <inheritdoc/>
    protected override void OnPause(bool paused)
    {
        if (!paused) CheckDay();
    }

    /// <inheritdoc/>
    protected override void Cleanup()
    {
        DestroyNewsTextures();
        if (instance == this) instance = null;
    }

    /// <summary>Shows a panel (opaque, interactive, touch-blocking) or hides it (transparent, inert).</summary>
    public static void SetPanelShown(Node panel, bool shown)
    {
        panel.Group ??= new CanvasGroup();
        panel.Group.Alpha = shown ? 1 : 0;
        panel.Group.Interactable = shown;
        panel.Group.BlocksRaycasts = shown;
    }

    /// <summary>Switches the invisible touch blocker.</summary>
    public void BlockTouches(bool block) => panelBlockTouchTransparent.Active = block;
}
