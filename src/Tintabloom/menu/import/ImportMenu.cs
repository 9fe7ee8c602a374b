using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Platform;
using Tintabloom.Media;

namespace Tintabloom.Menu.Import;

/// <summary>
/// Puts importing into every main menu: "Import a picture" of My Arts asks the desktop's file dialog (or the
/// path dialog where there is none), a new picture shows at once in My Arts and "My pictures", and deleting an
/// imported picture takes it out of both.
/// </summary>
public static class ImportMenu
{
    private static bool installed;

    /// <summary>File types offered by the file dialog.</summary>
    public static readonly string[] Patterns = ["*.png", "*.jpg", "*.jpeg", "*.svg"];

    /// <summary>Attaches the feature to each menu as it is built (once per process).</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        MainMenuController.Built += Attach;
    }

    /// <summary>Wires the feature into one menu screen.</summary>
    public static void Attach(MainMenuController menu)
    {
        var dialog = new ImportPathDialog();
        menu.overlayLayer.Children.Add(dialog);
        menu.escapeHandlers.Add(dialog.OnEscape);
        dialog.ImportRequested += path => PictureImporter.instance?.Import(path);
        if (menu.tabs.OfType<MyArtsTab>().FirstOrDefault() is { } myArts)
            myArts.ImportClicked += () => _ = menu.Run(ct => AsyncChooseFile(dialog, ct), nameof(AsyncChooseFile));

        Action<GameData> added = record => OnPictureAdded(menu, dialog);
        Action<int> deleted = id => OnPictureDeleted(menu, id);
        PictureImporter.PictureAdded += added;
        WorkDeletion.WorkDeleted += deleted;
        dialog.Destroyed += _ =>
        {
            PictureImporter.PictureAdded -= added;
            WorkDeletion.WorkDeleted -= deleted;
        };
    }

    /// <summary>The desktop's file dialog; the path dialog when the desktop has none.</summary>
    public static async Task AsyncChooseFile(ImportPathDialog dialog, CancellationToken ct)
    {
        SoundManager.PlayButtonClicked();
        if (PictureImporter.instance is not { } importer) return;
        var pick = await FilePicker.AsyncPick(ImportPathDialog.TITLE, "Pictures", Patterns, ct);
        switch (pick.Outcome)
        {
            case FilePickOutcome.Chosen:
                importer.Import(pick.Path!);
                break;
            case FilePickOutcome.Unavailable:
                dialog.Show();
                break;
        }
    }

    /// <summary>
    /// A picture was imported: the path dialog goes, the "My pictures" chip appears when it was missing, and My
    /// Arts shows its works in progress with the new one first.
    /// </summary>
    public static void OnPictureAdded(MainMenuController menu, ImportPathDialog dialog)
    {
        if (menu.IsCleanedUp) return;
        dialog.Hide();
        SyncCategory(menu);
        // "My pictures" on show in the library lists the new picture when the library shows again.
        if (IsMyPicturesSelected()) GlobalData.ListGameData.Clear();
        GlobalGameState.selectedMyArtIndex = 0;
        menu.SelectTab(2);
    }

    /// <summary>An imported picture was deleted: it leaves "My pictures", whose chip goes with its last picture.</summary>
    public static void OnPictureDeleted(MainMenuController menu, int itemID)
    {
        if (!ImportedPictures.IsImported(itemID) || menu.IsCleanedUp) return;
        int removed = GlobalData.ListGameData.RemoveAll(g => g.itemID == itemID);
        bool showing = IsMyPicturesSelected() && GlobalGameState.selectedMenuIndex == 0;
        SyncCategory(menu);
        if (removed > 0 && showing && IsMyPicturesSelected())
            _ = menu.ShowGridList(GlobalData.ListGameData, menu.LibraryTopSpace, hideColored: true);
    }

    private static bool IsMyPicturesSelected()
    {
        int i = GlobalGameState.selectedCategoryIndex;
        return i >= 0 && i < GlobalData.ListCategory.Count && ImportedPictures.IsCategory(GlobalData.ListCategory[i]);
    }

    /// <summary>
    /// Adds the "My pictures" category at the end while there are imported pictures and takes it out when there
    /// are none; the category bar is rebuilt when that changed.
    /// </summary>
    public static void SyncCategory(MainMenuController menu)
    {
        if (!SyncCategoryList(GlobalData.ListCategory)) return;
        int selected = GlobalGameState.selectedCategoryIndex;
        if (selected >= GlobalData.ListCategory.Count)
        {
            // The chip of the category on show went: the first category takes its place.
            GlobalGameState.selectedCategoryIndex = selected = 0;
            GlobalData.ListGameData.Clear();
            if (GlobalData.ListCategory.Count > 0 && GlobalGameState.selectedMenuIndex == 0) menu.LoadGameDataForCategory(GlobalData.ListCategory[0]);
        }
        menu.LoadCategoryUI();
        menu.SelectCategoryAtIndex(selected);
        Log.Info($"menu: the \"{ImportedPictures.CATEGORY_TITLE}\" category is {(GlobalData.ListCategory.Exists(ImportedPictures.IsCategory) ? "shown" : "gone")}");
    }

    /// <summary>Brings the list in step with the imported pictures; true when it changed.</summary>
    public static bool SyncCategoryList(List<Category> categories)
    {
        bool want = ImportedPictures.list.dataList.Count > 0;
        int at = categories.FindIndex(ImportedPictures.IsCategory);
        if (want == at >= 0) return false;
        if (want) categories.Add(ImportedPictures.MakeCategory());
        else categories.RemoveAt(at);
        return true;
    }
}
