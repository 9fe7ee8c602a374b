/*
 * Tests the menu's scrolling picture grid against a local content server: which cells exist at a
 * scroll position, how they are reused, and how thumbnails and banners are loaded, cached, timed
 * out and asked for again. Each test opens a MenuSession on the shared fixture, steps frames until
 * the grid reaches a state, and then reads the grid's own lists. Server faults and request counts
 * show whether a picture came from the network or from disk. Before a test puts in a list of its
 * own, it runs the grid's clean to the end and only then calls PrepareListGameData.
 */
using Tintabloom.Coloring;
using System.Numerics;
using Tintabloom.Content.Server;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Input;
using Tintabloom.Menu;

namespace Tintabloom.Tests.Menu;

[Collection(PersistentDataCollection.NAME)]
public sealed class GridTests(MenuFixture fixture) : IClassFixture<MenuFixture>
{
    // Started on the frame loop, as the menu starts it.
    private static Task Clean(VerticalListViewController grid) => Engine.Scheduling.Sequence.Start(_ => grid.AsyncClean(), "clean", CancellationToken.None);

    /// <summary>
    /// Checks that active cells lie near the view and that no two share an index. Content y falls
    /// as the list goes down: at ScrollY 1000 with a viewport 800 high, the view runs from -1000 to
    /// -1800. The band adds the grid's margin at both ends and one unit for rounding. A cell passes
    /// if any part of it touches the band.
    /// </summary>
    private static void AssertCellsInBand(VerticalListViewController grid)
    {
        float top = -grid.ScrollY + VerticalListViewController.MARGIN_ACTIVE_ITEM + 1;
        float bottom = -grid.ScrollY - grid.ViewportHeight - VerticalListViewController.MARGIN_ACTIVE_ITEM - 1;
        foreach (var p in grid.listItemPositions)
            if (p.go is { Active: true }) Assert.True(p.Bottom <= top && p.Top >= bottom, $"cell {p.itemIndex} is active outside the band");
        var indexes = grid.ActiveCells.Select(c => c.itemIndex).ToList();
        Assert.Equal(indexes.Count, indexes.Distinct().Count());
    }

    [Fact]
    public void Cells_are_made_only_inside_the_band_while_the_grid_scrolls()
    {
        using var s = new MenuSession(fixture);
        s.OpenLong();
        var grid = s.Grid;
        // The lower bound shows that the first screen was filled, the upper one that a long list
        // does not get a cell for each picture at the start.
        Assert.InRange(grid.CellsCreated, 4, 24);
        AssertCellsInBand(grid);
        for (int i = 0; i < 40; i++)
        {
            // The pointer is placed over the grid before each wheel turn so that the grid is what
            // receives it. The band is checked after each of the 40 turns, not just at the end.
            s.Host.Input.InjectPointer(new Vector2(270, 600));
            s.Host.Input.InjectWheel(-3);
            s.Host.Step(3);
            AssertCellsInBand(grid);
        }
        Assert.True(grid.ScrollY > 3000, $"the wheel scrolled only to {grid.ScrollY}");
        s.Host.Input.InjectKeyDown(Key.End);
        s.Host.Step();
        s.Host.Input.InjectKeyUp(Key.End);
        s.Host.Step(3);
        Assert.Equal(grid.MaxScrollY, grid.ScrollY, 1);
        AssertCellsInBand(grid);
        Assert.Contains(grid.ActiveCells, c => c.itemIndex == grid.Count - 1);
        // A jump to the end does not make every cell on the way.
        Assert.True(grid.CellsCreated < grid.Count / 2, $"{grid.CellsCreated} cells were made");
        s.Host.Input.InjectKeyDown(Key.Home);
        s.Host.Step();
        s.Host.Input.InjectKeyUp(Key.Home);
        s.Host.Step(3);
        Assert.Equal(0, grid.ScrollY, 1);
        Assert.Contains(grid.ActiveCells, c => c.itemIndex == 0);
        AssertCellsInBand(grid);
    }

    [Fact]
    public void Thumbnails_are_downloaded_once_then_read_from_the_cache_and_one_that_is_not_an_image_is_not_cached()
    {
        using var s = new MenuSession(fixture);
        s.Start();
        // Waits for both the textures and an empty load queue. Packs show a banner instead of a
        // thumbnail, and the picture with the bad thumbnail never gets a texture, so both are left
        // out of the texture test.
        Assert.True(s.StepUntil(() => s.Grid.ActiveCells.Where(c => c.kind != CellKind.Pack).All(c => c.imgThumb!.Texture != null || c.gameData.itemID == MenuFixture.BAD_THUMB)
            && s.Grid.currentLoadImageTask.Count == 0), "thumbnails did not show");
        var shown = s.Grid.ActiveCells.Select(c => c.gameData.itemID).Where(id => id != MenuFixture.BAD_THUMB && id < 900000).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, id => Assert.True(File.Exists(s.PathOf("thumb_" + id))));
        Assert.Contains(MenuFixture.BAD_THUMB, s.Grid.ActiveCells.Select(c => c.gameData.itemID));
        Assert.False(File.Exists(s.PathOf("thumb_" + MenuFixture.BAD_THUMB)));
        // Remembers how often the server was asked for each thumbnail. After the restart the
        // counts must be unchanged although the textures show again, which is possible only if
        // they were read from the cached files.
        var before = shown.ToDictionary(id => id, id => s.Requests(MenuFixture.ThumbUrl(id)));
        Assert.All(before.Values, n => Assert.True(n >= 1));

