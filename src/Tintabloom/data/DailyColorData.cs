using System.Globalization;

namespace Tintabloom.Data;

/// <summary>The "daily_color_local.json" record: finished pictures, daily pictures per day, and the active-day run.</summary>
public sealed class DailyColorData
{
    public int totalFinished;
    public List<int> finishedItems = new();
    public List<int> finishedDailyItems = new();
    public List<YearDailyColorData> years = new();
    public int startActiveDay;
    public int endActiveDay;
    public int finishedToday;
    public List<int> categorys = new();

    /// <summary>The entry of that year, appended (with the year's length, no progress, no months) when missing; nothing is written.</summary>
    public YearDailyColorData SearchYear(int year)
    {
        foreach (var y in years)
            if (y.year == year) return y;
        var created = new YearDailyColorData { year = year, totalInYear = GetTotalDay(year) };
        years.Add(created);
        return created;
    }

    /// <summary>Days in a year of the Gregorian calendar, 365 or 366 (any year number, no range check to fail).</summary>
    public static int GetTotalDay(int year) => IsLeapYear(year) ? 366 : 365;

    /// <summary>Days in a month of a year; 0 for a month number outside 1 to 12.</summary>
    public static int GetDaysInMonth(int year, int month) => month switch
    {
        1 or 3 or 5 or 7 or 8 or 10 or 12 => 31,
        4 or 6 or 9 or 11 => 30,
        2 => IsLeapYear(year) ? 29 : 28,
        _ => 0,
    };

    /// <summary>The first day of the current active run as a date.</summary>
    public DateTime GetStartDay() => ToDate(startActiveDay);

    /// <summary>The last day the app was opened as a date.</summary>
    public DateTime GetEndDay() => ToDate(endActiveDay);

    /// <summary>A date as the number yyyyMMdd (31 January 2024 is 20240131).</summary>
    public static int ToDayNumber(DateTime date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>A yyyyMMdd number as a date; a number that is no date gives today, so a damaged record starts a new run.</summary>
    public static DateTime ToDate(int dayNumber) =>
        DateTime.TryParseExact(dayNumber.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture,
            DateTimeStyles.None, out var date)
            ? date
            : GlobalData.Clock().Date;

    private static bool IsLeapYear(int year) => (year % 4 == 0 && year % 100 != 0) || year % 400 == 0;
}
