/*
 * Checks how the menu's top panel and banner cards change between full and compact form with the
 * height of the window. The first test drives a real menu in a MenuSession: it resizes the host,
 * steps a few frames so that the layout settles, and compares the grid with the panel. The second
 * only computes canvas heights and asks TopPanel about them. The third arranges a banner card of
 * its own, outside the menu's pager.
 */
using Tintabloom.Data;
using Tintabloom.Menu;

namespace Tintabloom.Tests.Menu;

/// <summary>The library's top panel in low windows, and the grid under it as the window changes.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class MenuLowWindowTests(MenuFixture fixture) : IClassFixture<MenuFixture>
{
    /// <summary>
    /// Call it with the grid scrolled to its top: it reads the live cell of position 0 and fails
    /// when that position has none.
    /// </summary>
    private static void AssertGridUnderPanel(MainMenuController menu)
    {
        var grid = menu.verticalListView;
        Assert.Equal(menu.LibraryTopSpace, grid.paddingTop);
        var first = grid.listItemPositions[0].go;
        Assert.NotNull(first);
        // Y grows downwards, so a first cell at or past the panel's YMax does not overlap it.
        Assert.True(first!.ScreenRect.Y >= menu.topPanel.ScreenRect.YMax, "the first picture starts under the top panel");
    }

    [Fact]
    public void A_low_window_gets_the_compact_panel_so_pictures_fill_most_of_the_view_and_a_resize_moves_the_grid_with_the_panel()
    {
        using var s = new MenuSession(fixture, 1600, 600);
        var menu = s.Start();
        var panel = menu.topPanel;
        Assert.True(panel.Compact);
        Assert.True(panel.PagerShown);
        Assert.All(((SnapPagerController)menu.snapPagerController!).pageItems, c => Assert.True(c.Compact));
        AssertGridUnderPanel(menu);
        // The pictures get more of the view than the panel does, before any scrolling.
        var view = menu.pnlContent.ScreenRect;
        Assert.True(view.YMax - panel.ScreenRect.YMax > panel.ScreenRect.Height, $"panel {panel.ScreenRect.Height} of {view.Height}");

        s.Host.Resize(540, 960);
        s.Host.Step(3);
        Assert.False(panel.Compact);
        Assert.Equal(TopPanel.HEADER_HEIGHT + TopPanel.PAGER_HEIGHT + TopPanel.BAR_HEIGHT, panel.Height);
        Assert.All(((SnapPagerController)menu.snapPagerController!).pageItems, c => Assert.False(c.Compact));
        AssertGridUnderPanel(menu);

        // Scrolled near the end of a short list, then made low and tall again: the first picture in view stays
        // in view each time (the resize's first frame, laid out at a passing size, must not move the list).
        s.Grid.ScrollTo(s.Grid.MaxScrollY - 200);
        s.Host.Step(3);
        foreach (var (w, h, compact) in new[] { (1600, 600, true), (540, 960, false), (1280, 600, true), (540, 960, false) })
        {
            // Taken before the resize, so that the search below is for the picture that came first
            // at the old size.
            var record = s.Grid.listVisibleGameData[s.Grid.FirstVisiblePosition()];
            s.Host.Resize(w, h);
            s.Host.Step(3);
            Assert.Equal(compact, panel.Compact);
            Assert.Equal(menu.LibraryTopSpace, s.Grid.paddingTop);
            // No match gives null, which the next check reports; two live cells with the same
            // record would throw here.
            var cell = s.Grid.ActiveCells.SingleOrDefault(c => c.gameData == record);
            Assert.True(cell != null, $"{w}x{h}: the picture left the view (now at {s.Grid.ScrollY} of {s.Grid.MaxScrollY}, first {s.Grid.FirstVisiblePosition()}, was {record.itemID} now {s.Grid.listVisibleGameData[s.Grid.FirstVisiblePosition()].itemID})");
            // A live cell is not enough: its centre must also lie inside the window, between 0 and
            // 600 for 1600x600.
            Assert.InRange(cell!.ScreenRect.Center.Y, 0, h);
        }
        Assert.Empty(s.Host.Errors);
    }

    /// <summary>
    /// The canvas height decides, not the pixel height: 1920x1080 is compact while 420x800 is not.
    /// A window of no size, 0x0, counts as full.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(420, 800, false)]
    [InlineData(400, 640, true)]
    [InlineData(800, 600, true)]
    [InlineData(1280, 800, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(0, 0, false)]
    public void The_panel_is_compact_on_a_canvas_lower_than_a_phone_s(int width, int height, bool compact) =>
        Assert.Equal(compact, TopPanel.IsCompactFor(MenuCanvasScale.CanvasHeightFor(width, height)));

    [Fact]
    public void A_compact_banner_card_keeps_a_two_line_title_whole_and_cuts_a_long_subtitle_to_one_line_and_back()
    {
        using var s = new MenuSession(fixture);
        s.Start();
        const string sub = "A new picture to colour every day";
        var card = new UIPageItem { pageItem = new PageItem { Title = "25\nDecember", SubTitle = sub, Action = "PLAY" } };
        card.UpdateCard();
        Assert.Equal(sub, card.lbSubTitle.Value);
        card.pageItem.SubTitle = sub + ", and a pack of them each week";
        card.UpdateCard();
        // Read back from the card and not built from the string, so the check after the return to
        // full form holds even if the full card shortens this text.
        var full = card.lbSubTitle.Value;
        card.Arrange(true);
        Assert.Equal("25\nDecember", card.lbTitle.Value);
        Assert.EndsWith("\u2026", card.lbSubTitle.Value);
        Assert.True(card.lbSubTitle.GetPreferredSize().Y <= UIPageItem.COMPACT_SUBTITLE_HEIGHT);
        Assert.True(card.SizeDelta.Y < UIPageItem.HEIGHT);
        Assert.True(card.lbSubTitle.Value.Length < full.Length);
        // Going back must bring the longer text back, so the compact cut must not replace the
        // source text.
        card.Arrange(false);
        Assert.Equal(full, card.lbSubTitle.Value);
        Assert.Equal(UIPageItem.HEIGHT, card.SizeDelta.Y);
        card.Destroy();
    }
}
