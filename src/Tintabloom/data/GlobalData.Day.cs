namespace Tintabloom.Data;

public static partial class GlobalData
{
    /// <summary>
    /// The start-of-day update of the daily statistics, run at every catalogue load (whether or not the
    /// achievements loaded): loads or creates the record; on a new day resets today's count and moves or restarts
    /// the run of active days, and writes the record. A last active day later than today (a clock set back)
    /// counts as a missed day: the run starts again today.
    /// </summary>
    public static void StartOfDayUpdate()
    {
        if (dailyColorData == null) InitDailyColorData();
        var d = dailyColorData!;
        var now = Clock().Date;
        int today = DailyColorData.ToDayNumber(now);
        int yesterday = DailyColorData.ToDayNumber(now.AddDays(-1));
        if (d.endActiveDay == today) return;
        d.finishedToday = 0;
        if (d.endActiveDay == yesterday) d.endActiveDay = today;
        else
        {
            d.startActiveDay = today;
            d.endActiveDay = today;
        }
        SaveDailyColorData();
    }
}
