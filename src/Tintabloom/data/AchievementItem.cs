namespace Tintabloom.Data;

/// <summary>One achievement: what it counts, the user's count and its levels.</summary>
public sealed class AchievementItem
{
    public const int ACHIE_KIND_FINISHED_PICTURE = 101;
    public const int ACHIE_KIND_FINISHED_DAILY = 102;
    public const int ACHIE_KIND_USE_HINT = 103;
    public const int ACHIE_KIND_COLLECT_HINT = 104;
    public const int ACHIE_KIND_SAVE_IMAGE = 105;
    public const int ACHIE_KIND_SHARE_IMAGE = 106;
    public const int ACHIE_KIND_ACTIVE = 107;
    public const int ACHIE_KIND_COLOR_AREA = 108;
    public const int ACHIE_KIND_TRY_ALL = 109;
    public const int ACHIE_KIND_INTENSE = 110;
    public const int ACHIE_KIND_REPLAY = 111;
    public const int ACHIE_KIND_FINISHED_MONTH_DAILY = 112;
    public const int ACHIE_KIND_FINISHED_YEAR_DAILY = 113;
    public const int ACHIE_KIND_FINISHED_CATEGORY_ART = 201;

    public int ItemID;
    public string? Title;
    public string? BackgroundColor;
    public string? UnfinishedThumbUrl;
    public string? FinishedThumbUrl;
    public int Progress;
    public int Tag;
    public int Kind;
    public List<AchievementLevel> AchievementLevels = new();

    /// <summary>The first level with that id, or null.</summary>
    public AchievementLevel? SearchLevel(int levelID) => AchievementLevels.Find(l => l != null && l.LevelID == levelID);

    /// <summary>The first level that is finished and not claimed, or null.</summary>
    public AchievementLevel? FirstClaimable() => AchievementLevels.Find(l => l is { Finished: true, Claim: false });

    /// <summary>The level a card shows: the first claimable one, else the first unfinished one, else the first; null without levels.</summary>
    public AchievementLevel? DisplayLevel() =>
        FirstClaimable() ?? AchievementLevels.Find(l => l is { Finished: false }) ?? AchievementLevels.FirstOrDefault(l => l != null);
}
