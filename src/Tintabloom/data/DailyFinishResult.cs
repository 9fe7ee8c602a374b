namespace Tintabloom.Data;

/// <summary>What the finish update changed in the daily statistics, for the achievements that count from it.</summary>
public sealed class DailyFinishResult
{
    /// <summary>The picture is a daily picture (year, month and day above zero).</summary>
    public bool daily;

    /// <summary>A daily picture finished for the first time.</summary>
    public bool firstDailyFinish;

    /// <summary>Its day was newly recorded in its month (and counted in the year's progress).</summary>
    public bool dayCounted;

    /// <summary>The picture was finished for the first time (not a repeat after a replay).</summary>
    public bool firstFinish;

    /// <summary>Days recorded for the picture's month, for a daily picture; else 0.</summary>
    public int monthDays;

    /// <summary>The year's progress, for a daily picture; else 0.</summary>
    public int yearProgress;

    /// <summary>Category ids recorded for the first time by this finish.</summary>
    public List<int> newCategories = new();
}
