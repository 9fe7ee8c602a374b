/*
 * Walks the menu in one window through the banner pager, the daily tab, My Arts under both filters
 * and the continue panel, comparing screenshot pixels with theme colours and with the colour
 * derived from each picture's id. The steps depend on their order, since each starts from the tab
 * and list the previous one left. Every step follows the same path: act on the menu, pump frames
 * through Until, take a Shot, then sample it with At or Edge. Works are stored before the host is
 * created, so the menu finds them when it loads.
 */
using System.Diagnostics;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Engine.UI;
using Tintabloom.Menu;
using Tintabloom.Shell;
using Tintabloom.Tests;
using Tintabloom.Tests.Menu;

namespace Tintabloom.WindowTests.Menu;

/// <summary>Screenshots of the banner pager, the daily tab, My Arts under both filters and the continue panel.</summary>
[Collection("window")]
public sealed class WorksWindowTests : IClassFixture<MenuFixture>, IDisposable
{
    private readonly MenuFixture fixture;
    /// <summary>
    /// Created before the constructor body runs, which passes it to Reset; StoreWorks then writes
    /// below the persistent data path.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("tb-works-window-").FullName;
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public WorksWindowTests(MenuFixture fixture, Xunit.Abstractions.ITestOutputHelper output)
    {
        this.fixture = fixture;
        this.output = output;
        PlayerMachine.Reset(dataDir, fixture.Server.BaseUrl, menu: true);
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Mirrors how a picture's colour follows from its id. The byte casts keep the low eight bits,
    /// so id 7 gives 259, 637 and 371, hence 3, 125 and 115.
    /// </summary>
    private static Color32 ThumbColour(int id) => new((byte)(id * 37), (byte)(id * 91), (byte)(id * 53), 255);

    /// <summary>
    /// Besides finished loads and textures, this waits for the transparent touch blocker to go.
    /// Month cells and the BAD_THUMB item are exempt from the texture check, as waiting for them
    /// could use up the time limit.
    /// </summary>
    private static bool GridSettled(MainMenuController m) =>
        m.isReady && m.curtain.Opacity <= 0.01f && !DialogManager.IsDialogVisible() && m.verticalListView.enableScroll
        && !m.panelBlockTouchTransparent.Active && m.verticalListView.currentLoadImageTask.Count == 0
        && m.verticalListView.ActiveCells.Where(c => c.kind != CellKind.Month && c.gameData.itemID != MenuFixture.BAD_THUMB).All(c => c.imgThumb?.Texture != null);

    /// <summary>
    /// Pumps frames for up to 20 seconds, or none if the condition already holds. The condition is
    /// evaluated again for the assertion, so it must have no side effects.
    /// </summary>
    private static void Until(RaylibHost host, Func<bool> condition, string what)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 20 && !condition()) host.Frame();
        Assert.True(condition(), what);
    }

    /// <summary>
    /// The returned function reads the picture just saved, whereas At and Edge take a node's
    /// present rectangle. Sample before pumping more frames, or the two may no longer match.
    /// </summary>
    private Func<int, int, Color32> Shot(RaylibHost host, string name)
    {
        var path = Display.ShotPath(name);
        host.Screenshot(path);
        output.WriteLine($"screenshot: {path}");
        return Display.Load(path);
    }

    private static Color32 At(Func<int, int, Color32> px, Node n) => px((int)n.ScreenRect.Center.X, (int)n.ScreenRect.Center.Y);

    /// <summary>A point just inside the left edge of a node, clear of its centred label.</summary>
    private static Color32 Edge(Func<int, int, Color32> px, Node n, float along = 0.1f) => px((int)(n.ScreenRect.X + n.ScreenRect.Width * along), (int)n.ScreenRect.Center.Y);

    /// <summary>Two works in progress and a finished one, stored as the coloring screen leaves them.</summary>
    private void StoreWorks()
    {
        // Two unfinished works and one finished are what the counts of 2 and 1 under the My Arts
        // filters rest on.
        foreach (var (g, finished) in new[] { (fixture.New[5], true), (fixture.New[6], false), (fixture.New[8], false) })
        {
            // Cloned because the fixture is shared by the test cases, and setting isFinished on
            // its own item would carry over to the next one.
            var w = g.Clone();
            w.isFinished = finished;
            GlobalData.CacheNewMyArt(w);
            if (finished) GlobalData.CacheNewGame(w);
            // An empty piece list is enough here, as the test looks at the works in the menu and
            // does not open one.
            File.WriteAllText(PersistentData.PathOf(w.GetFinishedPieceUrl()), "{\"dataList\":[]}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void Pager_daily_tab_my_arts_and_continue_panel_show_in_the_window(int width, int height)
    {
        Display.Require();
        StoreWorks();
        using var host = new RaylibHost { MouseEnabled = false };
        host.Screens.Register(0, () => new MainMenuController());
        host.Screens.Register(1, () => new GameController());
        host.Screens.Load(0);
        host.Frame();
        host.Resize(width, height);
        // The cast below relies on this wait, which ends successfully only with the menu as the
        // current screen.
        Until(host, () => host.Screens.Current is MainMenuController m && GridSettled(m), "the menu did not settle");
        var menu = (MainMenuController)host.Screens.Current!;
        var pager = (SnapPagerController)menu.snapPagerController!;
        string size = $"{width}x{height}";

        // 1. The pager: today's daily card first with its picture; after two advances a card is still drawn.
        Until(host, () => pager.pageItems.Count == 2 && pager.pageItems.All(c => c.imageSettled), "the pager cards did not load");
        pager.SuspendLayout();
        host.Frames(10);
        var px = Shot(host, $"works-pager-{size}");
        var daily = pager.pageItems[0];
        Assert.Equal(TopPages.DAILY_ACTION, daily.lbAction.Value);
        Display.Near(ThumbColour(daily.pageItem!.ItemID).ToColor(), At(px, daily.imageThumb), 16, "daily card picture");
        // With two cards in the ring, two steps of -1 lead back to the starting card, so the daily
        // picture is expected in the centre again. Each snap is finished before the next begins.
        for (int i = 0; i < 2; i++)
        {
            pager.AsyncCenterPage(-1);
            Until(host, () => !pager.m_CenterProgress, "the pager did not snap");
        }
        host.Frames(5);
        px = Shot(host, $"works-pager-advanced-{size}");
        Display.Near(ThumbColour(daily.pageItem.ItemID).ToColor(), At(px, pager.CenterCard!.imageThumb), 16, "daily card picture after going round the ring");
        Display.Near(Theme.Accent, Edge(px, pager.CenterCard.lbAction), 20, "action pill of the centred card");

        // 2. The daily tab: the month header, then today's and yesterday's pictures (tomorrow's is not out).
        menu.SelectTab(1);
        // The count is part of the condition because the grid may still look settled with the
        // previous tab's cells. Three entries are one month header and two pictures.
        Until(host, () => GridSettled(menu) && menu.verticalListView.Count == 3, "the daily tab did not settle");
        host.Frames(20);
        px = Shot(host, $"works-daily-{size}");
        // The month header has no picture to compare, so it is dropped before the two remaining
        // cells are sampled.
        var cells = menu.verticalListView.ActiveCells.Where(c => c.kind != CellKind.Month).ToList();
        Assert.Equal(2, cells.Count);
        foreach (var c in cells) Display.Near(ThumbColour(c.gameData.itemID).ToColor(), At(px, c.imgThumb!), 16, $"daily picture {c.gameData.itemID}");

        // 3. My Arts under both filters: the marker under the chosen label, the works' pictures.
        var tab = (MyArtsTab)menu.tabs[2];
        menu.SelectTab(2);
        Until(host, () => GridSettled(menu) && menu.verticalListView.Count == 2, "My Arts did not settle");
        host.Frames(20);
        px = Shot(host, $"works-myarts-progress-{size}");
        // Edge samples a tenth of the way in from the left, where the button's own colour shows
        // and not its label.
        Display.Near(Theme.Accent, Edge(px, tab.pnlMyArtTitle.btnLeft), 20, "marker under in progress");
        foreach (var c in menu.verticalListView.ActiveCells) Display.Near(ThumbColour(c.gameData.itemID).ToColor(), At(px, c.imgThumb!), 16, $"work {c.gameData.itemID}");
        // Switches to the finished filter, and the count falling from 2 to 1 tells that the new
        // list has replaced the old one.
        tab.OnButtonRightClicked();
        Until(host, () => GridSettled(menu) && menu.verticalListView.Count == 1, "the finished filter did not settle");
        host.Frames(20);
        px = Shot(host, $"works-myarts-finished-{size}");
        Display.Near(Theme.Accent, Edge(px, tab.pnlMyArtTitle.btnRight), 20, "marker under finished");
        // Checks the other half of the switch: the left button must have lost the accent, not just
        // the right one gained it.
        Display.Near(Theme.Surface, Edge(px, tab.pnlMyArtTitle.btnLeft), 12, "in progress not chosen");

        // 4. The continue panel over the grid.
        var overlay = menu.overlayLayer.FindOfType<ContinueOverlay>()!;
        // The finished filter is still active, so the first cell is the finished work and the
        // panel opens for that one.
        menu.OnItemSelected(0, menu.verticalListView.ActiveCells.First());
        Until(host, () => overlay.panelContinue.IsPanelContinueVisible(), "the continue panel did not open");
        // The panel counts as visible before it need be at rest, so more frames pass before its
        // position and colours are read.
        host.Frames(40);
        px = Shot(host, $"works-continue-{size}");
        Display.Near(Theme.Accent, Edge(px, overlay.panelContinue.btnContinue, 0.25f), 20, "continue button");
        Display.Near(Theme.Card, At(px, overlay.panelContinue.lbTitle), 40, "sheet");
        // The delete button must end inside the window and the sheet must start below the top
        // third, which is 320 pixels for a height of 960.
        Assert.True(overlay.panelContinue.btnDelete.ScreenRect.YMax <= height && overlay.panelContinue.sheet.ScreenRect.Y > height / 3f, "the sheet stands at the bottom with all its buttons on screen");
        Assert.Empty(host.Errors);
    }
}
