using System.Globalization;
using Tintabloom.Engine;
using Tintabloom.Engine.IO;

namespace Tintabloom.Data;

/// <summary>
/// The player's own pictures: each one compiled into "imported/{id}/" of the data directory (the files of a
/// content tree's picture folder) and listed, newest first, in "my_pictures.json". Their ids lie in a range of
/// their own that the catalogue never uses. The coloring screen and the grid take their files from the folder
/// where a catalogue picture's would be downloaded.
/// </summary>
public static class ImportedPictures
{
    /// <summary>The folder of the compiled pictures inside the data directory.</summary>
    public const string FOLDER = "imported";

    /// <summary>The list of imported pictures (a picture list like "my_art.json").</summary>
    public const string LIST_FILE = "my_pictures.json";

    /// <summary>First id of an imported picture; the catalogue's ids (pictures, packs, pages, daily dates) stay below.</summary>
    public const int ID_BASE = 1_000_000_000;

    /// <summary>End of the id range (exclusive).</summary>
    public const int ID_END = 2_000_000_000;

    /// <summary>The id of the local "My pictures" category, which no server category uses.</summary>
    public const int CATEGORY_ID = -14;

    /// <summary>The title of that category.</summary>
    public const string CATEGORY_TITLE = "My pictures";

    /// <summary>The imported pictures, newest first.</summary>
    public static GameDataList list = new();

    /// <summary>True for an id of the imported range.</summary>
    public static bool IsImported(int itemID) => itemID >= ID_BASE && itemID < ID_END;

    /// <summary>The folder of all imported pictures.</summary>
    public static string Root => Path.Combine(PersistentData.Path, FOLDER);

    /// <summary>The folder of one imported picture; only ids of the imported range have one.</summary>
    public static string FolderOf(int itemID)
    {
        if (!IsImported(itemID)) throw new ArgumentOutOfRangeException(nameof(itemID), itemID, "not an imported picture's id");
        return Path.Combine(Root, itemID.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Reads the list; records outside the id range or without their folder are left out. Staging folders of
    /// imports cut short (the game quit or crashed while compiling) are removed: they hold a copy of the file.
    /// </summary>
    public static void Load()
    {
        list = GlobalData.ReadLocal<GameDataList>(LIST_FILE) ?? new();
        list.dataList.RemoveAll(g => g == null || !IsImported(g.itemID) || !Directory.Exists(FolderOf(g.itemID)));
        RemoveStaging();
    }

    /// <summary>The id of the import compiling now (its staging folder is in use), or 0.</summary>
    public static volatile int importing;

    private static void RemoveStaging()
    {
        try
        {
            if (!Directory.Exists(Root)) return;
            foreach (var dir in Directory.GetDirectories(Root, "*.staging"))
            {
                if (importing != 0 && dir == FolderOf(importing) + ".staging") continue;
                try
                {
                    Directory.Delete(dir, true);
                    Log.Info($"removed {Path.GetFileName(dir)}, left by an import that did not finish");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warn($"could not remove {Path.GetFileName(dir)}: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"imported pictures: {e.Message}");
        }
    }

    /// <summary>An id no picture, folder or local file uses yet.</summary>
    public static int NextId()
    {
        int id = Math.Max(ID_BASE, list.dataList.Count == 0 ? ID_BASE : list.dataList.Max(g => g.itemID) + 1);
        while (id < ID_END && Taken(id)) id++;
        if (id >= ID_END) throw new InvalidOperationException("no free id for an imported picture");
        return id;
    }

    private static bool Taken(int id) =>
        list.dataList.Exists(g => g.itemID == id) || GlobalData.myArtDataList.dataList.Exists(g => g != null && g.itemID == id)
        || Directory.Exists(FolderOf(id)) || Directory.Exists(FolderOf(id) + ".staging")
        || LocalNames(id).Any(n => File.Exists(PersistentData.PathOf(n)));

    /// <summary>Puts a new picture at the top of the list and writes it.</summary>
    public static void Add(GameData record)
    {
        list.dataList.RemoveAll(g => g.itemID == record.itemID);
        list.dataList.Insert(0, record);
        GlobalData.WriteLocal(LIST_FILE, list);
    }

    /// <summary>
    /// Removes an imported picture for good: its folder, every local file of it (downloaded copies, progress,
    /// thumbnail, finished work) and its entry in the list. False when some file could not be deleted (logged).
    /// </summary>
    public static bool Remove(int itemID)
    {
        if (!IsImported(itemID)) return false;
        bool all = true;
        foreach (var name in LocalNames(itemID))
        {
            try
            {
                File.Delete(PersistentData.PathOf(name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"imported picture {itemID}: {name} not deleted: {e.Message}");
                all = false;
            }
        }
        try
        {
            if (Directory.Exists(FolderOf(itemID))) Directory.Delete(FolderOf(itemID), true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"imported picture {itemID}: its folder was not deleted: {e.Message}");
            all = false;
        }
        if (list.dataList.RemoveAll(g => g.itemID == itemID) > 0) GlobalData.WriteLocal(LIST_FILE, list);
        return all;
    }

    /// <summary>Every local file name a picture can have in the data directory.</summary>
    public static string[] LocalNames(int itemID) =>
    [
        GameData.GetThumbUrl(itemID), GameData.GetImageUrl(itemID), GameData.GetMapUrl(itemID), GameData.GetPieceUrl(itemID),
        GameData.GetFinishedPieceUrl(itemID), GameData.GetFinishedWork(itemID), GameData.GetOriginImage(itemID),
    ];

    /// <summary>
    /// Copies the compiled file behind a local name of an imported picture into place (atomically), as a
    /// download would. False when the name is not one of the picture's content files or the file is missing.
    /// </summary>
    public static bool Supply(GameData record, string localName)
    {
        if (!IsImported(record.itemID)) return false;
        string? file = localName == record.GetPieceUrl() ? "piece.json.gz"
            : localName == record.GetMapUrl() ? (record.IsVersion2 ? "map.png" : "map.json.gz")
            : localName == record.GetImageUrl() ? "image.png"
            : localName == record.GetOriginImage() ? "origin.png"
            : localName == record.GetThumbUrl() ? "thumb.png"
            : null;
        if (file == null) return false;
        var source = Path.Combine(FolderOf(record.itemID), file);
        if (!File.Exists(source)) return false;
        AtomicFile.WriteAllBytes(PersistentData.PathOf(localName), File.ReadAllBytes(source));
        return true;
    }

    /// <summary>The local "My pictures" category.</summary>
    public static Category MakeCategory() => new() { title = CATEGORY_TITLE, categoryID = CATEGORY_ID };

    /// <summary>True for the local "My pictures" category.</summary>
    public static bool IsCategory(Category? c) => c != null && c.categoryID == CATEGORY_ID && c.requestUrl == null;
}
