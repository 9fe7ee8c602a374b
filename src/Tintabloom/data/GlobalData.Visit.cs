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
        // A finish after midnight (the menu was left open across it) first brings the record to the new day.
        if (dailyColorData == null || dailyColorData.endActiveDay != DailyColorData.ToDayNumber(Clock())) StartOfDayUpdate();
        var stats = dailyColorData!;
        var items = achievementDataList.achievements;
        int id = gameData.itemID;
        if (finished)
        {
            // 1a. A daily picture counts for its day, month and year once.
            if (daily && !stats.finishedDailyItems.Contains(id)) CountFirstDailyFinish(stats, gameData);

            // 1b. First or repeat finish.
            bool first = !stats.finishedItems.Contains(id);
            if (first)
            {
                stats.finishedItems.Add(id);
                stats.totalFinished++;
            }
            stats.finishedToday++;

            // 1c. Finish kinds.
            foreach (var item in items)
            {
                if (replay && item.Kind == AchievementItem.ACHIE_KIND_REPLAY) Gain(item, 1);
                else if (!replay && item.Kind == AchievementItem.ACHIE_KIND_INTENSE) Gain(item, 1);
                if (!first) continue;
                if (item.Kind == AchievementItem.ACHIE_KIND_FINISHED_PICTURE)
                {
                    item.Progress = stats.finishedItems.Count;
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

        // 2. Every visit: regions filled and hints.
        foreach (var item in items)
        {
            if (item.Kind == AchievementItem.ACHIE_KIND_COLOR_AREA) Gain(item, totalRegion);
            else if (item.Kind == AchievementItem.ACHIE_KIND_USE_HINT && totalUseHint > 0) Gain(item, totalUseHint);
            else if (item.Kind == AchievementItem.ACHIE_KIND_COLLECT_HINT && totalCollectHint > 0) Gain(item, totalCollectHint);
        }

        // 3. Categories tried.
        if (finished && gameData.categoryids != null)
        {
            foreach (var category in gameData.categoryids)
            {
                if (stats.categorys.Contains(category)) continue;
                stats.categorys.Add(category);
                foreach (var item in items)
                    if (item.Kind == AchievementItem.ACHIE_KIND_TRY_ALL) Gain(item, 1);
            }
        }

        // 4. Save both.
        SaveDailyColorData();
        SaveLocalAchievement();
    }

    private static void Gain(AchievementItem item, int amount)
    {
        item.Progress += amount;
        ApplyLevelRule(item);
    }

    private static void CountFirstDailyFinish(DailyColorData stats, GameData g)
    {
        stats.finishedDailyItems.Add(g.itemID);
        var items = achievementDataList.achievements;
        // The marker levels: whose progress the month (M) and year (Yd) counts show.
        AchievementLevel? m = null, yd = null;
        foreach (var item in items)
        {
            if (item.Kind == AchievementItem.ACHIE_KIND_FINISHED_MONTH_DAILY)
                m = item.FirstClaimable() ?? m ?? item.AchievementLevels.FirstOrDefault();
            else if (item.Kind == AchievementItem.ACHIE_KIND_FINISHED_YEAR_DAILY)
                yd = item.FirstClaimable() ?? item.AchievementLevels.FirstOrDefault();
        }
        // A date outside the calendar names no month or day to count.
        if (DailyColorData.GetDaysInMonth(g.year, g.month) is var length && (length == 0 || g.day > length)) return;
        var year = stats.SearchYear(g.year);
        var month = year.SearchMonth(g.month);
        if (month.SearchDay(g.day) < 0)
        {
            year.progress++;
            month.days.Add(g.day);
        }
        foreach (var item in items)
        {
            if (item.Kind == AchievementItem.ACHIE_KIND_FINISHED_MONTH_DAILY)
                CountPeriod(item, g.year * 100 + g.month, month.days.Count, m);
            else if (item.Kind == AchievementItem.ACHIE_KIND_FINISHED_YEAR_DAILY)
                CountPeriod(item, g.year, year.progress, yd);
        }
        foreach (var item in items)
        {
            if (item.Kind != AchievementItem.ACHIE_KIND_FINISHED_DAILY) continue;
            item.Progress = stats.finishedDailyItems.Count;
            ApplyLevelRule(item);
        }
    }

    private static void CountPeriod(AchievementItem item, int levelID, int count, AchievementLevel? marker)
    {
        var level = item.AchievementLevels.Find(l => !l.Finished && l.LevelID == levelID);
        if (level == null) return;
        if (count >= GoalOf(item, level)) level.Finished = true;
        if (ReferenceEquals(level, marker)) item.Progress = count;
    }
}
