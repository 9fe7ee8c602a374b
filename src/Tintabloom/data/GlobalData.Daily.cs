using Tintabloom.Engine;

namespace Tintabloom.Data;

public static partial class GlobalData
{
    /// <summary>
    /// Brings the daily statistics to today and returns the run of active days. A new day clears the count of
    /// pictures finished today; the run goes on when the last active day was yesterday and starts again today
    /// otherwise, also when the last active day lies after today (a clock set back counts as a missed day).
    /// The record is loaded (or created) first and written only when the day changed.
    /// </summary>
    public static int ProcessStartOfDay()
    {
        if (dailyColorData == null) InitDailyColorData();
        var d = dailyColorData!;
        var now = Clock();
        int today = DailyColorData.ToDayNumber(now);
        if (d.endActiveDay != today)
        {
            int yesterday = DailyColorData.ToDayNumber(now.Date.AddDays(-1));
            d.finishedToday = 0;
            if (d.endActiveDay == yesterday) d.endActiveDay = today;
            else
            {
                if (d.endActiveDay > today) Log.Info($"daily: the last active day {d.endActiveDay} is after today {today}; a new run starts");
                d.startActiveDay = today;
                d.endActiveDay = today;
            }
            SaveDailyColorData();
        }
        return d.GetRunLength();
    }

    /// <summary>
    /// Records a finished picture in the daily statistics, in one pass: the start-of-day update first when the
    /// day changed since it last ran (a finish after midnight), then the daily picture's day in its month and
    /// year (entries created as needed), the distinct finished pictures, today's count (every finish, repeats
    /// too) and the picture's categories. Writes the record unless <paramref name="save"/> is false (the caller
    /// then saves it with its own changes).
    /// </summary>
    public static DailyFinishResult ProcessDailyFinish(GameData game, bool save = true)
    {
        if (dailyColorData == null || dailyColorData.endActiveDay != DailyColorData.ToDayNumber(Clock())) ProcessStartOfDay();
        var d = dailyColorData!;
        var result = new DailyFinishResult { daily = game.IsDaily };
        if (game.IsDaily)
        {
            if (!d.finishedDailyItems.Contains(game.itemID))
            {
                d.finishedDailyItems.Add(game.itemID);
                result.firstDailyFinish = true;
            }
            var year = d.SearchYear(game.year);
            var month = year.SearchMonth(game.month);
            if (result.firstDailyFinish && month.SearchDay(game.day) < 0)
            {
                year.progress++;
                month.days.Add(game.day);
                result.dayCounted = true;
            }
            result.monthDays = month.days.Count;
            result.yearProgress = year.progress;
        }
        if (!d.finishedItems.Contains(game.itemID))
        {
            d.finishedItems.Add(game.itemID);
            d.totalFinished++;
            result.firstFinish = true;
        }
        d.finishedToday++;
        if (game.categoryids != null)
            foreach (var id in game.categoryids)
                if (!d.categorys.Contains(id))
                {
                    d.categorys.Add(id);
                    result.newCategories.Add(id);
                }
        if (save) SaveDailyColorData();
        return result;
    }

    /// <summary>
    /// Keeps the daily pictures up to today: later years, later months of this year and later days of this
    /// month go (the current month's header stays); the pictures left get their finished marks. In place.
    /// </summary>
    public static void DailyFilter(GameDataList list)
    {
        var now = Clock();
        int y = now.Year, m = now.Month, day = now.Day;
        list.dataList.RemoveAll(g => g == null
            || g.year > y
            || (g.year == y && g.month > m)
            || (g.itemKind != GameData.ITEM_KIND_MONTH && g.year == y && g.month == m && g.day > day));
        foreach (var g in list.dataList)
            if (IsGameFinished(g.itemID)) g.isFinished = true;
    }
}
