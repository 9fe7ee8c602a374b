namespace Tintabloom.Data;

public static partial class GlobalData
{
    /// <summary>
    /// Counts one visit of the coloring screen towards the daily statistics and the achievements, then saves both.
    /// <paramref name="daily"/>: the picture has a date; <paramref name="finished"/>: every colour is complete;
    /// <paramref name="replay"/>: the visit replayed a finished picture; the counts are the visit's own.
    /// </summary>
    public static void ProcessItem(GameData gameData, bool daily, bool finished, bool replay, int totalRegion, int totalUseHint, int totalCollectHint)
    {
        var items = achievementDataList.achievements;
        DailyFinishResult? done = null;
        if (finished)
        {
            // The marker levels whose progress the month (M) and year (Yd) counts show, taken before counting.
            var (m, yd) = PeriodMarkers();
            done = ProcessDailyFinish(gameData, save: false);

            // 1a. A daily picture counts for its day, month and year once.
            if (done.firstDailyFinish)
            {
                foreach (var item in items)
                {
                    if (item.Kind == AchievementItem.ACHIE_KIND_FINISHED_MONTH_DAILY)
                        CountPeriod(item, gameData.year * 100 + gameData.month, done.monthDays, m);
                    else if (item.Kind == AchievementItem.ACHIE_KIND_FINISHED_YEAR_DAILY)
                        CountPeriod(item, gameData.year, done.yearProgress, yd);
                    else if (item.Kind == AchievementItem.ACHIE_KIND_FINISHED_DAILY)
                    {
                        item.Progress = dailyColorData!.finishedDailyItems.Count;
                        ApplyLevelRule(item);
                    }
                }
            }

            // 1b-c. Finish kinds; pictures and categories only on a first finish.
            foreach (var item in items)
            {
                if (replay && item.Kind == AchievementItem.ACHIE_KIND_REPLAY) Gain(item, 1);
                else if (!replay && item.Kind == AchievementItem.ACHIE_KIND_INTENSE) Gain(item, 1);
                if (!done.firstFinish) continue;
                if (item.Kind == AchievementItem.ACHIE_KIND_FINISHED_PICTURE)
                {
                    item.Progress = dailyColorData!.finishedItems.Count;
                    ApplyLevelRule(item);
                }
                else if (item.Kind == AchievementItem.ACHIE_KIND_FINISHED_CATEGORY_ART && !daily && gameData.categoryids is { } ids && ids.Contains(item.Tag))
                {
                    int n = ProcessFinishedArticleInCategory(item.Tag, gameData);
                    if (n != item.Progress)
                    {
                        item.Progress = n;
                        ApplyLevelRule(item);
                    }
                }
            }
        }
        else if (dailyColorData == null) InitDailyColorData();

        // 2. Every visit: regions filled and hints.
        foreach (var item in items)
        {
            if (item.Kind == AchievementItem.ACHIE_KIND_COLOR_AREA) Gain(item, totalRegion);
            else if (item.Kind == AchievementItem.ACHIE_KIND_USE_HINT && totalUseHint > 0) Gain(item, totalUseHint);
            else if (item.Kind == AchievementItem.ACHIE_KIND_COLLECT_HINT && totalCollectHint > 0) Gain(item, totalCollectHint);
        }

        // 3. Categories tried: one gain for each category finished in for the first time.
        if (done != null)
            foreach (var _ in done.newCategories)
                foreach (var item in items)
                    if (item.Kind == AchievementItem.ACHIE_KIND_TRY_ALL) Gain(item, 1);

        // 4. Save both.
        SaveDailyColorData();
        SaveLocalAchievement();
    }

    private static void Gain(AchievementItem item, int amount)
    {
        item.Progress += amount;
        ApplyLevelRule(item);
    }

    private static (AchievementLevel? m, AchievementLevel? yd) PeriodMarkers()
    {
        AchievementLevel? m = null, yd = null;
        foreach (var item in achievementDataList.achievements)
        {
            if (item.Kind == AchievementItem.ACHIE_KIND_FINISHED_MONTH_DAILY)
                m = item.FirstClaimable() ?? m ?? item.AchievementLevels.FirstOrDefault();
            else if (item.Kind == AchievementItem.ACHIE_KIND_FINISHED_YEAR_DAILY)
                yd = item.FirstClaimable() ?? item.AchievementLevels.FirstOrDefault();
        }
        return (m, yd);
    }

    private static void CountPeriod(AchievementItem item, int levelID, int count, AchievementLevel? marker)
    {
        var level = item.AchievementLevels.Find(l => !l.Finished && l.LevelID == levelID);
        if (level == null) return;
        if (count >= GoalOf(item, level)) level.Finished = true;
        if (ReferenceEquals(level, marker)) item.Progress = count;
    }
}
