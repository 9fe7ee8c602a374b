/*
 * Follows a player's saved works through the real menu: listing them in My Arts, continuing,
 * replaying and deleting them, and redrawing a thumbnail at start-up. It also covers the loading
 * of the daily tab and the pauses of the banner pager. Tests put works in place through the
 * GlobalData caches and files in the session's data directory, then drive the menu by taps and
 * stepped frames. The global lists and the fixture's server are shared state, so faults and
 * changed documents are put back before later steps rely on them.
 */
using Tintabloom.Coloring;
using Tintabloom.Content.Server;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Menu;
using Tintabloom.Tests.Coloring.ColoringScreen;

namespace Tintabloom.Tests.Menu;

/// <summary>My Arts, the daily tab, the continue panel and the start-up redraw, in the real menu against the real server.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class MenuWorksTests(MenuFixture fixture) : IClassFixture<MenuFixture>
{
    /// <summary>
    /// The tab order is fixed by index: 0 is the library, 1 the daily tab and 2 My Arts. The cast
    /// fails if that order changes.
    /// </summary>
    private static MyArtsTab MyArts(MainMenuController m) => (MyArtsTab)m.tabs[2];

    private static DailyTab Daily(MainMenuController m) => (DailyTab)m.tabs[1];

    /// <summary>
    /// Item numbers in list order. The list also holds pictures scrolled out of view, which have no
    /// live cell.
    /// </summary>
    private static List<int> Shown(MenuSession s) => s.Grid.listVisibleGameData.Select(g => g.itemID).ToList();

    /// <summary>
    /// Works on a clone, so the fixture's records, shared by the tests of this class, stay
    /// unchanged. A negative kind keeps the picture's own kind.
    /// </summary>
    private static GameData Work(GameData g, bool finished, int kind = -1)
    {
        var w = g.Clone();
        w.isFinished = finished;
        if (kind >= 0) w.itemKind = kind;
        return w;
    }

    /// <summary>Works on pictures 5 (finished), 6, 8 (finished), 9 (begun from a full-width cell), and 7 stored with the month kind; the newest first.</summary>
    private void StoreWorks(MenuSession s)
    {
        // Each work cached goes to the front, so storing 5 to 9 in this order lists 9 first and 5
        // last.
        foreach (var w in new[] { Work(fixture.New[5], true), Work(fixture.New[6], false), Work(fixture.New[7], false, GameData.ITEM_KIND_MONTH), Work(fixture.New[8], true), Work(fixture.New[9], false, GameData.ITEM_KIND_FREE_LARGE) })
        {
            GlobalData.CacheNewMyArt(w);
            // A finished work is recorded twice: among the works, and in the game cache. A delete
            // has to clear both.
            if (w.isFinished) GlobalData.CacheNewGame(w);
            File.WriteAllText(s.PathOf(w.GetFinishedPieceUrl()), "{\"dataList\":[]}");
        }
    }

    /// <summary>
    /// Returns only when the list scrolls and the layer that blocks touches is gone, so the caller
    /// can tap cells at once.
    /// </summary>
    private static void SelectTab(MenuSession s, int tab)
    {
        s.Menu!.SelectTab(tab);
        Assert.True(s.StepUntil(() => s.Grid.enableScroll && !s.Menu.panelBlockTouchTransparent.Active), $"tab {tab} did not show its list");
    }

    [Fact]
    public void My_arts_lists_works_in_progress_and_finished_works_under_their_filters()
    {
        using var s = new MenuSession(fixture);
        StoreWorks(s);
        var menu = s.Start();
        SelectTab(s, 2);
        var tab = MyArts(menu);
        // Pictures 5 and 8 are finished and belong to the other filter; 7 is missing because works
        // of the month kind are not listed.
        Assert.Equal([fixture.New[9].itemID, fixture.New[6].itemID], Shown(s));
        Assert.Equal(Color.white, tab.pnlMyArtTitle.lbMyArtOnProgress.Color);
        // Works sit side by side in square cells, whatever cell the library gave their picture.
        Assert.All(s.Grid.ActiveCells, c => Assert.Equal(CellKind.Medium, c.kind));
        Assert.Equal(s.Grid.listItemPositions[0].Top, s.Grid.listItemPositions[1].Top);

        s.Tap(tab.pnlMyArtTitle.btnRight);
        // Both filters list two works, so the count alone would hold before the switch; the first
        // item tells the lists apart.
        Assert.True(s.StepUntil(() => Shown(s).Count == 2 && Shown(s)[0] == fixture.New[8].itemID && s.Grid.enableScroll));
        Assert.Equal([fixture.New[8].itemID, fixture.New[5].itemID], Shown(s));
        Assert.Equal(1, GlobalGameState.selectedMyArtIndex);
        Assert.True(tab.pnlMyArtTitle.switchIndicator.Animator.GetBool(MyArtsTitleBar.IS_FINISHED));
        Assert.Equal(Color.white, tab.pnlMyArtTitle.lbMyArtFinished.Color);

        // The chosen filter again does nothing; a work that changed elsewhere shows when the tab opens again.
        var listed = s.Grid.listItemPositions[0].go;
        // The same cell object afterwards shows that the list was not built again.
        tab.OnButtonRightClicked();
        s.Host.Step(20);
        Assert.Same(listed, s.Grid.listItemPositions[0].go);
        // Caching picture 6 again as finished moves it to the front, so the finished filter goes
        // from 8, 5 to 6, 8, 5 once the tab has been left and reopened.
        GlobalData.CacheNewMyArt(Work(fixture.New[6], true));
        SelectTab(s, 0);
        SelectTab(s, 2);
        Assert.Equal([fixture.New[6].itemID, fixture.New[8].itemID, fixture.New[5].itemID], Shown(s));
    }

    /// <summary>Taps the cell of a picture in the grid, waits for the panel, presses delete and confirms.</summary>
    private static void DeleteThroughPanel(MenuSession s, int itemID)
    {
        int i = s.Grid.listVisibleGameData.FindIndex(g => g.itemID == itemID);
        // A picture out of view has no cell object, so it is scrolled into view before go is read.
        s.Grid.ScrollToItemAtIndex(i);
        s.Host.Step(5);
        var cell = s.Grid.listItemPositions[i].go!;
        // Thumbnails still downloading would cache the plain picture under the work's thumbnail name again.
        Assert.True(s.StepUntil(() => s.Grid.currentLoadImageTask.Count == 0));
        s.Tap(cell);
        var overlay = s.Menu!.overlayLayer.FindOfType<ContinueOverlay>()!;
        Assert.True(s.StepUntil(() => overlay.panelContinue.IsPanelContinueVisible()), "the continue panel did not open");
        Assert.Equal(itemID, overlay.panelContinue.selectedItem!.itemID);
        // A tap aims at the button's centre at that moment, so the panel gets half a second to
        // settle before each press.
        s.Host.StepSeconds(0.5);
        s.Tap(overlay.panelContinue.btnDelete);
        s.Host.StepSeconds(0.5);
        Assert.True(overlay.panelConfirmDelete.IsShown);
        s.Tap(overlay.panelConfirmDelete.btnGo);
        s.Host.StepSeconds(0.5);
        // Confirming closes the whole overlay, not only the question.
        Assert.False(overlay.IsShown);
    }

    /// <summary>The work is gone; its thumbnail name holds nothing, or (where the cell shows the picture again) the plain picture.</summary>
    private void AssertDeleted(MenuSession s, GameData g, uint? workColour = null)
    {
        Assert.False(File.Exists(s.PathOf(g.GetFinishedPieceUrl())));
        var thumb = s.PathOf(g.GetThumbUrl());
        // Without a colour, no thumbnail file may remain. With one, a file may exist but must not
        // start with that colour; one pixel is enough because the tests paint the work's thumbnail
        // in a single colour.
        if (workColour == null) Assert.False(File.Exists(thumb));
        else if (File.Exists(thumb)) Assert.NotEqual(workColour, ImageCodec.Decode(File.ReadAllBytes(thumb)).pixels[0]);
        Assert.DoesNotContain(GlobalData.myArtDataList.dataList, w => w.itemID == g.itemID);
        Assert.False(GlobalData.IsGameFinished(g.itemID));
    }

    [Fact]
    public void Delete_from_my_arts_removes_the_cell_and_from_the_library_keeps_it_with_the_plain_picture()
    {
        using var s = new MenuSession(fixture);
        StoreWorks(s);
        // The finished work on picture 5 shows a work thumbnail of its own.
        File.WriteAllBytes(s.PathOf(fixture.New[5].GetThumbUrl()), ImageCodec.EncodePng(8, 8, Enumerable.Repeat(0xFF0000FFu, 64).ToArray()));
        var menu = s.Start();
        SelectTab(s, 2);
        DeleteThroughPanel(s, fixture.New[9].itemID);
        AssertDeleted(s, fixture.New[9]);
        // Of the two works in progress, 9 and 6, only 6 is left.
        Assert.Equal([fixture.New[6].itemID], Shown(s));

        SelectTab(s, 0);
        // The library lists pictures whether or not they have a work, so its count must survive
        // the delete, unlike that of My Arts.
        int before = s.Grid.Count;
        DeleteThroughPanel(s, fixture.New[5].itemID);
        AssertDeleted(s, fixture.New[5], workColour: 0xFF0000FFu);
        Assert.Equal(before, s.Grid.Count);
        int i = s.Grid.listVisibleGameData.FindIndex(g => g.itemID == fixture.New[5].itemID);
        var cell = s.Grid.listItemPositions[i].go!;
        Assert.False(cell.gameData.isFinished);
        // The finished mark may be missing or merely hidden; either passes.
        Assert.False(cell.imgFinished is { Active: true });
        // The cell shows the server's thumbnail again (its own colour), not the deleted work's.
        Assert.True(s.StepUntil(() => cell.imgThumb?.Texture is { } t && t.GetPixel32(4, 4) != 0xFF0000FFu));
        Assert.Same(menu, s.Menu);
    }

    [Fact]
    public void Delete_from_a_pack_removes_the_work_and_the_pack_shows_the_plain_picture()
    {
        using var s = new MenuSession(fixture);
        StoreWorks(s);
        const uint red = 0xFF0000FFu;
        File.WriteAllBytes(s.PathOf(fixture.New[5].GetThumbUrl()), ImageCodec.EncodePng(8, 8, Enumerable.Repeat(red, 64).ToArray()));
        var packRecord = fixture.New.First(g => g.itemKind == GameData.ITEM_KIND_PACK);
        // Replaces the pack's content with pictures 5 (finished) and 6 (in progress), so the pack
        // shows pictures that already have works.
        fixture.Write(packRecord.childUrl!, new GameDataList { dataList = [fixture.New[5].Clone(), fixture.New[6].Clone()] });
        var menu = s.Start();
        var pack = PacksMenu.Attach(menu);
        menu.OnPictureSelected(packRecord, 0, null);
        // Looks the position up afresh on each call, so the checks after the delete see the
        // current cell, data and thumbnail. Within this test it hides the class's Work helper.
        PackController.PackPosition Work() => pack.positions.Single(p => p.data.itemID == fixture.New[5].itemID);
        Assert.True(s.StepUntil(() => pack.IsPackShow() && pack.enableScroll && pack.positions.Count == 2 && Work().thumb != null
            && !Tintabloom.Shell.DialogManager.IsDialogVisible()), "the pack did not open with its pictures");
        // Before the delete the pack must show the work's own thumbnail; otherwise the last check
        // would prove nothing.
        Assert.Equal(red, Work().thumb!.GetPixel32(4, 4));
        Assert.NotNull(Work().cell!.Find("finished"));

        s.Tap(Work().cell!);
        var overlay = menu.overlayLayer.FindOfType<ContinueOverlay>()!;
        Assert.True(s.StepUntil(() => overlay.panelContinue.IsPanelContinueVisible()), "the continue panel did not open");
        Assert.Equal(fixture.New[5].itemID, overlay.panelContinue.selectedItem!.itemID);
        s.Host.StepSeconds(0.5);
        s.Tap(overlay.panelContinue.btnDelete);
        s.Host.StepSeconds(0.5);
        s.Tap(overlay.panelConfirmDelete.btnGo);
        s.Host.StepSeconds(0.5);

        AssertDeleted(s, fixture.New[5], workColour: red);
        // The delete closes the overlay only; the pack stays open behind it.
        Assert.True(pack.IsPackShow());
        Assert.Null(Work().cell!.Find("finished"));
        Assert.False(Work().data.isFinished);
        // The thumbnail may be null while it loads again, so the pattern waits for a texture
        // before reading a pixel.
        Assert.True(s.StepUntil(() => Work().thumb is { } t && t.GetPixel32(4, 4) != red), "the pack still shows the deleted work");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Continue_from_the_library_reopens_the_work_and_replay_opens_it_blank(bool replay)
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        // A work on fixture picture 1 (region 10 filled).
        var record = fixture.Picture1;
        // The work's file lists the filled regions, here only region 10. It is written after the
        // menu started, so the tap itself has to find it.
        File.WriteAllText(s.PathOf(record.GetFinishedPieceUrl()), "10");
        GlobalData.CacheNewMyArt(record.Clone());
        int i = s.Grid.listVisibleGameData.FindIndex(g => g.itemID == record.itemID);
        s.Tap(s.Grid.listItemPositions[i].go!);
        var panel = menu.overlayLayer.FindOfType<ContinueOverlay>()!.panelContinue;
        Assert.True(s.StepUntil(() => panel.IsPanelContinueVisible()));
        s.Host.StepSeconds(0.5);
        s.Tap(replay ? panel.btnReplay : panel.btnContinue);
        Assert.True(s.StepUntil(() => s.Host.Screens.Current is GameController g && g.gamePlaying, 20), "the picture did not open");
        var game = (GameController)s.Host.Screens.Current!;
        var (x, y) = FixturePictures.CentreOf(10);
        // Reads the mask at the centre of region 10: continuing must have painted the fill colour
        // 220, 40, 40 there, while a replay leaves it 0, meaning not filled.
        Assert.Equal(replay ? 0u : new Color32(220, 40, 40, 255).Packed, game.originMaskTexture!.GetPixel32(x, y));
    }

    [Fact]
    public void The_daily_tab_lists_days_up_to_today_under_their_month_and_loads_them_itself_when_missing()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        SelectTab(s, 1);
        var now = DateTime.Now;
        int today = DailyColorData.ToDayNumber(now), yesterday = DailyColorData.ToDayNumber(now.AddDays(-1));
        // The month's heading is numbered like a day with day 0: year 2030 and month 4 give
        // 20300400. The days follow it, newest first.
        Assert.Equal([now.Year * 10000 + now.Month * 100, today, yesterday], Shown(s));
        Assert.Equal(GameData.ITEM_KIND_MONTH, s.Grid.listVisibleGameData[0].itemKind);

        // Without a list the tab loads it; a failed load shows an empty list.
        SelectTab(s, 0);
        // A null list is what makes the tab load by itself; the three entries awaited are the
        // month heading and two days.
        GlobalData.dailyDataList = null;
        menu.SelectTab(1);
        Assert.True(s.StepUntil(() => !Daily(menu).isLoading && Shown(s).Count == 3 && s.Grid.enableScroll));
        SelectTab(s, 0);
        GlobalData.dailyDataList = null;
        fixture.Server.Faults.Set(FaultOptions.AlwaysError("/catalogue/daily.json"));
        menu.SelectTab(1);
        // The list was set to null above, so a non-null one shows that the load has ended and not
        // merely that it has yet to begin. After a failure it is an empty list.
        Assert.True(s.StepUntil(() => !Daily(menu).isLoading && GlobalData.dailyDataList != null && s.Grid.enableScroll));
        Assert.Empty(Shown(s));
        Assert.True(Daily(menu).lbEmpty.Active);
        // Cleared here so that the next load gets a real reply and tests an empty document instead
        // of an error.
        fixture.Server.Faults.ClearAll();

        // A reply that lists no pictures shows the empty list too, not the list shown before.
        SelectTab(s, 0);
        GlobalData.dailyDataList = null;
        fixture.Write("/catalogue/daily.json", new GameDataList());
        try
        {
            menu.SelectTab(1);
            Assert.True(s.StepUntil(() => !Daily(menu).isLoading && GlobalData.dailyDataList != null && s.Grid.enableScroll));
            Assert.Empty(Shown(s));
            Assert.True(Daily(menu).lbEmpty.Active);
        }
        finally
        {
            // The server's documents outlive this test, so the daily list is written back even
            // when a check fails.
            fixture.WriteDocuments(DateTime.Now);
        }
    }

    [Fact]
    public void A_late_daily_reply_is_dropped_when_the_tab_was_left_and_one_load_runs_at_a_time()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        GlobalData.dailyDataList = null;
        // The delay of a second keeps the load running while the tab is selected again and then
        // left.
        fixture.Server.Faults.Set(FaultOptions.AlwaysDelay(TimeSpan.FromSeconds(1), "/catalogue/daily.json"));
        int asked = s.Requests("/catalogue/daily.json");
        menu.SelectTab(1);
        s.Host.Step(3);
        // Selects the tab a second time during the load, which must not send another request.
        Daily(menu).OnTabSelected();
        s.Host.Step(3);
        SelectTab(s, 0);
        Assert.True(s.StepUntil(() => !Daily(menu).isLoading));
        // The reply came after the tab was left, so it must not be stored; the null also lets the
        // tab load again later.
        Assert.Null(GlobalData.dailyDataList);
        Assert.Equal(asked + 1, s.Requests("/catalogue/daily.json"));
        // Day and month numbers start with the year and so exceed 20000000; none of them may slip
        // into the library's grid.
        Assert.DoesNotContain(Shown(s), id => id > 20000000);
        fixture.Server.Faults.ClearAll();
    }

    [Fact]
    public void The_pager_waits_while_the_grid_scrolls_or_the_continue_panel_is_up_and_stops_while_scrolled_away()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        var pager = (SnapPagerController)menu.snapPagerController!;
        Assert.True(pager.pageItems.Count > 1);
        // A short delay makes the pager due to advance within the two seconds watched, so standing
        // still there means it was held back.
        pager.timeDelayAfterCenter = 1;
        s.Host.Step();
        // Small scrolls for two seconds, the top panel still in view: no card changes.
        int centre = pager.centerIndex;
        bool snapped = false;
        for (int i = 0; i < 120; i++)
        {
            // Switches between 40 and 60, so the grid moves on every frame and never counts as at
            // rest.
            s.Grid.ScrollY = 40 + i % 2 * 20;
            s.Host.Step();
            // A snap lasts only some frames, so the flag is sampled after each one and kept once
            // set. The later loops add to the same flag.
            snapped |= pager.m_CenterProgress;
        }
        Assert.False(snapped);
        // While the grid scrolls the pager only waits; suspendLayout is kept for when the panel is
        // out of view.
        Assert.False(pager.suspendLayout);
        s.Host.StepSeconds(1.3);
        Assert.True(s.StepUntil(() => pager.centerIndex != centre && !pager.m_CenterProgress), "the pager did not advance once the grid stood still");

        // Scrolled away it stops; back in view it goes on.
        centre = pager.centerIndex;
        // Far enough down to take the top panel out of view, which must suspend the pager.
        s.Grid.ScrollY = 3000;
        s.Host.Step(3);
        Assert.True(pager.suspendLayout);
        // 180 frames are three seconds, well past the one second delay.
        for (int i = 0; i < 180; i++)
        {
            s.Host.Step();
            snapped |= pager.m_CenterProgress;
        }
        Assert.False(snapped);
        s.Grid.ScrollY = 0;
        s.Host.Step(3);
        Assert.False(pager.suspendLayout);
        Assert.True(s.StepUntil(() => pager.centerIndex != centre && !pager.m_CenterProgress, 5), "the pager did not go on once back in view");

        // Behind the continue panel (opened by the daily card, whose picture has a work) no card changes either.
        var daily = pager.pageItems.First(c => c.pageItem!.Action == TopPages.DAILY_ACTION);
        // A work file for the daily picture makes the card's click offer the continue panel
        // instead of opening the picture.
        File.WriteAllText(s.PathOf(GameData.GetFinishedPieceUrl(daily.pageItem!.ItemID)), "{\"dataList\":[]}");
        daily.Click();
        var overlay = menu.overlayLayer.FindOfType<ContinueOverlay>()!;
        Assert.True(overlay.IsShown);
        centre = pager.centerIndex;
        for (int i = 0; i < 180; i++)
        {
            s.Host.Step();
            snapped |= pager.m_CenterProgress;
        }
        Assert.False(snapped);
        // Closing the overlay must let the pager go on without any other input.
        overlay.OnEscape();
        Assert.True(s.StepUntil(() => pager.centerIndex != centre && !pager.m_CenterProgress, 5), "the pager did not go on once the panel closed");
    }

    [Fact]
    public void Start_up_redraws_a_pending_thumbnail_first_and_a_broken_work_does_not_stall_it()
    {
        using var s = new MenuSession(fixture);
        // A work on fixture picture 1 left on pause: its files, progress and the request keys.
        foreach (var (pictureFile, local) in new[] { ("image.png", "image_1"), ("piece.json.gz", "getmicrosoft_1"), ("map.json.gz", "getgoogle_1") })
            File.Copy(Path.Combine(fixture.Root, "pictures", "1", pictureFile), s.PathOf(local));
        // The progress of the paused work: regions 10 and 12 are filled.
        File.WriteAllText(s.PathOf("getapple_1"), "10,12");
        PlayerPrefs.SetInt(GlobalConstant.REQUEST_DRAW_THUMB, 1);
        PlayerPrefs.SetInt(GlobalConstant.REQUEST_DRAW_GAME_VERSION, 1);
        // Start returns once the menu is ready, so the redraw must have finished by then for the
        // next check to pass.
        s.Start();
        Assert.True(File.Exists(s.PathOf("thumb_1")));
        Assert.False(PlayerPrefs.HasKey(GlobalConstant.REQUEST_DRAW_THUMB));

        s.Restart();
        // Only the piece data is spoiled; the other files of the work stay readable after the
        // restart.
        File.WriteAllText(s.PathOf("getmicrosoft_1"), "broken");
        // Removes the thumbnail drawn by the first start, so that one found later could only come
        // from a second redraw.
        File.Delete(s.PathOf("thumb_1"));
        // The first start used up the request, so it has to be made again.
        PlayerPrefs.SetInt(GlobalConstant.REQUEST_DRAW_THUMB, 1);
        PlayerPrefs.SetInt(GlobalConstant.REQUEST_DRAW_GAME_VERSION, 1);
        // A stall would show here, as Start fails when the menu does not become ready in time.
        s.Start();
        Assert.False(File.Exists(s.PathOf("thumb_1")));
        // The request is dropped even though nothing was drawn, so a broken work is not tried
        // again at each start.
        Assert.False(PlayerPrefs.HasKey(GlobalConstant.REQUEST_DRAW_THUMB));
    }
}
