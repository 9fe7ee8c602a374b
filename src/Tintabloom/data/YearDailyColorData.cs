namespace Tintabloom.Data;

/// <summary>Daily-picture statistics of one year.</summary>
public sealed class YearDailyColorData
{
    public int year;
    public int totalInYear;
    public int progress;
    public List<MonthDailyColorData> months = new();

    /// <summary>The entry of that month, appended (with the month's length and no days) when missing; nothing is written.</summary>
    public MonthDailyColorData SearchMonth(int month)
    {
        foreach (var m in months)
            if (m.month == month) return m;
        var created = new MonthDailyColorData { month = month, totalInMonth = DailyColorData.GetDaysInMonth(year, month) };
        months.Add(created);
        return created;
    }
}
