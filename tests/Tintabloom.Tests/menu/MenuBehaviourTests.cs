/*
 * Drives the main menu through a MenuSession and checks day changes, picture selection, tabs, the
 * sliding top panel, Escape and the column layout. A typical test starts the session, injects a
 * tap, a key, a resize or a new clock, steps the host until the menu reacts, and then reads the
 * menu, its grid and the static GlobalGameState. Catalogue reloads are proved by counting requests
 * at the content server. The web address and column width theories need no session and call the
 * logic directly.
 */
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Input;
using Tintabloom.Menu;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Menu;

/// <summary>
/// The menu keeps its state in statics such as GlobalData and GlobalGameState, so these tests share
/// an xUnit collection, whose tests do not run in parallel with each other. One MenuFixture serves
/// the whole class, which is why request counts are compared with a value read beforehand.
/// </summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class MenuBehaviourTests(MenuFixture fixture) : IClassFixture<MenuFixture>
{
    [Fact]
    public void Coming_back_on_a_later_day_reloads_the_catalogue_and_a_day_change_on_the_menu_does_too()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        int before = s.Requests("/catalogue/categories.json");
        var tomorrow = DateTime.Now.AddDays(1);
        // The lambda returns a captured value, so the menu's day stays put during the reload and
        // can be compared exactly with dateOpenGame below.
        GlobalData.Clock = () => tomorrow;
        menu.CheckDay();
        Assert.True(s.StepUntil(() => !menu.isReady));
        s.WaitReady();
        // Exactly one more request: a day change that triggered two reloads would fail here too.
        Assert.Equal(before + 1, s.Requests("/catalogue/categories.json"));
        Assert.Equal(tomorrow.ToString("yyyyMMdd"), GlobalGameState.dateOpenGame);
        Assert.Equal(fixture.New.Count, s.Grid.Count);

        // Leaving for a picture and coming back a day later starts over on the library's first category.
        s.Tap(menu.categoryItems[1]);
        Assert.True(s.StepUntil(() => s.Grid.Count == fixture.Animals.Count));
        GlobalGameState.selectedMenuIndex = 0;
        // One day past the date the menu has just stored, so loading the screen again meets
        // another new day.
        GlobalData.Clock = () => tomorrow.AddDays(1);
        s.Host.Screens.Load(0);
        s.Host.Step();
        s.WaitReady();
        Assert.Equal(before + 2, s.Requests("/catalogue/categories.json"));
        // The tap above had moved the selection to 1, so 0 shows that the reload reset it.
        Assert.Equal(0, GlobalGameState.selectedCategoryIndex);
        Assert.Equal(fixture.New.Count, s.Grid.Count);
    }

    [Fact]
    public void The_menu_looks_at_the_day_once_a_minute()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        int before = s.Requests("/catalogue/categories.json");
        GlobalData.Clock = () => DateTime.Now.AddDays(1);
        // Measured in the host's own time, so the result does not depend on how fast the frames
        // run.
        double from = s.Host.Time.RealTime;
        // Frame by frame: the reload must begin within one minute of game time.
        while (menu.isReady && s.Host.Time.RealTime - from < MainMenuController.DAY_CHECK_SECONDS + 1) s.Host.Step();
        Assert.False(menu.isReady, "no day check within a minute");
        // The loop gives up one second after the limit. This tighter bound of a tenth of a second
        // then decides whether the check came in time.
        Assert.InRange(s.Host.Time.RealTime - from, 0, MainMenuController.DAY_CHECK_SECONDS + 0.1);
        s.WaitReady();
        Assert.Equal(before + 1, s.Requests("/catalogue/categories.json"));
    }

    /// <summary>
    /// Calls OnPictureSelected directly with one record of each sort and watches the two hooks,
    /// pickedItem and the current screen to see which way it went.
    /// </summary>
    [Fact]
    public void Month_headers_never_open_a_pack_goes_to_its_hook_progress_goes_to_the_continue_hook_and_a_picture_is_fetched_as_it_opens()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        GameData? pack = null, resumed = null;
        menu.openPack = (g, _) => pack = g;
        menu.openContinuePanel = (g, _) => resumed = g;

        menu.OnPictureSelected(new GameData { itemID = 202401, itemKind = GameData.ITEM_KIND_MONTH }, 0, null);
        var packRecord = fixture.New.First(g => g.itemKind == GameData.ITEM_KIND_PACK);
        menu.OnPictureSelected(packRecord, 10, null);
        Assert.Same(packRecord, pack);
        // Covers both calls above: neither a month header nor a pack may become the picked
        // picture.
        Assert.Null(GlobalGameState.pickedItem);

        // A file at the finished-piece path is what marks a picture as started. The next selection
        // therefore goes to the continue hook rather than to the coloring screen.
        File.WriteAllText(s.PathOf(fixture.New[5].GetFinishedPieceUrl()), "{}");
        menu.OnPictureSelected(fixture.New[5], 5, null);
        Assert.Same(fixture.New[5], resumed);
        Assert.Same(fixture.New[5], GlobalGameState.pickedItem);
        // Thirty frames give a wrongly started screen change time to show itself.
        s.Host.Step(30);
        Assert.Same(menu, s.Menu);

        // This picture has no finished-piece file, so it opens directly.
        menu.OnPictureSelected(fixture.New[6], 6, null);
        // Its files are fetched while the menu fades out.
        Assert.Same(fixture.New[6], PicturePrefetch.Pending);
        Assert.True(s.StepUntil(() => s.Host.Screens.Current is GameController));
        Assert.Same(fixture.New[6], GlobalGameState.pickedItem);
    }

    [Fact]
    public void Tabs_show_their_content_and_the_highlighted_tab_again_keeps_the_top_panel()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        var bar = menu.pnlBottom.buttons;
        s.Tap(bar[3]);
        Assert.True(menu.tabs[3].IsShown);
        Assert.False(menu.verticalListView.Active);
        Assert.Equal(0, menu.topPanel.Group!.Alpha);
        Assert.Equal(3, GlobalGameState.selectedMenuIndex);
        s.Tap(bar[4]);
        Assert.True(menu.tabs[4].IsShown);
        Assert.False(menu.tabs[3].IsShown);
        s.Tap(bar[1]);
        // Waits for the count and for enableScroll together, so that the next tap meets a grid
        // that accepts input again.
        Assert.True(s.StepUntil(() => s.Grid.enableScroll && s.Grid.Count == GlobalData.dailyDataList!.dataList.Count));
        Assert.True(menu.verticalListView.Active);
        s.Tap(bar[0]);
        Assert.True(s.StepUntil(() => s.Grid.enableScroll && s.Grid.Count == fixture.New.Count));
        Assert.Equal(1, menu.topPanel.Group!.Alpha);
        // Scrolls far enough to push the top panel up, so the second tap on the highlighted tab
        // has something to undo.
        s.Grid.ScrollTo(900);
        s.Host.Step(3);
        Assert.True(menu.topPanel.AnchoredPosition.Y < 0);
        s.Tap(bar[0]);
        Assert.Equal(1, menu.topPanel.Group!.Alpha);
        Assert.Equal(0, s.Grid.ScrollY, 1);
        Assert.True(bar[0].IsSelected);
        Assert.Equal(1, bar.Count(b => b.IsSelected));
    }

    [Fact]
    public void The_top_panel_slides_up_at_half_the_speed_and_no_further_than_its_title_and_pager()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        float rest = menu.topPanel.AnchoredPosition.Y;
        s.Grid.ScrollTo(100);
        s.Host.Step(2);
        // Scrolling by 100 lifts the panel by 50.
        Assert.Equal(rest - 50, menu.topPanel.AnchoredPosition.Y, 1);
        s.Grid.ScrollTo(5000);
        s.Host.Step(2);
        // Half of 5000 would be 2500, so the smaller of the two limits decides where the panel
        // stops.
        Assert.Equal(rest - Math.Min(MainMenuController.TOP_PANEL_HIDE_HEIGHT, menu.topPanel.HideHeight), menu.topPanel.AnchoredPosition.Y, 1);
        s.Grid.ScrollTo(0);
        s.Host.Step(2);
        Assert.Equal(rest, menu.topPanel.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Esc_closes_the_topmost_panel_and_otherwise_does_nothing()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        bool open = true;
        // A handler returns true when it used up the key. This one does so once and then reports
        // that it had nothing to close.
        menu.escapeHandlers.Add(() => { if (!open) return false; open = false; return true; });
        Press(s, Key.Escape);
        Assert.False(open);
        Press(s, Key.Escape);
        Assert.Same(menu, s.Menu);
        Assert.False(s.Host.QuitRequested);
        s.Tap(menu.pnlBottom.buttons[4]);
        SettingsController.instance!.OnButtonSelectColorClicked();
        Assert.True(SettingsController.instance.isSelectColorPanelShown);
        Press(s, Key.Escape);
        Assert.False(SettingsController.instance.isSelectColorPanelShown);

        // A dialog is closed before any panel; the error dialog stays, as Retry is the way on.
        open = true;
        DialogManager.ShowRateUsDialog("https://example.org/");
        s.Host.Step(2);
        Press(s, Key.Escape);
        // The handler was ready to close, so its flag still being true proves that the dialog took
        // the key first.
        Assert.True(open);
        Assert.DoesNotContain(DialogManager.instance!.Children.OfType<DialogRateUseController>(), r => r.Animator.GetInteger(ErrorDialogController.DIALOG_STATE) == 1);
        DialogManager.ShowErrorDialog(GlobalConstant.ERROR_LOAD_GAME_DATA, "Retry", null);
        s.Host.Step(2);
        Press(s, Key.Escape);
        Press(s, Key.Escape);
        // The error dialog lets the key through to the handler and is itself still shown.
        Assert.False(open);
        Assert.Equal(GlobalConstant.ERROR_LOAD_GAME_DATA, MenuSession.ErrorShown());
    }

    [Theory]
    [InlineData("https://example.org/news", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/about.html", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_news_address_opens_only_when_it_is_absolute_http(string? url, bool opens) => Assert.Equal(opens, MainMenuController.IsWebAddress(url));

    [Theory]
    [InlineData(1080, 2)]
    [InlineData(1536, 3)]
    [InlineData(2400, 5)]
    [InlineData(700, 2)]
    [InlineData(300, 1)]
    public void Columns_follow_the_width(float width, int columns)
    {
        var grid = new VerticalListViewController();
        Assert.True(grid.FitColumns(width));
        Assert.Equal(columns, grid.columns);
        Assert.InRange(grid.mediumItemSize, 1, grid.maxCellSize);
        Assert.True(grid.largeItemSize <= width);
        // Widths that cannot be laid out are refused with false, and the earlier column count
        // stays in force.
        Assert.False(grid.FitColumns(0));
        Assert.False(grid.FitColumns(float.NaN));
        Assert.Equal(columns, grid.columns);
    }

    [Fact]
    public void A_resize_lays_the_grid_out_again_with_the_first_visible_picture_kept_and_a_zero_size_is_ignored()
    {
        using var s = new MenuSession(fixture);
        var menu = s.OpenLong();
        s.Grid.ScrollTo(6000);
        s.Host.Step(3);
        // The record is remembered instead of its row, because rows shift with the column count:
        // position 20 is in row 10 with two columns but in row 5 with four.
        int first = s.Grid.FirstVisiblePosition();
        var record = s.Grid.listVisibleGameData[first];
        Assert.Equal(2, s.Grid.columns);

        s.Host.Resize(1280, 800);
        s.Host.Step(3);
        Assert.True(s.Grid.columns >= 4);
        // Single also fails when two active cells show the same record.
        var cell = s.Grid.ActiveCells.Single(c => c.gameData == record);
        Assert.InRange(cell.ScreenRect.Center.Y, 0, 800);

        // Frames are stepped at zero size as well, so a layout that divided by the width would
        // show up in Errors.
        s.Host.Resize(0, 0);
        s.Host.Step(3);
        s.Host.Resize(540, 960);
        s.Host.Step(3);
        Assert.Equal(2, s.Grid.columns);
        Assert.Empty(s.Host.Errors);
    }

    /// <summary>
    /// Steps a frame between down and up so that the menu sees the key held for one frame, then
    /// another so that the release is processed before the caller asserts.
    /// </summary>
    private static void Press(MenuSession s, Key key)
    {
        s.Host.Input.InjectKeyDown(key);
        s.Host.Step();
        s.Host.Input.InjectKeyUp(key);
        s.Host.Step();
    }
}