        s.Restart();
        s.Start();
        Assert.True(s.StepUntil(() => s.Grid.ActiveCells.Where(c => shown.Contains(c.gameData.itemID)).All(c => c.imgThumb!.Texture != null)));
        Assert.All(shown, id => Assert.Equal(before[id], s.Requests(MenuFixture.ThumbUrl(id))));
    }

    [Fact]
    public void A_clean_ends_even_while_thumbnail_requests_stall_and_leaves_no_pending_load()
    {
        using var s = new MenuSession(fixture);
        // The delay of 30 seconds is longer than the 10 seconds allowed for the clean, so the
        // clean cannot pass by waiting for the answers; it has to end with the requests still
        // open.
        fixture.Server.Faults.Set(FaultOptions.AlwaysDelay(TimeSpan.FromSeconds(30), "/thumbs/"));
        s.Start();
        Assert.True(s.StepUntil(() => s.Grid.currentLoadImageTask.Count > 0));
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var clean = Clean(s.Grid);
        Assert.True(s.StepUntil(() => clean.IsCompleted, 10), "the clean did not end");
        // One second is added to the grid's own limit for the frames stepped around the clean.
        Assert.True(sw.Elapsed.TotalSeconds < VerticalListViewController.CLEAN_WAIT_SECONDS + 1);
        Assert.Empty(s.Grid.currentLoadImageTask);
        Assert.Empty(s.Grid.loadTextures);
        Assert.Empty(s.Grid.Content.Children);
    }

    [Fact]
    public void A_thumbnail_request_that_stalls_times_out_leaves_no_pending_load_and_the_next_activation_asks_again()
    {
        using var s = new MenuSession(fixture);
        s.OpenLong();
        var grid = s.Grid;
        Assert.True(s.StepUntil(() => grid.currentLoadImageTask.Count == 0));
        // Shortened only after the first thumbnails have arrived, so that the limit applies just
        // to the requests made after the scroll. Half a second runs out long before the server's
        // delay of 30 seconds.
        grid.requestSeconds = 0.5;
        fixture.Server.Faults.Set(FaultOptions.AlwaysDelay(TimeSpan.FromSeconds(30), "/thumbs/"));
        grid.ScrollTo(grid.MaxScrollY / 2);
        Assert.True(s.StepUntil(() => grid.currentLoadImageTask.Count > 0));
        // Notes the pictures by id and not by cell, since a cell can be given another record
        // later.
        var stalled = grid.ActiveCells.Where(c => c.imgThumb!.Texture == null).Select(c => c.gameData.itemID).ToList();
        Assert.NotEmpty(stalled);
        Assert.True(s.StepUntil(() => grid.currentLoadImageTask.Count == 0, 5), "the stalled requests did not time out");
        // A request that timed out must leave neither a texture nor a cached file; a leftover file
        // would be taken for the thumbnail next time.
        Assert.All(grid.ActiveCells.Where(c => stalled.Contains(c.gameData.itemID)), c => Assert.Null(c.imgThumb!.Texture));
        Assert.All(stalled, id => Assert.False(File.Exists(s.PathOf("thumb_" + id))));

        fixture.Server.Faults.ClearAll();
        // Activates the visible cells again without scrolling, which is what has to start new
        // requests for the thumbnails that timed out.
        grid.RefreshActiveCell();
        Assert.True(s.StepUntil(() => grid.ActiveCells.Where(c => stalled.Contains(c.gameData.itemID)).All(c => c.imgThumb!.Texture != null)), "no new request after the timeout");
    }

    [Theory]
    [InlineData(999)]
    [InlineData(-7)]
    [InlineData(5)]
    [InlineData(0)]
    public void Starting_at_an_item_clamps_to_the_list_and_enters_its_row_at_the_first_cell(int index)
    {
        using var s = new MenuSession(fixture, 1280, 800);
        // This test needs a row of several cells, so that an index can fall in the middle of one.
        s.OpenLong();
        var grid = s.Grid;
        Assert.True(grid.columns >= 3);
        grid.DisableScrollHanlder();
        var clean = Clean(grid);
        Assert.True(s.StepUntil(() => clean.IsCompleted));
        grid.PrepareListGameData(fixture.Long, 100, index);
        // The index is first clamped to the list, then moved back to the start of its row. With 3
        // columns, 5 becomes 5 - 2 = 3, while -7 is clamped to 0 and stays there.
        int expected = Math.Clamp(index, 0, fixture.Long.Count - 1);
        expected -= expected % grid.columns;
        Assert.True(grid.ScrollY >= 0);
        Assert.True(grid.firstVisibleIndex <= expected);
        Assert.Contains(grid.ActiveCells, c => c.itemIndex == expected);
        Assert.True(grid.ScrollY <= grid.MaxScrollY + 0.5f);
        s.Host.Step(3);
        AssertCellsInBand(grid);

        clean = Clean(grid);
        Assert.True(s.StepUntil(() => clean.IsCompleted));
        // An empty list leaves no index to clamp to: whatever start is asked for, the scroll stays
        // at 0 and the last visible index is -1.
        grid.PrepareListGameData(new List<GameData>(), 100, index);
        Assert.Equal(0, grid.Count);
        Assert.Equal(0, grid.ScrollY);
        Assert.Equal(-1, grid.lastVisibleIndex);
    }

    [Fact]
    public void Removing_a_cell_gives_the_moved_cells_their_new_indexes_and_keeps_no_stale_reference()
    {
        using var s = new MenuSession(fixture);
        s.OpenLong();
        var grid = s.Grid;
        Assert.True(s.StepUntil(() => grid.currentLoadImageTask.Count == 0));
        // Takes the second cell, so that nearly the whole list moves up by one: the picture that
        // had index 2 must afterwards have index 1 in its cell, its position entry and the data
        // list.
        var victim = grid.ActiveCells.Single(c => c.itemIndex == 1);
        var id = victim.gameData.itemID;
        Assert.True(File.Exists(s.PathOf("thumb_" + id)));
        grid.RemoveItemFromList(1, victim);
        s.Host.Step(2);

        Assert.Equal(MenuFixture.LONG - 1, grid.Count);
        Assert.True(victim.IsDestroyed);
        Assert.False(File.Exists(s.PathOf("thumb_" + id)));
        Assert.DoesNotContain(grid.listVisibleGameData, g => g.itemID == id);
        for (int i = 0; i < grid.Count; i++)
        {
            var cell = grid.listItemPositions[i].go;
            // Positions far from the view have no cell, so only those that hold one are compared.
            if (cell == null) continue;
            Assert.False(cell.IsDestroyed);
            Assert.Equal(i, cell.itemIndex);
            Assert.Equal(grid.listVisibleGameData[i], cell.gameData);
        }
        // A cell left behind in an old position would turn up twice here.
        var cells = grid.Cells.ToList();
        Assert.Equal(cells.Count, cells.Distinct().Count());
        AssertCellsInBand(grid);
        Assert.All(grid.loadTextures, t => Assert.False(t.IsDestroyed));
    }

    /// <summary>
    /// A path that starts with a single slash is joined to the base address without doubling the
    /// slash between them, and a full https address is kept as it is. Other schemes, relative paths
    /// and the empty string give null. So does a start of two slashes, or of a slash and a
    /// backslash, which URL parsers can read as the beginning of a host name.
    /// </summary>
    [Theory]
    [InlineData("/thumbs/4.png", "http://content.test:8080/thumbs/4.png")]
    [InlineData("https://cdn.example.org/t/4.png", "https://cdn.example.org/t/4.png")]
    [InlineData("//evil.example.org/t.png", null)]
    [InlineData("/\\evil.example.org/t.png", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("thumbs/4.png", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("", null)]
    public void A_thumbnail_address_is_fetched_only_when_it_is_http_or_on_the_content_server(string address, string? fetched)
    {
        // The base address is static and shared with other tests, so it is put back even when the
        // assertion fails.
        var saved = ContentConfig.BaseUrl;
        try
        {
            ContentConfig.BaseUrl = "http://content.test:8080/";
            Assert.Equal(fetched, ContentConfig.Resolve(address));
        }
        finally
        {
            ContentConfig.BaseUrl = saved;
        }
    }

    // Every fixture thumbnail is one colour made from its picture id.
    private static Color32 ThumbColour(int id) => new((byte)(id * 37), (byte)(id * 91), (byte)(id * 53), 255);

    [Fact]
    public void Cells_far_from_the_view_are_reused_and_each_shows_its_own_record_and_thumbnail()
    {
        using var s = new MenuSession(fixture);
        s.OpenLong();
        var grid = s.Grid;
        // Page down through the whole list, letting each screen's thumbnails arrive.
        while (grid.ScrollY < grid.MaxScrollY - 1)
        {
            grid.ScrollTo(grid.ScrollY + grid.ViewportHeight * 0.9f);
            Assert.True(s.StepUntil(() => grid.ActiveCells.All(c => c.imgThumb!.Texture != null) && grid.currentLoadImageTask.Count == 0), $"thumbnails at {grid.ScrollY} did not show");
            foreach (var cell in grid.ActiveCells)
            {
                // Checks the link both ways, from cell to record and from position to cell,
                // because a reused cell must have dropped its former index in both.
                Assert.Same(grid.listVisibleGameData[cell.itemIndex], cell.gameData);
                Assert.Same(cell, grid.listItemPositions[cell.itemIndex].go);
                // The colour is made from the id with each product cut to a byte, so a cell that
                // kept the texture of its former picture is found out. Id 1000, for example, gives
                // 136, 120, 8.
                Assert.Equal(ThumbColour(cell.gameData.itemID), cell.imgThumb!.Texture!.GetPixel(8, 8));
            }
        }
        Assert.True(grid.CellsCreated < 80, $"{grid.CellsCreated} cells made for {grid.Count} pictures");
        // The budget may be exceeded by the rows kept around the view, above and below, hence the
        // factor of two on the columns times the padding.
        Assert.True(grid.Cells.Count() <= grid.CellBudget + 2 * grid.columns * VerticalListViewController.PADDING_ITEM_REMOVE_TEXTURE);
        Assert.True(grid.loadTextures.Count <= grid.TextureBudget + 4 * grid.columns);
        Assert.All(grid.loadTextures, t => Assert.False(t.IsDestroyed));
        var cells = grid.Cells.ToList();
        Assert.Equal(cells.Count, cells.Distinct().Count());

        // Back at the top, the first pictures come back in reused cells with their own thumbnails.
        grid.ScrollTo(0);
        Assert.True(s.StepUntil(() => grid.ActiveCells.Any(c => c.itemIndex == 0) && grid.ActiveCells.All(c => c.imgThumb!.Texture != null)));
        var first = grid.ActiveCells.Single(c => c.itemIndex == 0);
        Assert.Equal(fixture.Long[0].itemID, first.gameData.itemID);
        Assert.Equal(ThumbColour(1000), first.imgThumb!.Texture!.GetPixel(8, 8));
    }

    [Fact]
    public void A_pack_card_whose_banner_comes_late_shows_its_placeholder_then_the_banner_without_being_scrolled()
    {
        const string late = "/banners/late_pack.png";
        // The banner's path lies under the server's root, but the file is created only halfway
        // through the test, so the first requests find nothing.
        var file = Path.Combine(fixture.Root, late.TrimStart('/'));
        using var s = new MenuSession(fixture);
        s.Start();
        var grid = s.Grid;
        grid.DisableScrollHanlder();
        var clean = Clean(grid);
        Assert.True(s.StepUntil(() => clean.IsCompleted));
        // Works on a clone, as the fixture's records are shared with the other tests and the id
        // and address are changed here.
        var pack = fixture.New.Single(g => g.itemKind == GameData.ITEM_KIND_PACK).Clone();
        pack.itemID = 900077;
        pack.imageUrl = late;
        grid.PrepareListGameData([pack, fixture.Animals[0].Clone()], 100, 0);
        var card = grid.ActiveCells.Single(c => c.kind == CellKind.Pack);

        // The first attempt finds nothing: the placeholder shows and the banner stays clear.
        Assert.True(s.StepUntil(() => s.Requests(late) >= 1 && grid.currentLoadImageTask.Count == 0), "the banner was not asked for");
        Assert.Null(card.imgBanner!.Texture);
        Assert.True(card.Find("banner placeholder")!.Active);

        // Once the server has it, the card asks again by itself and shows it.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Uses the thumbnail of picture 7 as the banner, so the expected colour is known: 3, 125,
        // 115.
        File.Copy(Path.Combine(fixture.Root, MenuFixture.ThumbUrl(7).TrimStart('/')), file);
        try
        {
            Assert.True(s.StepUntil(() => card.imgBanner.Texture != null, 10), "the banner never came");
            Assert.Equal(ThumbColour(7), card.imgBanner.Texture!.GetPixel(8, 8));
            Assert.True(grid.listItemPositions[card.itemIndex].alreadyLoadBanner);
            Assert.True(File.Exists(s.PathOf("image_" + pack.itemID)));
            // Once the banner has arrived, waiting longer than the longest retry pause must bring
            // no further request, which shows that the retrying has stopped.
            int asked = s.Requests(late);
            s.StepFor(VerticalListViewController.BANNER_RETRY_MAX_SECONDS + 1);
            Assert.Equal(asked, s.Requests(late));
        }
        finally
        {
            // The root belongs to the shared fixture, so the banner is removed again whether or
            // not the assertions held.
            File.Delete(file);
        }
    }
}
