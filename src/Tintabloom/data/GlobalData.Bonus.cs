namespace Tintabloom.Data;

public static partial class GlobalData
{
    /// <summary>
    /// Puts pictures at the front of the bonus list, in their order, and saves "bonus.json". The list holds each
    /// picture id once: a picture already there moves to its new place. Records without an id are skipped.
    /// Returns how many records were placed.
    /// </summary>
    public static int AddBonusPictures(IEnumerable<GameData?> pictures)
    {
        var fresh = new List<GameData>();
        var ids = new HashSet<int>();
        foreach (var g in pictures)
            if (g != null && g.itemID >= 0 && ids.Add(g.itemID)) fresh.Add(g);
        if (fresh.Count == 0) return 0;
        localBonusDataList.dataList.RemoveAll(g => g == null || ids.Contains(g.itemID));
        localBonusDataList.dataList.InsertRange(0, fresh);
        SaveLocalBonus();
        return fresh.Count;
    }
}
