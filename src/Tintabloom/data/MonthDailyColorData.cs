namespace Tintabloom.Data;

/// <summary>The days of one month whose daily picture was finished, in the order finished.</summary>
public sealed class MonthDailyColorData
{
    public int totalInMonth;
    public List<int> days = new();
    public int month;

    /// <summary>The position of the day in <see cref="days"/>, or -1.</summary>
    public int SearchDay(int day) => days.IndexOf(day);
}
