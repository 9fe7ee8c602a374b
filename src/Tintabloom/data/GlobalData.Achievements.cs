namespace Tintabloom.Data;

public static partial class GlobalData
{
    /// <summary>
    /// True once <see cref="achievementDataList"/> came from a feed that loaded and was merged with the local
    /// copy; only such a list is ever written over "achievement_local.json".
    /// </summary>
    public static bool achievementsMerged;

    /// <summary>
    /// Makes the feed's list the global one, with the user's progress and level flags copied from the local file.
    /// A feed that did not load (null) or is empty gives an empty list that is never saved.
    /// </summary>
    public static void MergeAchievements(AchievementDataList? feed)
    {
        achievementsLoaded = true;
        achievementsMerged = false;
        var list = Countable(feed);
        achievementDataList = list;
        if (list.achievements.Count == 0) return;
        var local = LoadLocalAchievement();
        if (local != null)
        {
            foreach (var saved in local.achievements)
            {
                if (saved == null || list.SearchAchievement(saved.ItemID) is not { } item) continue;
                item.Progress = saved.Progress;
                foreach (var savedLevel in saved.AchievementLevels)
                {
                    if (savedLevel == null || item.SearchLevel(savedLevel.LevelID) is not { } level) continue;
                    level.Finished = savedLevel.Finished;
                    level.Claim = savedLevel.Claim;
                }
            }
        }
        achievementsMerged = true;
    }

    /// <summary>
    /// True once this process took its achievement list, from the feed (whatever came of it) or from the local
    /// copy; <see cref="InitGlobalData"/> clears it.
    /// </summary>
    public static bool achievementsLoaded;

    /// <summary>
    /// A process that never ran the catalogue's achievement step (a picture opened straight from the command line)
    /// takes the user's list from "achievement_local.json", so that what it counts is kept: that file was written
    /// from a merged list, so writing it back loses nothing. After the feed step (even one that failed) the list is
    /// left as it is. True when there is a list that counting may write.
    /// </summary>
    public static bool EnsureAchievements()
    {
        if (!achievementsLoaded)
        {
            achievementsLoaded = true;
            if (LoadLocalAchievement() is { } local && Countable(local) is { achievements.Count: > 0 } list)
            {
                achievementDataList = list;
                achievementsMerged = true;
            }
        }
        return achievementsMerged && achievementDataList.achievements.Count > 0;
    }

    // Achievements without levels are left out: nothing can be counted, shown or claimed on them.
    private static AchievementDataList Countable(AchievementDataList? source)
    {
        var list = new AchievementDataList();
        if (source == null) return list;
        foreach (var a in source.achievements)
            if (a != null && a.AchievementLevels.Any(l => l != null))
            {
                a.AchievementLevels.RemoveAll(l => l == null);
                list.achievements.Add(a);
            }
        return list;
    }

    /// <summary>
    /// Brings the day-based achievements up to date after a catalogue load: every collect-hint level is finished,
    /// the active kinds take the run of active days and the intense kinds today's finished pictures. Not saved here.
    /// </summary>
    public static void ApplyDayAchievements()
    {
        var daily = dailyColorData;
        foreach (var item in achievementDataList.achievements)
        {
            switch (item.Kind)
            {
                case AchievementItem.ACHIE_KIND_COLLECT_HINT:
                    int largest = int.MinValue;
                    foreach (var level in item.AchievementLevels)
                    {
                        if (level.Finished) continue;
                        level.Finished = true;
                        largest = Math.Max(largest, level.MaxValue);
                    }
                    if (largest > item.Progress) item.Progress = largest;
                    break;
                case AchievementItem.ACHIE_KIND_ACTIVE when daily != null:
                    item.Progress = RunLength(daily);
                    ApplyLevelRule(item);
                    break;
                case AchievementItem.ACHIE_KIND_INTENSE when daily != null:
                    item.Progress = daily.finishedToday;
                    ApplyLevelRule(item);
                    break;
            }
        }
    }

    /// <summary>Days in the current run of active days: whole days from its start to its end, plus one.</summary>
    public static int RunLength(DailyColorData daily) => (int)Math.Floor((daily.GetEndDay() - daily.GetStartDay()).TotalDays) + 1;

    /// <summary>
    /// The count that finishes a level. The month and year kinds aim at a full month or year of daily pictures,
    /// so their goal is the number of days the statistics give that month (LevelID yyyyMM) or year (LevelID yyyy).
    /// </summary>
    public static int GoalOf(AchievementItem item, AchievementLevel level)
    {
        switch (item.Kind)
        {
            case AchievementItem.ACHIE_KIND_FINISHED_MONTH_DAILY:
                int days = DailyColorData.GetDaysInMonth(level.LevelID / 100, level.LevelID % 100);
                return days > 0 ? days : int.MaxValue;
            case AchievementItem.ACHIE_KIND_FINISHED_YEAR_DAILY:
                return level.LevelID > 0 ? DailyColorData.GetTotalDay(level.LevelID) : int.MaxValue;
            default:
                return level.MaxValue;
        }
    }

    /// <summary>
    /// Finishes every open level whose goal the progress has reached; levels never become unfinished. The month
    /// and year kinds are left alone: each of their levels stands for its own month or year (see the visit update).
    /// </summary>
    public static bool ApplyLevelRule(AchievementItem item)
    {
        if (item.Kind is AchievementItem.ACHIE_KIND_FINISHED_MONTH_DAILY or AchievementItem.ACHIE_KIND_FINISHED_YEAR_DAILY) return false;
        bool changed = false;
        foreach (var level in item.AchievementLevels)
        {
            if (level.Finished || item.Progress < GoalOf(item, level)) continue;
            level.Finished = true;
            changed = true;
        }
        return changed;
    }
}
