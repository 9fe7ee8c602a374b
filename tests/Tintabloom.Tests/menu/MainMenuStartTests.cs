/*
 * Tests the menu's start from the first download to a usable grid, and the way back to it from a
 * picture. A MenuSession runs the real screens against the fixture's local server; the tests put
 * faults on single feeds, change catalogue files or prepare stored data, then step frames until
 * the menu is ready or the error dialog shows. A required feed that fails must end in the dialog,
 * and Retry must load everything once the fault is gone, while optional feeds may fail quietly.
 * Results are read from static state such as GlobalData and DialogManager, so tests that change
 * shared settings or files put them back.
 */
using Tintabloom.Coloring;
using Tintabloom.Content.Server;
using Tintabloom.Data;
using Tintabloom.Engine.Audio;
using Tintabloom.Engine.Prefs;
using Tintabloom.Media;
using Tintabloom.Menu;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Menu;

[Collection(PersistentDataCollection.NAME)]
public sealed class MainMenuStartTests(MenuFixture fixture) : IClassFixture<MenuFixture>
{
    [Fact]
    public void Start_up_loads_the_catalogue_and_shows_the_first_category()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();

        Assert.Equal(4, menu.categoryItems.Count);
        Assert.True(menu.categoryItems[0].IsSelected);
        Assert.Equal(0, GlobalGameState.selectedMenuIndex);
        Assert.Equal(0, GlobalGameState.selectedCategoryIndex);
        Assert.Equal(fixture.New.Count, GlobalData.ListGameData.Count);
        Assert.Equal(fixture.New.Count, s.Grid.Count);
        Assert.NotEmpty(s.Grid.ActiveCells);
        Assert.NotNull(GlobalData.dailyDataList);
        // Dates are compared as yyyymmdd numbers, so 1 January 2000 is 2000 * 10000 + 1 * 100 + 1
        // = 20000101. No daily picture later than today may be in the list.
        Assert.DoesNotContain(GlobalData.dailyDataList!.dataList, g => g.IsDaily && g.year * 10000 + g.month * 100 + g.day > DailyColorData.ToDayNumber(DateTime.Now));
        // The active page and today's daily card.
        Assert.Equal(2, GlobalData.pageItemDataList!.pages.Count);
        Assert.True(menu.topPanel.PagerShown);
        Assert.Equal(2, menu.newsTab!.entries.Count);
        Assert.Single(GlobalData.musicDataList!.dataList);
        Assert.Single(GlobalData.achievementDataList.achievements);
        Assert.True(menu.tabs[0].IsShown);
        Assert.All(menu.tabs.Skip(1), t => Assert.False(t.IsShown));
        // Video-reward kinds are ordinary free pictures.
        Assert.DoesNotContain(GlobalData.ListGameData, g => g.itemKind == GameData.ITEM_KIND_VIDEO_REWARD_MEDIUM);
    }

    [Theory]
    [InlineData("/catalogue/categories.json")]
    [InlineData("/catalogue/daily.json")]
    [InlineData("/catalogue/pages.json")]
    public void A_failed_required_feed_shows_the_error_and_Retry_loads_once_it_is_back(string feed)
    {
        using var s = new MenuSession(fixture);
        fixture.Server.Faults.Set(FaultOptions.AlwaysDrop(feed));
        // With the feed down the menu never becomes ready, so the start must not wait for it.
        var menu = s.Start(waitReady: false);

        Assert.True(s.StepUntil(() => MenuSession.ErrorShown() != null), "no error dialog");
        Assert.Equal(GlobalConstant.ERROR_LOAD_GAME_DATA, MenuSession.ErrorShown());
        Assert.False(menu.isReady);

        DialogManager.OnButtonRetryClicked();
        // The wait ends on either outcome, a new error or a ready menu, and the second half then
        // rejects the ready one.
        Assert.True(s.StepUntil(() => MenuSession.ErrorShown() != null || menu.isReady, 5) && !menu.isReady, "retry with the fault still on must fail again");
        Assert.True(s.StepUntil(() => MenuSession.ErrorShown() != null));

        fixture.Server.Faults.ClearAll();
        DialogManager.OnButtonRetryClicked();
        s.WaitReady();
        Assert.Equal(4, menu.categoryItems.Count);
        Assert.Equal(fixture.New.Count, s.Grid.Count);
    }

    [Fact]
    public void A_picture_asked_for_that_does_not_exist_shows_the_menu_with_a_toast_saying_so()
    {
        using var s = new MenuSession(fixture);
        s.Host.Screens.Show(() => new StartupScreen((_, _) => Task.FromResult<string?>(null), 987654));
        s.WaitReady();
        Assert.Contains("There is no picture 987654", DialogManager.instance!.Toasts.Select(t => t.lbTitle.Value));
        // The toast must have been handed to the menu's dialogs; an entry still in the list of
        // later ones would mean it was kept back.
        Assert.Empty(DialogManager.LaterToasts);
    }

    [Theory]
    [InlineData("error")]
    [InlineData("drop")]
    [InlineData("truncate")]
    [InlineData("timeout")]
    [InlineData("a step throws")]
    public void A_catalogue_fault_after_the_start_screen_ends_in_the_error_dialog_and_Retry_loads_once_it_is_lifted(string fault)
    {
        const string feed = "/catalogue/categories.json";
        using var s = new MenuSession(fixture);
        // Both values are static, so they are saved here and restored in the finally block for the
        // retry and for the tests that follow.
        var (timeout, pages) = (Engine.Net.WebRequest.Timeout, MainMenuController.preparePages);
        try
        {
            switch (fault)
            {
                case "error": fixture.Server.Faults.Set(FaultOptions.AlwaysError(feed)); break;
                case "drop": fixture.Server.Faults.Set(FaultOptions.AlwaysDrop(feed)); break;
                case "truncate": fixture.Server.Faults.Set(FaultOptions.AlwaysTruncate(feed)); break;
                case "timeout":
                    // The client gives up after 1 second while the server holds its answer for 3,
                    // so the request ends by timeout and not by a late reply.
                    Engine.Net.WebRequest.Timeout = TimeSpan.FromSeconds(1);
                    fixture.Server.Faults.Set(FaultOptions.AlwaysDelay(TimeSpan.FromSeconds(3), feed));
                    break;
            }
            // The chain the game runs: the start screen prepares the content, then hands over to the menu.
            s.Host.Screens.Show(() => new StartupScreen((_, _) => Task.FromResult<string?>(null), null));
            if (fault == "a step throws")
            {
                // The menu wires its hooks as it starts; the pages step comes a few downloads later.
                Assert.True(s.StepUntil(() => s.Menu != null));
                // Saved a second time because the menu has set its own hook by now. Restoring the
                // value read before the start would leave the retry without the step it needs.
                pages = MainMenuController.preparePages;
                MainMenuController.preparePages = (_, _) => throw new InvalidOperationException("a page nobody expected");
            }

            Assert.True(s.StepUntil(() => MenuSession.ErrorShown() != null), "no error dialog");
            Assert.Equal(GlobalConstant.ERROR_LOAD_GAME_DATA, MenuSession.ErrorShown());
            Assert.Equal("Retry", DialogManager.instance!.errorDialog.lbAction.Value);
            Assert.False(DialogManager.instance.progressDialog.Animator.GetBool(ProgressDialog.IS_DISPLAY), "the spinner is still up");
            Assert.False(s.Menu!.isReady);
        }
        finally
        {
            // The fault is lifted before Retry is pressed below, and also when an assertion fails,
            // since the server is shared by the tests of this class.
            fixture.Server.Faults.ClearAll();
            Engine.Net.WebRequest.Timeout = timeout;
            MainMenuController.preparePages = pages;
        }
        DialogManager.OnButtonRetryClicked();
        s.WaitReady();
        Assert.Equal(4, s.Menu!.categoryItems.Count);
        Assert.Equal(fixture.New.Count, s.Grid.Count);
    }

    [Fact]
    public void Optional_feeds_may_fail_and_no_page_active_today_only_hides_the_pager()
    {
        using var s = new MenuSession(fixture);
        foreach (var f in new[] { "/catalogue/news.json", "/catalogue/achievements.json", "/music/music.json" })
            fixture.Server.Faults.Set(FaultOptions.AlwaysError(f));
        var local = new AchievementDataList { achievements = [new AchievementItem { ItemID = 101, Progress = 3 }] };
        GlobalData.WriteLocal(GlobalData.ACHIEVEMENT_FILE, local);
        // The file's text is compared before and after: when the achievements feed fails, the
        // progress stored on disk must not be overwritten by the empty list in memory.
        var before = File.ReadAllText(s.PathOf(GlobalData.ACHIEVEMENT_FILE));
        var pages = fixture.Root + "/catalogue/pages.json";
        var daily = fixture.Root + "/catalogue/daily.json";
        var (goodPages, goodDaily) = (File.ReadAllText(pages), File.ReadAllText(daily));
        try
        {
            // Pages come from the page feed and from today's daily picture. Both are replaced with
            // entries that lie in the year 2000, so both downloads succeed and yet nothing is
            // active today.
            fixture.Write("/catalogue/pages.json", new PageItemDataList { pages = [new PageItem { Title = "Old", ActiveFrom = 20000101, ActiveEnd = 20000102 }] });
            fixture.Write("/catalogue/daily.json", new GameDataList { dataList = [new GameData { itemID = 20000101, year = 2000, month = 1, day = 1, itemKind = GameData.ITEM_KIND_FREE_MEDIUM }] });
            var menu = s.Start();
            Assert.False(menu.topPanel.PagerShown);
            Assert.Empty(menu.newsTab!.entries);
            Assert.Empty(GlobalData.achievementDataList.achievements);
            Assert.Equal(before, File.ReadAllText(s.PathOf(GlobalData.ACHIEVEMENT_FILE)));
        }
        finally
        {
            // The original text is written back, as the catalogue files belong to the shared
            // fixture.
            File.WriteAllText(pages, goodPages);
            File.WriteAllText(daily, goodDaily);
        }
    }

    [Fact]
    public void A_picture_tap_opens_it_and_back_restores_tab_category_and_position()
    {
        using var s = new MenuSession(fixture);
        var menu = s.OpenLong();
        s.Grid.ScrollTo(4000);
        Assert.True(s.StepUntil(() => s.Grid.ActiveCells.Any(c => c.itemIndex > 10)));
        s.Host.Step(3);
        // Takes a cell that lies wholly between 200 and 800 on a screen 960 high, so that the tap
        // lands on the cell and not on a panel at the top or bottom.
        var cell = s.Grid.ActiveCells.Where(c => c.ScreenRect.Y > 200 && c.ScreenRect.YMax < 800).OrderBy(c => c.itemIndex).First();
        int index = cell.itemIndex;
        s.Tap(cell);

        Assert.True(s.StepUntil(() => s.Host.Screens.Current is GameController g && g.gamePlaying), "the picture did not open");
        Assert.Equal(fixture.Long[index].itemID, GlobalGameState.pickedItem!.itemID);
        Assert.Equal(index, GlobalGameState.selectedGameItemIndex);
        ((GameController)s.Host.Screens.Current!).OnButtonBackClicked();
        Assert.True(s.StepUntil(() => s.Menu != null), "back did not lead to the menu");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        s.WaitReady();

        Assert.Equal(2, GlobalGameState.selectedCategoryIndex);
        Assert.True(s.Menu!.categoryItems[2].IsSelected);
        Assert.Equal(0, GlobalGameState.selectedMenuIndex);
        // The same index must have an active cell again, and its centre must lie on the screen
        // above the lowest 85 units. The scroll check below rules out a grid that simply started
        // at the top.
        var back = s.Grid.ActiveCells.Single(c => c.itemIndex == index);
        Assert.InRange(back.ScreenRect.Center.Y, 0, 960 - 85);
        Assert.True(s.Grid.ScrollY > 1000);
    }

    [Fact]
    public void Start_up_keeps_the_picture_files_of_the_ten_latest_works_only_and_every_thumbnail_and_progress()
    {
        using var s = new MenuSession(fixture);
        // Makes the ids 500 to 511. The list has the latest work first, so 500 to 509 are the ten
        // to keep and 510 and 511 lose their picture files.
        var works = Enumerable.Range(500, 12).Select(i => new GameData { itemID = i, itemKind = GameData.ITEM_KIND_FREE_MEDIUM }).ToList();
        GlobalData.WriteLocal(GlobalData.MY_ART_FILE, new GameDataList { dataList = works });
        // The first four names are the files that may be removed from older works. The thumbnail
        // and the stored progress must stay for all twelve.
        string[] Downloaded(GameData g) => [g.GetFinishedWork(), g.GetMapUrl(), g.GetImageUrl(), g.GetPieceUrl()];
        string[] Kept(GameData g) => [g.GetThumbUrl(), g.GetFinishedPieceUrl()];
        foreach (var g in works)
            foreach (var name in Downloaded(g).Concat(Kept(g))) File.WriteAllText(s.PathOf(name), "x");

        s.Start();
        // The removal may still be running when the menu is ready, so the test waits for it. The
        // files to be kept are checked only afterwards, when a wrong removal would have shown.
        Assert.True(s.StepUntil(() => works.Skip(10).All(g => Downloaded(g).All(n => !File.Exists(s.PathOf(n)))), 5), "old works kept their files");
        Assert.All(works.Take(10), g => Assert.All(Downloaded(g), n => Assert.True(File.Exists(s.PathOf(n)), n)));
        Assert.All(works, g => Assert.All(Kept(g), n => Assert.True(File.Exists(s.PathOf(n)), n)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_up_starts_the_music_when_it_is_on_and_a_picture_opens_with_its_sound(bool musicOn)
    {
        using var s = new MenuSession(fixture);
        PlayerPrefs.SetInt(SettingsController.SETTING_ENABLE_MUSIC, musicOn ? 1 : 0);
        // Dropping the instance makes EnsureInstance build a new one, so that the music setting
        // written above is the one in use.
        SettingsController.instance = null;
        SettingsController.EnsureInstance();
        var sound = new SoundManager(new SilentAudioBackend());
        Assert.True(sound.Start());
        try
        {
            var menu = s.Start();
            Assert.Equal(musicOn, SoundManager.IsPlayingBgMusic());
            // Screen y grows downwards, so a cell that begins below the top panel's lower edge is
            // not covered by it and receives the tap.
            var cell = s.Grid.ActiveCells.First(c => c.kind == CellKind.Medium && c.ScreenRect.Y > menu.topPanel.ScreenRect.YMax);
            s.Tap(cell);
            Assert.Same(sound.openImage, sound.effectAudioSource.LastOneShot);
        }
        finally
        {
            // The sound manager is reached through a static field, so it is both destroyed and
            // cleared, or the next test would find a dead one.
            sound.Destroy();
            SoundManager.instance = null;
        }
    }
}
