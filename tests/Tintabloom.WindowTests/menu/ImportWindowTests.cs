/*
 * Drops a generated PNG onto a real window showing the main menu and follows it through the
 * import. The test waits for the importer to become busy and photographs the progress dialog, then
 * waits for the new cell in the list and compares its pixels with the thumbnail file on disk.
 * Until steps the frames in between, so menu, importer and image loading advance only while it or
 * host.Frames runs.
 */
using System.Diagnostics;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Menu;
using Tintabloom.Menu.Import;
using Tintabloom.Shell;
using Tintabloom.Tests;
using Tintabloom.Tests.Menu;
using Tintabloom.Tests.Menu.Import;

namespace Tintabloom.WindowTests.Menu;

/// <summary>A picture file dropped onto the real window: progress, then the new picture first in My Arts with its thumbnail.</summary>
[Collection("window")]
public sealed class ImportWindowTests : IClassFixture<MenuFixture>, IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("tb-import-window-").FullName;
    /// <summary>
    /// Kept apart from dataDir, so the dropped file comes from outside the player's data.
    /// </summary>
    private readonly string files = Directory.CreateTempSubdirectory("tb-import-window-files-").FullName;
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public ImportWindowTests(MenuFixture fixture, Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        PlayerMachine.Reset(dataDir, fixture.Server.BaseUrl, menu: true);
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        // Has its own try, so a failure on the first folder doesn't leave this one behind.
        try { Directory.Delete(files, true); } catch (IOException) { }
    }

    private static void Until(RaylibHost host, Func<bool> condition, string what)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 30 && !condition()) host.Frame();
        Assert.True(condition(), what);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void A_dropped_picture_shows_its_progress_then_its_thumbnail_first_in_my_arts(int width, int height)
    {
        Display.Require();
        ImportMenu.Install();
        using var host = new RaylibHost { MouseEnabled = false };
        // The reference is kept because IsBusy and LastResult are how the test follows the import.
        var importer = host.AddService(new PictureImporter());
        host.Screens.Register(0, () => new MainMenuController());
        host.Screens.Register(1, () => new GameController());
        host.Screens.Load(0);
        host.Frame();
        // The menu is already loaded and has run a frame, so it has to adapt its layout to the new
        // size.
        host.Resize(width, height);
        Until(host, () => host.Screens.Current is MainMenuController { isReady: true } m && !DialogManager.IsDialogVisible() && m.curtain.Opacity <= 0.01f, "the menu did not settle");
        var menu = (MainMenuController)host.Screens.Current!;
        string size = $"{width}x{height}";

        host.Input.InjectFileDrop(ImportFixtures.Png(files));
        // Catching the busy state first is what lets the next screenshot show the progress dialog.
        Until(host, () => importer.IsBusy, "the drop was not taken");
        host.Frames(2);
        var path = Display.ShotPath($"import-progress-{size}");
        host.Screenshot(path);
        output.WriteLine($"screenshot: {path}");
        Assert.True(DialogManager.instance!.progressDialog.Active);

        // The count is checked before index 0 is read, as the list may still be empty. Pending
        // image loads and open dialogs are waited out because either would spoil the thumbnail's
        // pixels.
        Until(host, () => !importer.IsBusy && importer.LastResult?.Record != null && menu.verticalListView.enableScroll
            && menu.verticalListView.currentLoadImageTask.Count == 0 && menu.verticalListView.listItemPositions.Count > 0
            && menu.verticalListView.listItemPositions[0].go?.imgThumb?.Texture != null && !DialogManager.IsDialogVisible(), "the picture did not show in My Arts");
        host.Frames(30);
        path = Display.ShotPath($"import-myarts-{size}");
        host.Screenshot(path);
        output.WriteLine($"screenshot: {path}");
        var px = Display.Load(path);

        Assert.Equal(2, GlobalGameState.selectedMenuIndex);
        var cell = menu.verticalListView.listItemPositions[0].go!;
        Assert.Equal(importer.LastResult!.Record!.itemID, cell.gameData.itemID);
        // The cell shows the picture's own thumbnail: a point of the drawing has the thumbnail file's colour there.
        var (tw, th, thumb) = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(ImportedPictures.FolderOf(cell.gameData.itemID), "thumb.png")));
        var r = cell.imgThumb!.ScreenRect;
        foreach (var (fx, fy) in new[] { (0.375f, 0.333f), (0.625f, 0.6f) })
        {
            // The decoded rows start at the bottom while fy is measured from the top, hence the
            // flip. For a 300 by 300 thumbnail, (0.375, 0.333) gives column 112 and row 299 - 99 =
            // 200.
            uint p = thumb[(th - 1 - (int)(th * fy)) * tw + (int)(tw * fx)];
            // Red is in the lowest byte, then green, then blue: 0xFF336699 gives 0.6, 0.4 and 0.2.
            // The alpha byte is ignored.
            var expected = new Color((p & 255) / 255f, (p >> 8 & 255) / 255f, (p >> 16 & 255) / 255f);
            Display.Near(expected, px((int)(r.X + r.Width * fx), (int)(r.Y + r.Height * fy)), 24, $"thumbnail at {fx}, {fy}");
        }
    }
}
