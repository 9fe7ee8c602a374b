/*
 * Opens imported pictures on the coloring screen, without going through the menu. Each picture is
 * compiled by PictureImport.Run, and the first test also registers it, as the importer would,
 * before a ColoringSession opens it. The tests cover filling and reopening, a picture whose folder
 * has gone, and a file dropped while coloring. The session supplies the host and screen, and the
 * fixture's server records requests, which shows whether a picture came from disk.
 */
using Tintabloom.Data;
using Tintabloom.Engine.IO;
using Tintabloom.Menu.Import;
using Tintabloom.Tests.Coloring.ColoringScreen;

namespace Tintabloom.Tests.Menu.Import;

/// <summary>An imported picture on the coloring screen: it loads from its folder like any picture and can be filled.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class ImportedColoringTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>, IDisposable
{
    private readonly string files = Directory.CreateTempSubdirectory("tb-import-files-").FullName;

    [Theory]
    [InlineData("png")]
    [InlineData("svg")]
    public void An_imported_picture_opens_fills_and_opens_again_after_its_copies_were_cleared(string kind)
    {
        using var s = new ColoringSession(fixture);
        var path = kind == "png" ? ImportFixtures.Png(files) : ImportFixtures.Svg(files);
        var record = PictureImport.Run(path, ImportedPictures.NextId()).Record!;
        PictureImporter.Register(record);

        var screen = s.Open(record.Clone());
        Assert.Null(screen.lastLoadError);
        Assert.True(screen.gamePlaying);
        // Picks the region with the largest bounding box together with its colour, since the
        // colour must be selected before a tap can fill the region.
        var (colour, region) = screen.uiColors.SelectMany(c => c.uiTextRegions.Select(r => (c, r)))
            .MaxBy(p => p.r.region.width * p.r.region.height);
        screen.OnColorSelected(colour.colorButton!);
        var (cx, cy) = region.region.GetCenter();
        // The region's y runs opposite to the canvas tap's y, so it is flipped: a centre at 500 is
        // tapped at 1547.
        s.TapCanvas((int)cx, 2047 - (int)cy);
        Assert.NotEmpty(screen.listFinishedPiece);
        s.Back();

        // The menu clears the copies of older works; the picture's own folder brings them back.
        foreach (var name in new[] { record.GetPieceUrl(), record.GetMapUrl(), record.GetImageUrl(), record.GetOriginImage() })
            File.Delete(PersistentData.PathOf(name));
        var again = s.Open(record.Clone());
        Assert.Null(again.lastLoadError);
        // The file of finished pieces is not among those deleted, so the fill has to survive the
        // reopening.
        Assert.NotEmpty(again.listFinishedPiece);
        // No request may name this id: the files have to come from the picture's folder, not the
        // server.
        Assert.Equal(0, fixture.Server.RequestedPaths.Count(p => p.Contains(record.itemID.ToString(), StringComparison.Ordinal)));
    }

    [Fact]
    public void An_imported_picture_whose_folder_is_gone_ends_in_the_error_dialog()
    {
        using var s = new ColoringSession(fixture);
        var record = PictureImport.Run(ImportFixtures.Png(files), ImportedPictures.NextId()).Record!;
        Directory.Delete(ImportedPictures.FolderOf(record.itemID), true);
        // Play never starts for this picture, so Open must not wait for it.
        var screen = s.Open(record, waitForPlay: false);
        Assert.True(s.StepUntil(() => s.ErrorShown() != null), "no error dialog");
        Assert.False(screen.gamePlaying);
    }

    [Fact]
    public void A_drop_while_a_picture_is_being_colored_imports_nothing_and_says_where_to_go()
    {
        using var s = new ColoringSession(fixture);
        // The instance is static and may be left from another test; null means that no menu is
        // present to receive the drop.
        Tintabloom.Menu.MainMenuController.instance = null;
        s.Open(fixture.Record(1));
        var importer = s.Host.AddService(new PictureImporter());
        s.Host.Input.InjectFileDrop(ImportFixtures.Png(files));
        Assert.True(s.StepUntil(() => Tintabloom.Shell.DialogManager.instance!.Toasts.Any(t => t.lbTitle.Value == PictureImporter.NOT_HERE_TOAST), 5), "no toast");
        Assert.False(importer.IsBusy);
        // No result at all, not even a refusal: the drop never reached the import.
        Assert.Null(importer.LastResult);
        Assert.Empty(ImportedPictures.list.dataList);
    }

    public void Dispose()
    {
        try { Directory.Delete(files, true); } catch (IOException) { }
    }
}
