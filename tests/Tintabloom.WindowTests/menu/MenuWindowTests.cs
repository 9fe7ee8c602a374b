/*
 * Opens the main menu in a real window and checks it through both its layout values and the pixels
 * of saved screenshots. The constructor resets the player state onto a fresh data directory and
 * the fixture's server, so it runs before any host exists. Each test first calls Display.Require,
 * then OpenLong, which drives frames by hand until Settled holds and the long category is listed.
 * Nothing moves between calls to Frame or Frames, so each change to the menu is followed by frames
 * before it is checked.
 */
using System.Diagnostics;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Menu;
using Tintabloom.Shell;
using Tintabloom.Tests;
using Tintabloom.Tests.Menu;

namespace Tintabloom.WindowTests.Menu;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so classes sharing this name take
/// turns at the window and at the static player state.
/// </summary>
[Collection("window")]
public sealed class MenuWindowTests : IClassFixture<MenuFixture>, IDisposable
{
    private readonly MenuFixture fixture;
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own directory. The
    /// initializer runs before the constructor body, which hands the path to Reset.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("tb-menu-window-").FullName;
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public MenuWindowTests(MenuFixture fixture, Xunit.Abstractions.ITestOutputHelper output)
    {
        this.fixture = fixture;
        this.output = output;
        PlayerMachine.Reset(dataDir, fixture.Server.BaseUrl, menu: true);
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // is swallowed; other exceptions still surface.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// True once the menu can be compared with expected pixels: curtain gone, no dialog, scrolling
    /// enabled, no image load pending and a texture on the active cells. Month cells are let
    /// through before gameData is read, and the BAD_THUMB item is exempt so that the wait does not
    /// hang on its picture.
    /// </summary>
    private static bool Settled(MainMenuController m) =>
        m.isReady && m.curtain.Opacity <= 0.01f && !DialogManager.IsDialogVisible() && m.verticalListView.enableScroll
        && m.verticalListView.currentLoadImageTask.Count == 0
        && m.verticalListView.ActiveCells.Where(c => c.kind != CellKind.Month && c.gameData.itemID != MenuFixture.BAD_THUMB).All(c => c.imgThumb?.Texture != null);

    // The menu in a window of that size, settled on the long category with its thumbnails.
    private static MainMenuController OpenLong(RaylibHost host, int width, int height)
    {
        host.Screens.Register(0, () => new MainMenuController());
        host.Screens.Load(0);
        host.Frame();
        host.Resize(width, height);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 20 && !(host.Screens.Current is MainMenuController m && Settled(m))) host.Frame();
        var menu = Assert.IsType<MainMenuController>(host.Screens.Current);
        Assert.True(Settled(menu), "the menu did not settle with its thumbnails");
        // Settled can still be true for the previous list just after the click, so the next wait
        // also asks for the long category's item count.
        menu.OnCategoryItemClicked(menu.categoryItems[2]);
        sw.Restart();
        while (sw.Elapsed.TotalSeconds < 20 && !(menu.verticalListView.Count == MenuFixture.LONG && Settled(menu))) host.Frame();
        Assert.True(Settled(menu), "the long category did not settle with its thumbnails");
        return menu;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void The_menu_shows_its_bar_categories_and_thumbnails(int width, int height)
    {
        Display.Require();
        using var host = new RaylibHost { MouseEnabled = false };
        var menu = OpenLong(host, width, height);
        host.Frames(30);
        var path = Display.ShotPath($"menu-{width}x{height}");
        host.Screenshot(path);
        output.WriteLine($"screenshot: {path}");
        var px = Display.Load(path);
        // Root.Scale turns layout units into window pixels, the unit in which ScreenRect and the
        // screenshot are read here.
        float scale = host.Screens.Current!.Root.Scale;

        // White page, the selected chip and tab in the accent, each shown picture's colour inside its card.
        Display.Near(Theme.Background, px(4, (int)(height * 0.6f)), where: "background");
        var chip = menu.categoryItems[2].ScreenRect;
        Display.Near(Theme.Accent, px((int)(chip.X + 8 * scale + 4), (int)chip.Center.Y), 20, "selected category");
        int shown = 0;
        foreach (var cell in menu.verticalListView.ActiveCells.Where(c => c.kind == CellKind.Medium && c.gameData.itemID != MenuFixture.BAD_THUMB))
        {
            var r = cell.imgThumb!.ScreenRect;
            // Cells that touch the top panel, the bottom bar or the right edge are skipped, with 4
            // pixels to spare, because their centre might show something else.
            if (r.Y < menu.topPanel.ScreenRect.YMax + 4 || r.YMax > height - BottomBar.HEIGHT * scale - 4 || r.XMax > width) continue;
            int id = cell.gameData.itemID;
            // The expected colour comes from the id alone, each product keeping its low eight
            // bits: id 10 gives 370, 910 and 530, hence 114, 142 and 18.
            var expected = new Color32((byte)(id * 37), (byte)(id * 91), (byte)(id * 53), 255);
            Display.Near(expected.ToColor(), px((int)r.Center.X, (int)r.Center.Y), 16, $"picture {id}");
            shown++;
        }
        // Without this count the loop could skip each cell and still pass. The limit is 4 in
        // landscape and 2 in portrait.
        Assert.True(shown >= (width > height ? 4 : 2), $"only {shown} thumbnails fully on screen");
        Assert.True(menu.verticalListView.columns >= (width > height ? 4 : 2));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_menu_follows_the_window_through_resizes()
    {
        Display.Require();
        using var host = new RaylibHost { MouseEnabled = false };
        var menu = OpenLong(host, 540, 960);
        var sw = Stopwatch.StartNew();
        // Scrolling off the top first gives the resizes a place in the list that can be lost.
        menu.verticalListView.ScrollTo(3000);
        host.Frames(10);
        foreach (var (w, h) in new[] { (1280, 800), (800, 600), (400, 1000), (1600, 1000), (540, 960) })
        {
            // Taken before the resize, since the same position can belong to another item once the
            // column count changes.
            var first = menu.verticalListView.listVisibleGameData[menu.verticalListView.FirstVisiblePosition()];
            host.Resize(w, h);
            sw.Restart();
            while (sw.Elapsed.TotalSeconds < 10 && !Settled(menu)) host.Frame();
            // Settled may already hold right after Resize, in which case the loop runs no frame;
            // these ten make sure some pass before measuring.
            host.Frames(10);
            // The checks use the size the host reports, which need not equal the one requested.
            int width = host.ScreenInfo.Width, height = host.ScreenInfo.Height;
            var where = $"at {width}x{height}";
            var path = Display.ShotPath($"menu-resized-{width}x{height}");
            host.Screenshot(path);
            output.WriteLine($"screenshot: {path}");
            var grid = menu.verticalListView;
            // Everything fits across the window: the bars span it, the tabs and the cells stay inside it.
            Assert.True(Math.Abs(menu.topPanel.ScreenRect.Width - width) < 2, $"top panel {menu.topPanel.ScreenRect.Width} wide {where}");
            Assert.True(Math.Abs(menu.pnlBottom.ScreenRect.Width - width) < 2, $"bottom bar {menu.pnlBottom.ScreenRect.Width} wide {where}");
            Assert.True(Math.Abs(menu.pnlBottom.ScreenRect.YMax - height) < 2, $"bottom bar ends at {menu.pnlBottom.ScreenRect.YMax} {where}");
            Assert.All(menu.pnlBottom.buttons, b => Assert.True(b.ScreenRect.X >= -1 && b.ScreenRect.XMax <= width + 1, $"tab {b.ScreenRect} {where}"));
            Assert.All(grid.ActiveCells, c => Assert.True(c.ScreenRect.X >= 0 && c.ScreenRect.XMax <= width, $"cell {c.itemIndex} at {c.ScreenRect} {where}"));
            Assert.True(grid.columns >= (width > height ? 3 : 2), $"{grid.columns} columns {where}");
            // The picture that was first in view is still in view.
            var kept = grid.ActiveCells.FirstOrDefault(c => c.gameData == first);
            Assert.True(kept != null && kept.ScreenRect.YMax > 0 && kept.ScreenRect.Y < height, $"picture {first.itemID} left the view {where}");
        }
        Assert.Empty(host.Errors);
    }
}
