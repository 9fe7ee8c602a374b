/*
 * Drives the daily activity record in GlobalData with a clock that the tests move by hand. A test
 * sets the now field, calls Restart to stand for a new process, lets StartOfDayUpdate bring the
 * record to that date, and then checks the record in memory or the copy read back from
 * daily_color_local.json. Finish sends a picture through ProcessItem, which updates the counts and
 * the calendar of finished days. The last test leaves that record alone and checks DailyFilter,
 * which takes its date as an argument and its finished marks from the finished list.
 */
using Tintabloom.Data;

namespace Tintabloom.Tests.Data;

/// <summary>
/// GlobalData is static, so this class shares a collection with GlobalDataTests: xUnit runs the
/// classes of one collection one after another, never side by side.
/// </summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class DailyStatisticsTests : LocalFilesFixture
{
    private DateTime now = NOW;

    /// <summary>
    /// The base constructor has already set a clock fixed at NOW; this one replaces it. The lambda
    /// reads the field at each call, so assigning now is enough to move time.
    /// </summary>
    public DailyStatisticsTests() => GlobalData.Clock = () => now;

    private static int Day(DateTime d) => DailyColorData.ToDayNumber(d);

    /// <summary>Opens the app on each date in turn (a new process each time) and gives the record after each start.</summary>
    public static TheoryData<string, string[], int[], int[]> Runs => new()
    {
        // dates opened                                                   start of run after each      run length after each
        { "consecutive days", ["2024-03-14", "2024-03-15", "2024-03-16"], [20240314, 20240314, 20240314], [1, 2, 3] },
        { "twice on one day", ["2024-03-14", "2024-03-14 22:00", "2024-03-15"], [20240314, 20240314, 20240314], [1, 1, 2] },
        { "a missed day", ["2024-03-14", "2024-03-15", "2024-03-17"], [20240314, 20240314, 20240317], [1, 2, 1] },
        { "clock set back", ["2024-03-14", "2024-03-15", "2024-03-08"], [20240314, 20240314, 20240308], [1, 2, 1] },
        { "over a year's end", ["2023-12-31", "2024-01-01", "2024-01-02"], [20231231, 20231231, 20231231], [1, 2, 3] },
        { "over a leap day", ["2024-02-28", "2024-02-29", "2024-03-01"], [20240228, 20240228, 20240228], [1, 2, 3] },
    };

    /// <summary>
    /// A gap or a step back starts a new run of length 1. Run length must count calendar days, not
    /// subtract day numbers: 20240101 - 20231231 is 8870, yet the run is 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void The_run_of_active_days_follows_the_dates_the_app_is_opened(string _, string[] dates, int[] starts, int[] runs)
    {
        for (int i = 0; i < dates.Length; i++)
        {
            now = DateTime.Parse(dates[i], System.Globalization.CultureInfo.InvariantCulture);
            // Restart drops the record held in memory, so the run can only continue from what the
            // previous round saved to disk.
            Restart();
            GlobalData.StartOfDayUpdate();
            var d = GlobalData.dailyColorData!;
            Assert.Equal((starts[i], Day(now), runs[i]), (d.startActiveDay, d.endActiveDay, GlobalData.RunLength(d)));
        }
    }

    private static void Finish(GameData g) => GlobalData.ProcessItem(g, g.IsDaily, finished: true, replay: false, 0, 0, 0);

    [Fact]
    public void A_new_day_clears_todays_count_and_a_second_start_on_the_same_day_writes_nothing()
    {
        GlobalData.StartOfDayUpdate();
        Finish(Game(5));
        Finish(Game(5));
        Assert.Equal(2, GlobalData.dailyColorData!.finishedToday);

        // The file time is pushed back an hour so that a rewrite would show clearly; two writes
        // close together could otherwise carry the same time.
        var stamp = System.IO.File.GetLastWriteTimeUtc(File("daily_color_local.json"));
        System.IO.File.SetLastWriteTimeUtc(File("daily_color_local.json"), stamp.AddHours(-1));
        Restart();
        GlobalData.StartOfDayUpdate();
        Assert.Equal(stamp.AddHours(-1), System.IO.File.GetLastWriteTimeUtc(File("daily_color_local.json")));
        Assert.Equal(2, GlobalData.dailyColorData!.finishedToday);

        // The clock goes back a week, which shows that a different day clears the count, not just
        // a later one. The file is read as well, because the zero must be saved.
        now = NOW.AddDays(-7);
        Restart();
        GlobalData.StartOfDayUpdate();
        Assert.Equal(0, GlobalData.dailyColorData!.finishedToday);
        Assert.Equal(0, GlobalData.ReadLocal<DailyColorData>("daily_color_local.json")!.finishedToday);
    }

    [Fact]
    public void A_finish_after_midnight_brings_the_record_to_the_new_day_first()
    {
        now = new DateTime(2024, 3, 15, 23, 59, 0);
        GlobalData.StartOfDayUpdate();
        Finish(Game(1));
        Assert.Equal(1, GlobalData.dailyColorData!.finishedToday);

        // Two minutes later, with no restart and no StartOfDayUpdate, ProcessItem has to roll the
        // record over itself. Today's count goes from 1 to 0 and back to 1, while the run grows to
        // 15-16 March and the total to 2.
        now = new DateTime(2024, 3, 16, 0, 1, 0);
        Finish(Game(2));
        var d = GlobalData.ReadLocal<DailyColorData>("daily_color_local.json")!;
        Assert.Equal((1, 20240315, 20240316, 2), (d.finishedToday, d.startActiveDay, d.endActiveDay, d.totalFinished));
    }

    /// <summary>
    /// The ID is the date as digits, so 29 February 2024 gives 20240229, the same form as a day
    /// number.
    /// </summary>
    private static GameData DailyGame(int year, int month, int day, params int[] categories) => new()
    {
        itemID = year * 10000 + month * 100 + day,
        year = year,
        month = month,
        day = day,
        categoryids = categories,
    };

    [Fact]
    public void Finishing_a_daily_picture_counts_its_day_once_and_every_finish_today()
    {
        GlobalData.StartOfDayUpdate();
        // The repeat of 29 February raises only finishedToday, hence 4 finishes today but 3 in
        // total. Game(12) has no date and adds nothing to the calendar. The categories 8 and 7 of
        // the third picture add only 8, since 7 is already listed.
        Finish(DailyGame(2024, 2, 29, 7));
        Finish(DailyGame(2024, 2, 29, 7));
        Finish(DailyGame(2024, 2, 3, 8, 7));
        Finish(Game(12));

        var d = GlobalData.ReadLocal<DailyColorData>("daily_color_local.json")!;
        var year = d.years.Single();
        var month = year.months.Single();
        Assert.Equal((2024, 366, 2), (year.year, year.totalInYear, year.progress));
        Assert.Equal((2, 29), (month.month, month.totalInMonth));
        Assert.Equal([29, 3], month.days);
        Assert.Equal((3, 4), (d.totalFinished, d.finishedToday));
        Assert.Equal([20240229, 20240203], d.finishedDailyItems);
        Assert.Equal([7, 8], d.categorys);
    }

    /// <summary>
    /// A month header has a six-digit ID, 202403 for March 2024, and so cannot collide with the
    /// eight-digit IDs of days.
    /// </summary>
    private static GameData Month(int year, int month) => new() { itemID = year * 100 + month, itemKind = GameData.ITEM_KIND_MONTH, year = year, month = month, title = $"{month} {year}" };

    [Fact]
    public void The_daily_filter_keeps_days_up_to_today_with_the_current_months_header_and_marks_finished_ones()
    {
        // No picture in the list below is built as finished; the mark on 14 March can only come
        // from this entry in the finished list.
        GlobalData.CacheNewGame(DailyGame(2024, 3, 14));
        var list = new GameDataList
        {
            dataList =
            [
                Month(2025, 1), DailyGame(2025, 1, 2),
                Month(2024, 4), DailyGame(2024, 4, 1),
                Month(2024, 3), DailyGame(2024, 3, 16), DailyGame(2024, 3, 15), DailyGame(2024, 3, 14),
                Month(2024, 2), DailyGame(2024, 2, 29),
                Month(2023, 12), DailyGame(2023, 12, 31),
            ],
        };
        // The list is changed in place. With NOW on 15 March, the 16th goes, and so do April 2024
        // and January 2025 together with their headers, while the header of the unfinished month
        // of March stays.
        GlobalData.DailyFilter(list, NOW);
        Assert.Equal([202403, 20240315, 20240314, 202402, 20240229, 202312, 20231231], list.dataList.Select(g => g.itemID));
        Assert.Equal([20240314], list.dataList.Where(g => g.isFinished).Select(g => g.itemID));
    }
}
