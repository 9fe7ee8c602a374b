using Tintabloom.Engine;

namespace Tintabloom.Data;

public static partial class GlobalData
{
    /// <summary>Loads the daily statistics, or creates (and writes) a new record starting today.</summary>
    public static void InitDailyColorData()
    {
        dailyColorData = ReadLocal<DailyColorData>(DAILY_COLOR_FILE);
        if (dailyColorData != null) return;
        int today = DailyColorData.ToDayNumber(Clock());
        dailyColorData = new DailyColorData { startActiveDay = today, endActiveDay = today };
        SaveDailyColorData();
    }

    /// <summary>Writes the daily statistics; nothing while there is no record.</summary>
    public static void SaveDailyColorData()
    {
        if (dailyColorData != null) WriteLocal(DAILY_COLOR_FILE, dailyColorData);
    }

    /// <summary>
    /// The local achievement copy; null when the file is missing. A file that does not parse is moved aside and
    /// gives the achievements it still holds whole, so that a cut-off file loses only its tail.
    /// </summary>
    public static AchievementDataList? LoadLocalAchievement() => ReadLocal(ACHIEVEMENT_FILE, text =>
        JsonSalvage.Items<AchievementItem>(text, nameof(AchievementDataList.achievements)) is { Count: > 0 } whole
            ? new AchievementDataList { achievements = whole } : null);

    /// <summary>
    /// Writes the achievements with the user's progress. Only a list that was downloaded and merged with the local
    /// copy is written, so progress kept in the file survives a run in which the server's list did not load.
    /// </summary>
    public static void SaveLocalAchievement()
    {
        if (!achievementsMerged || achievementDataList.achievements.Count == 0)
        {
            Log.Info($"no achievements loaded; {ACHIEVEMENT_FILE} is left as it is");
            return;
        }
        WriteLocal(ACHIEVEMENT_FILE, achievementDataList);
    }

    /// <summary>Counts one saved work towards the saved-image achievements.</summary>
    public static void HandleSaveImage() => CountImage(AchievementItem.ACHIE_KIND_SAVE_IMAGE);

    /// <summary>Counts one shared work towards the shared-image achievements.</summary>
    public static void HandleShareImage() => CountImage(AchievementItem.ACHIE_KIND_SHARE_IMAGE);

    private static void CountImage(int kind)
    {
        bool changed = false;
        foreach (var item in achievementDataList.achievements)
        {
            if (item.Kind != kind) continue;
            item.Progress++;
            ApplyLevelRule(item);
            changed = true;
        }
        if (changed) SaveLocalAchievement();
    }
}
