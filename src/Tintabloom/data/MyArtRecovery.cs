using System.Globalization;
using Tintabloom.Engine;
using Tintabloom.Engine.IO;

namespace Tintabloom.Data;

/// <summary>
/// Rebuilds the works list when "my_art.json" could not be read. The works themselves are still in the data
/// directory: every started picture has its progress file and every finished one its work image. Their records
/// are taken from what the damaged file still holds whole, then from the local lists (cached category lists,
/// bonus and imported pictures); a work whose record is nowhere local (a daily picture) waits for the list that
/// has it (<see cref="AdoptFrom"/>). Its progress is kept either way.
/// </summary>
public static class MyArtRecovery
{
    // Works found by their files: when their files were last written, and which still wait for a record.
    private static readonly Dictionary<int, DateTime> fileTimes = new();
    private static readonly HashSet<int> waiting = new();

    /// <summary>The works list rebuilt from the damaged text (null when none could be read) and the work files.</summary>
    public static GameDataList Rebuild(string? damagedText)
    {
        var works = new List<GameData>();
        var listed = new HashSet<int>();
        foreach (var g in JsonSalvage.Items<GameData>(damagedText, nameof(GameDataList.dataList)))
            if (g.itemKind != GameData.ITEM_KIND_MONTH && g.itemKind != GameData.ITEM_KIND_PACK && listed.Add(g.itemID))
                works.Add(g);
        int salvaged = works.Count;

        var records = LocalRecords();
        int missing = 0;
        lock (waiting)
        {
            waiting.Clear();
            fileTimes.Clear();
        }
        foreach (var (id, time) in WorkFilesNewestFirst())
        {
            if (listed.Contains(id)) continue;
            lock (waiting) fileTimes[id] = time;
            if (!records.TryGetValue(id, out var record))
            {
                missing++;
                lock (waiting) waiting.Add(id);
                continue;
            }
            var work = record.Clone();
            work.isFinished = GlobalData.IsGameFinished(id);
            works.Add(work);
            listed.Add(id);
        }
        Log.Warn($"my arts rebuilt: {salvaged} works from the damaged list, {works.Count - salvaged} from their files"
                 + (missing > 0 ? $", {missing} waiting for their record" : ""));
        return new GameDataList { dataList = works };
    }

    /// <summary>
    /// Puts back the rebuilt works still waiting whose records the list holds (the daily pictures, once loaded), in
    /// the order of their files among the others found by them, and writes the works list. False when none was waiting there.
    /// </summary>
    public static bool AdoptFrom(IEnumerable<GameData> list)
    {
        var works = GlobalData.myArtDataList.dataList;
        bool adopted = false;
        lock (waiting)
        {
            if (waiting.Count == 0) return false;
            foreach (var g in list)
            {
                if (g == null || g.itemKind == GameData.ITEM_KIND_MONTH || string.IsNullOrEmpty(g.pieceUrl) || !waiting.Remove(g.itemID)) continue;
                if (works.Exists(w => w != null && w.itemID == g.itemID)) continue;
                var work = g.Clone();
                work.isFinished = GlobalData.IsGameFinished(g.itemID);
                var time = fileTimes[g.itemID];
                // Before the first work found by older files; works read from the damaged list stay in front.
                int at = works.FindIndex(w => w != null && fileTimes.TryGetValue(w.itemID, out var t) && t < time);
                works.Insert(at < 0 ? works.Count : at, work);
                adopted = true;
            }
        }
        if (adopted)
        {
            Log.Info("my arts: works waiting for their record were put back");
            GlobalData.WriteLocal(GlobalData.MY_ART_FILE, GlobalData.myArtDataList, byteOrderMark: true);
        }
        return adopted;
    }

    /// <summary>Ids of the pictures with a progress file or a finished work, the most recently written first.</summary>
    private static List<(int Id, DateTime Time)> WorkFilesNewestFirst()
    {
        var prefixes = new[] { GameData.GetFinishedPieceUrl(0)[..^1], GameData.GetFinishedWork(0)[..^1] };
        var newest = new Dictionary<int, DateTime>();
        try
        {
            foreach (var file in new DirectoryInfo(PersistentData.Path).EnumerateFiles())
                foreach (var prefix in prefixes)
                {
                    if (!file.Name.StartsWith(prefix, StringComparison.Ordinal)) continue;
                    if (!int.TryParse(file.Name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) continue;
                    var time = file.LastWriteTimeUtc;
                    if (!newest.TryGetValue(id, out var known) || time > known) newest[id] = time;
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"my arts: the data directory could not be listed: {e.Message}");
        }
        return newest.OrderByDescending(p => p.Value).ThenBy(p => p.Key).Select(p => (p.Key, p.Value)).ToList();
    }

    /// <summary>Picture records kept on this machine, by id: imported pictures, bonus pictures, cached category lists.</summary>
    private static Dictionary<int, GameData> LocalRecords()
    {
        var records = new Dictionary<int, GameData>();
        // An imported picture's files are in its folder; a catalogue record without its piece's address opens nothing.
        void Add(IEnumerable<GameData> list)
        {
            foreach (var g in list)
                if (g != null && g.itemKind != GameData.ITEM_KIND_MONTH && g.itemKind != GameData.ITEM_KIND_PACK
                    && (ImportedPictures.IsImported(g.itemID) || !string.IsNullOrEmpty(g.pieceUrl)))
                    records.TryAdd(g.itemID, g);
        }
        Add(ImportedPictures.list.dataList);
        Add(GlobalData.localBonusDataList.dataList);
        try
        {
            foreach (var file in new DirectoryInfo(PersistentData.Path).EnumerateFiles("data_*"))
            {
                if (!int.TryParse(file.Name.AsSpan("data_".Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) continue;
                try
                {
                    if (CatalogueDocument.TryParse<GameDataList>(Util.ReadCompressFile(file.FullName), out var list)) Add(list.dataList);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
                {
                    Log.Warn($"my arts: the cached list {file.Name} could not be read: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"my arts: the data directory could not be listed: {e.Message}");
        }
        return records;
    }
}
