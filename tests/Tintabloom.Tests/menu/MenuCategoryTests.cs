/*
 * Checks how the library loads, caches and switches category lists, mostly by tapping chips and
 * stepping until the grid holds the expected number of pictures. Faults set on the content server
 * delay or drop chosen paths, which makes late, failed and repeated loads reproducible. Results
 * are read from the grid, from GlobalData.ListGameData and from the server's request counts. Chips
 * are addressed by their index in the fixture's category list: 0 New, 1 Animals, 2 Long, 3 Bonus.
 */
using Tintabloom.Content.Server;
using Tintabloom.Data;
using Tintabloom.Menu;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Menu;

/// <summary>
/// Shares the collection because the session works on static game data, and one fixture because its
/// server and catalogue are costly to build for every test.
/// </summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class MenuCategoryTests(MenuFixture fixture) : IClassFixture<MenuFixture>
{
    [Fact]
    public void A_category_tap_shows_its_list_and_a_late_reply_of_another_does_not_replace_it()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        // Set after Start, so the start itself is not slowed. The delay outlasts the second tap,
        // which leaves two lists on their way at once.
        fixture.Server.Faults.Set(FaultOptions.AlwaysDelay(TimeSpan.FromSeconds(1.5), "/catalogue/category/11.json"));
        s.Tap(menu.categoryItems[2]);
        s.Host.Step(2);
        s.Tap(menu.categoryItems[1]);
        Assert.True(s.StepUntil(() => s.Grid.Count == fixture.Animals.Count && s.Grid.enableScroll));
        Assert.Equal(1, GlobalGameState.selectedCategoryIndex);

        // The slow list arrives after the switch and is dropped.
        s.StepFor(2.5);
        // Compares ids, since the records read from the server are other objects than the
        // fixture's.
        Assert.Equal(fixture.Animals.Select(g => g.itemID), GlobalData.ListGameData.Select(g => g.itemID));
        Assert.Equal(fixture.Animals.Count, s.Grid.Count);
        Assert.True(menu.categoryItems[1].IsSelected);
        Assert.False(menu.categoryItems[2].IsSelected);
    }

    [Fact]
    public void A_list_that_arrives_after_the_library_was_left_is_not_shown_and_the_library_loads_it_again()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        fixture.Server.Faults.Set(FaultOptions.AlwaysDelay(TimeSpan.FromSeconds(1), "/catalogue/category/10.json"));
        // The count of lists shown is compared later, because a list that flashed up briefly would
        // not be seen in the final state.
        int shown = menu.CategoryListsShown;
        s.Tap(menu.categoryItems[1]);
        // Leaves the library while the delayed reply is still out. The two seconds stepped next
        // are longer than its delay of one second.
        s.Tap(menu.pnlBottom.buttons[3]);
        s.StepFor(2);
        Assert.Equal(shown, menu.CategoryListsShown);
        // The late reply is not stored either, so the return to the library has to load the list
        // again.
        Assert.Empty(GlobalData.ListGameData);
        Assert.True(menu.tabs[3].IsShown);

        fixture.Server.Faults.ClearAll();
        s.Tap(menu.pnlBottom.buttons[0]);
        Assert.True(s.StepUntil(() => s.Grid.Count == fixture.Animals.Count && s.Grid.enableScroll));
        Assert.Equal(fixture.Animals.Select(g => g.itemID), GlobalData.ListGameData.Select(g => g.itemID));
    }

    [Fact]
    public void A_failed_category_shows_a_toast_and_a_tap_on_it_again_retries()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        fixture.Server.Faults.Set(FaultOptions.AlwaysDrop("/catalogue/category/10.json"));
        s.Tap(menu.categoryItems[1]);
        Assert.True(s.StepUntil(() => DialogManager.instance!.Toasts.Any(t => t.lbTitle.Value == MainMenuController.ERROR_LOAD_CATEGORY)), "no toast");
        // The failed load leaves no list behind, and the second tap on the same chip must start a
        // new request instead of being ignored as already selected.
        Assert.Empty(GlobalData.ListGameData);

        fixture.Server.Faults.ClearAll();
        s.Tap(menu.categoryItems[1]);
        Assert.True(s.StepUntil(() => s.Grid.Count == fixture.Animals.Count));
    }

    [Fact]
    public void A_category_already_loading_is_not_loaded_twice()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        // Keeps the first request open while the two further taps arrive.
        fixture.Server.Faults.Set(FaultOptions.AlwaysDelay(TimeSpan.FromSeconds(0.8), "/catalogue/category/10.json"));
        int before = s.Requests("/catalogue/category/10.json");
        s.Tap(menu.categoryItems[1]);
        s.Tap(menu.categoryItems[1]);
        s.Tap(menu.categoryItems[1]);
        Assert.True(s.StepUntil(() => s.Grid.Count == fixture.Animals.Count));
        Assert.Equal(before + 1, s.Requests("/catalogue/category/10.json"));
    }

    /// <summary>
    /// Follows one list from download to cache file and back, then moves the clock around the
    /// cache's time stamp to find the limits of its freshness.
    /// </summary>
    [Fact]
    public void A_fresh_cache_is_read_back_and_one_from_the_future_is_downloaded_again()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        int before = s.Requests("/catalogue/category/10.json");
        s.Tap(menu.categoryItems[1]);
        Assert.True(s.StepUntil(() => s.Grid.Count == fixture.Animals.Count));
        Assert.True(File.Exists(s.PathOf("data_10")));
        // The cache keeps ASCII: the accented letter comes back as "?".
        Assert.Contains("?", Util.ReadCompressFile(s.PathOf("data_10")));
        // The list in memory still comes from the download and keeps its accent. The question mark
        // seen later therefore tells that the cache was read.
        Assert.Equal("Caf\u00e9 cat", GlobalData.ListGameData[0].title);
        var category = fixture.Categories[1];
        Assert.True(menu.IsCacheFresh(category));

        // Another category has to be shown in between, so that the second visit loads the list
        // anew.
        s.Tap(menu.categoryItems[0]);
        Assert.True(s.StepUntil(() => s.Grid.Count == fixture.New.Count));
        s.Tap(menu.categoryItems[1]);
        Assert.True(s.StepUntil(() => s.Grid.Count == fixture.Animals.Count));
        Assert.Equal(before + 1, s.Requests("/catalogue/category/10.json"));
        Assert.Equal("Caf? cat", GlobalData.ListGameData[0].title);

        var stamped = GlobalData.GetCacheTime(category);
        // The window runs from 0 up to, but not including, 60 minutes: minus 5 is stale, 59 is
        // fresh and 60 is stale again. A stamp in the future counts as stale, so a clock set back
        // cannot keep an old list alive.
        GlobalData.Clock = () => stamped.AddMinutes(-5);
        Assert.False(menu.IsCacheFresh(category));
        GlobalData.Clock = () => stamped.AddMinutes(59);
        Assert.True(menu.IsCacheFresh(category));
        GlobalData.Clock = () => stamped.AddMinutes(60);
        Assert.False(menu.IsCacheFresh(category));
    }

    [Fact]
    public void The_bonus_category_lists_the_local_bonus_pictures_without_a_download()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        // Two clones serve as the local list, so a count of 2 can be told from the fixture's lists
        // of 6, 41 and 300.
        GlobalData.localBonusDataList.dataList = [fixture.Animals[0].Clone(), fixture.Animals[1].Clone()];
        fixture.Server.Faults.Set(FaultOptions.AlwaysDrop("/"));
        s.Tap(menu.categoryItems[3]);
        Assert.True(s.StepUntil(() => s.Grid.Count == 2));
        // This is the request address of the bonus category, which must stay unused.
        Assert.DoesNotContain("/never/asked.json", fixture.Server.RequestedPaths);
    }

    [Fact]
    public void An_empty_bonus_category_says_how_to_get_bonus_pictures_and_the_note_goes_with_a_category_that_has_some()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        var library = menu.tabs.OfType<LibraryTab>().Single();
        // The note has to start hidden, or the check after the tap would prove nothing.
        Assert.False(library.lbEmpty.Active);
        GlobalData.localBonusDataList.dataList = [];
        s.Tap(menu.categoryItems[3]);
        // With no pictures the count cannot signal the end of the switch by itself, so the wait
        // looks at the note and at enableScroll.
        Assert.True(s.StepUntil(() => library.lbEmpty.Active && s.Grid.enableScroll));
        Assert.Equal(0, s.Grid.Count);
        Assert.Contains("bonus link", library.lbEmpty.Value);
        // Below the top panel, where the pictures would be.
        Assert.True(library.lbEmpty.ScreenRect.Y >= menu.topPanel.ScreenRect.YMax);

        s.Tap(menu.categoryItems[1]);
        Assert.True(s.StepUntil(() => s.Grid.Count == fixture.Animals.Count));
        Assert.False(library.lbEmpty.Active);
    }
}
