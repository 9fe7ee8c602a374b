/*
 * Drives picture import through the running menu, from input to what the player sees. Start
 * installs the import menu and adds a PictureImporter to the session's host; the tests then inject
 * drops, taps and keys, and step the host until a condition holds. WaitImported waits for the
 * importer to finish and the grid to settle, after which the tests read the result from the
 * importer, the data lists, the grid and the disk. The lists and the file picker override are
 * static, so the class runs in the persistent data collection, whose tests do not run in parallel.
 */
using Tintabloom.Data;
using Tintabloom.Engine.Input;
using Tintabloom.Engine.Platform;
using Tintabloom.Menu;
using Tintabloom.Menu.Import;
using Tintabloom.Shell;
using Tintabloom.Tests.Coloring.ColoringScreen;

namespace Tintabloom.Tests.Menu.Import;

/// <summary>Importing in the real menu: a drop onto the window, "Import a picture" with and without a desktop dialog, refusals, delete.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class ImportFlowTests(MenuFixture fixture) : IClassFixture<MenuFixture>, IDisposable
{
    private readonly string files = Directory.CreateTempSubdirectory("tb-import-files-").FullName;

    /// <summary>
    /// Keeps the grid's order, so tests can check which picture comes first as well as which are
    /// listed.
    /// </summary>
    private static List<int> Shown(MenuSession s) => s.Grid.listVisibleGameData.Select(g => g.itemID).ToList();

    private static MyArtsTab MyArts(MainMenuController m) => (MyArtsTab)m.tabs[2];

    /// <summary>
    /// Installs the menu part and adds the service before the session starts. It is called again
    /// after a Restart, which needs an importer of its own.
    /// </summary>
    private static PictureImporter Start(MenuSession s)
    {
        ImportMenu.Install();
        var importer = s.Host.AddService(new PictureImporter());
        s.Start();
        return importer;
    }

    private static void WaitImported(MenuSession s, PictureImporter importer)
    {
        // LastResult keeps the previous outcome, so this wait only suits the first import of a
        // session; a later one has to compare with the result before it.
        Assert.True(s.StepUntil(() => importer.LastResult != null && !importer.IsBusy, 30), "the import did not end");
        // The outcome is not asserted: this only gives the grid up to five seconds to show My
        // Arts, and the test's own checks decide.
        s.StepUntil(() => s.Grid.enableScroll && !DialogManager.IsDialogVisible() && GlobalGameState.selectedMenuIndex == 2 && Shown(s).Count > 0, 5);
    }

    [Fact]
    public void A_dropped_photo_is_imported_with_progress_and_shows_first_in_my_arts_and_in_my_pictures()
    {
        using var s = new MenuSession(fixture);
        var importer = Start(s);
        // An older work is put in the list first, so that the order check below can tell a new
        // picture placed in front from one added at the end.
        var earlier = fixture.New[6].Clone();
        GlobalData.CacheNewMyArt(earlier);
        int categories = GlobalData.ListCategory.Count;

        s.Host.Input.InjectFileDrop(ImportFixtures.Jpeg(files));
        // Progress can only be seen while the importer is busy, so the test stops here before it
        // waits for the end.
        Assert.True(s.StepUntil(() => importer.IsBusy));
        Assert.True(DialogManager.instance!.progressDialog.Active, "no progress is shown");
        Assert.StartsWith(PictureImporter.PROGRESS_TEXT, DialogManager.instance.progressDialog.lbProgress.Value);
        WaitImported(s, importer);

        var record = importer.LastResult!.Record!;
        Assert.Equal(2, GlobalGameState.selectedMenuIndex);
        Assert.Equal([record.itemID, earlier.itemID], Shown(s));
        Assert.Equal(record.itemID, GlobalData.myArtDataList.dataList[0].itemID);
        Assert.Equal(categories + 1, GlobalData.ListCategory.Count);
        Assert.Equal(ImportedPictures.CATEGORY_TITLE, GlobalData.ListCategory[^1].title);
        // The category has to reach the menu's own items as well as the data list.
        Assert.Equal(ImportedPictures.CATEGORY_TITLE, s.Menu!.categoryItems[^1].category.title);
        Assert.True(s.StepUntil(() => s.Grid.listItemPositions[0].go?.imgThumb?.Texture != null), "the new picture has no thumbnail");

        // The category lists it too.
        s.Menu.SelectTab(0);
        s.Menu.OnCategoryItemClicked(s.Menu.categoryItems[^1]);
        Assert.True(s.StepUntil(() => Shown(s).SequenceEqual([record.itemID]) && s.Grid.enableScroll));

        // A new process finds it again, category and all.
        s.Restart();
        Start(s);
        Assert.Equal(ImportedPictures.CATEGORY_TITLE, GlobalData.ListCategory[^1].title);
        Assert.Equal(record.itemID, ImportedPictures.list.dataList.Single().itemID);
    }

    [Fact]
    public void A_refused_drop_says_why_and_changes_nothing()
    {
        using var s = new MenuSession(fixture);
        var importer = Start(s);
        int categories = GlobalData.ListCategory.Count;
        // Plain text under a png name: the refusal has to come from the content.
        var bad = ImportFixtures.Write(files, "letter.png", "Dear friend"u8.ToArray());

        s.Host.Input.InjectFileDrop(bad);
        Assert.True(s.StepUntil(() => MenuSession.ErrorShown() != null, 10), "no message");

        Assert.Equal(PictureImport.ERROR_NOT_IMAGE, MenuSession.ErrorShown());
        Assert.Empty(ImportedPictures.list.dataList);
        Assert.Empty(GlobalData.myArtDataList.dataList);
        Assert.Equal(categories, GlobalData.ListCategory.Count);
        // The root folder may be missing or present, but it must hold nothing.
        Assert.False(Directory.Exists(ImportedPictures.Root) && Directory.EnumerateFileSystemEntries(ImportedPictures.Root).Any());
    }

    [Fact]
    public void Import_a_picture_asks_the_desktop_and_without_one_takes_a_typed_path()
    {
        using var s = new MenuSession(fixture);
        var importer = Start(s);
        var svg = ImportFixtures.Svg(files);
        try
        {
            // Unavailable stands for a desktop without a file dialog, which makes the button open
            // the typed path dialog instead.
            FilePicker.Override = _ => Task.FromResult(FilePick.Unavailable);
            s.Menu!.SelectTab(2);
            s.StepUntil(() => s.Grid.enableScroll);
            s.Tap(MyArts(s.Menu).btnImport);
            var dialog = s.Menu.overlayLayer.Children.OfType<ImportPathDialog>().Single();
            Assert.True(s.StepUntil(() => dialog.IsShown));
            // Types one character too many and removes it with Backspace, so both text input and
            // key handling are covered. The host steps between key down and key up so that each is
            // handled in its own step.
            s.Host.Input.InjectText(svg + "x");
            s.Host.Step(2);
            s.Host.Input.InjectKeyDown(Key.Backspace);
            s.Host.Step();
            s.Host.Input.InjectKeyUp(Key.Backspace);
            s.Host.Step();
            Assert.Equal(svg, dialog.Value);
            s.Host.Input.InjectKeyDown(Key.Enter);
            s.Host.Step();
            s.Host.Input.InjectKeyUp(Key.Enter);
            WaitImported(s, importer);
            Assert.False(dialog.IsShown);
            // An SVG import gives version 1; the PNG chosen further down gives version 2.
            Assert.Equal(1, importer.LastResult!.Record!.version);

            // With a desktop dialog the chosen file goes straight in; a cancel does nothing.
            FilePicker.Override = _ => Task.FromResult(FilePick.Cancelled);
            s.Tap(MyArts(s.Menu).btnImport);
            // A cancel has no event to wait for, so a few steps pass before checking that nothing
            // began.
            s.Host.Step(5);
            Assert.False(dialog.IsShown);
            Assert.False(importer.IsBusy);
            var png = ImportFixtures.Png(files);
            FilePicker.Override = _ => Task.FromResult(new FilePick(FilePickOutcome.Chosen, png));
            // The SVG's result is still in LastResult, so the wait below looks for a different
            // object rather than for any result.
            var first = importer.LastResult;
            s.Tap(MyArts(s.Menu).btnImport);
            Assert.True(s.StepUntil(() => importer.LastResult != first && !importer.IsBusy, 30));
            Assert.Equal(2, ImportedPictures.list.dataList.Count);
            // The newest import stands first in the list, so index 0 is the PNG.
            Assert.Equal(2, ImportedPictures.list.dataList[0].version);
        }
        finally
        {
            // The override is static and would otherwise answer for the picker in later tests.
            FilePicker.Override = null;
        }
    }

    [Fact]
    public void Deleting_an_imported_picture_in_my_arts_removes_it_and_its_category()
    {
        using var s = new MenuSession(fixture);
        var importer = Start(s);
        s.Host.Input.InjectFileDrop(ImportFixtures.Png(files));
        WaitImported(s, importer);
        var record = importer.LastResult!.Record!;

        // An imported picture always opens the panel, even before it is started: that is where it is deleted.
        Assert.True(s.StepUntil(() => s.Grid.currentLoadImageTask.Count == 0 && !s.Menu!.panelBlockTouchTransparent.Active));
        // The wait above matters: while thumbnails load or the touch blocker is active, the tap
        // might not reach the item.
        s.Tap(s.Grid.listItemPositions[0].go!);
        var overlay = s.Menu!.overlayLayer.FindOfType<ContinueOverlay>()!;
        Assert.True(s.StepUntil(() => overlay.panelContinue.IsPanelContinueVisible()), "the panel did not open");
        s.Host.StepSeconds(0.5);
        s.Tap(overlay.panelContinue.btnDelete);
        s.Host.StepSeconds(0.5);
        Assert.True(overlay.panelConfirmDelete.IsShown);
        Assert.Equal(DialogConfirmDelete.MESSAGE_OWN_PICTURE, ((Engine.UI.Text)overlay.panelConfirmDelete.panelConfirmDelete.Find("message")!).Value);
        s.Tap(overlay.panelConfirmDelete.btnGo);
        // The result is ignored because the assertion below fails with the ids still shown.
        s.StepUntil(() => Shown(s).Count == 0);

        Assert.Empty(Shown(s));
        Assert.False(Directory.Exists(ImportedPictures.FolderOf(record.itemID)));
        // The copies in the data directory have to go as well as the picture's own folder; the
        // name is passed on so a failure says which one stayed.
        Assert.All(ImportedPictures.LocalNames(record.itemID), n => Assert.False(File.Exists(s.PathOf(n)), n));
        Assert.DoesNotContain(GlobalData.ListCategory, ImportedPictures.IsCategory);
        Assert.DoesNotContain(s.Menu.categoryItems, c => ImportedPictures.IsCategory(c.category));
    }

    public void Dispose()
    {
        // A directory that cannot be removed must not fail a test that has passed.
        try { Directory.Delete(files, true); } catch (IOException) { }
    }
}
