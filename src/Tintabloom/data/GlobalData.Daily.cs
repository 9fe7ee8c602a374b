namespace Tintabloom.Data;

public static partial class GlobalData
{
    /// <summary>
    /// Keeps the daily pictures up to today: later years, later months of this year and later days of this
    /// month go (the current month's header stays); the pictures left get their finished marks. In place.
    /// </summary>
    public static void DailyFilter(GameDataList list, DateTime now)
    {
        int y = now.Year, m = now.Month, day = now.Day;
        list.dataList.RemoveAll(g => g == null
            || g.year > y
            || (g.year == y && g.month > m)
            || (g.itemKind != GameData.ITEM_KIND_MONTH && g.year == y && g.month == m && g.day > day));
        foreach (var g in list.dataList)
            if (IsGameFinished(g.itemID)) g.isFinished = true;
    }
}
