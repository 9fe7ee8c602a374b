/*
 * Builds a fresh list of achievement documents from one constant table. Create walks the table and
 * turns each row into an AchievementItem and each of its level tuples into an AchievementLevel,
 * with reward numbers turned into addresses by ContentPaths.Reward. Both badge addresses, the
 * background colour and the zero progress are the same for every item. Each call builds new items
 * and lists, so a caller may change its copy without touching the table.
 */
using Tintabloom.Content.Catalogue.Documents;

namespace Tintabloom.Content.Catalogue;

/// <summary>The standard achievement table the game ships with, with its reward lists on this content server.</summary>
public static class StandardAchievements
{
    /// <summary>
    /// Levels keep table order in the output, and Max and Text are independent: a changed threshold
    /// needs its number changed in the text too, as in 30000 and "Color 30,000 areas". Reward picks
    /// a reward list and must stay within 1 to REWARD_LISTS; only the fourth level of 101 uses 4,
    /// while 110 gives list 1 at all three levels. For 101, level 2 becomes LevelID 2, MaxValue 200
    /// and the address from ContentPaths.Reward(2). Rows 109, 111 and 112 carry -1 instead of a
    /// count, and it is passed on unchanged as MaxValue.
    /// </summary>
    private static readonly (int Id, string Title, int Kind, (int Level, int Max, string Text, int Reward)[] Levels)[] table =
    {
        (101, "Artist is born", AchievementItem.ACHIE_KIND_FINISHED_PICTURE,
            new[] { (1, 1, "Color 1 picture", 1), (2, 200, "Color 200 pictures", 2), (3, 500, "Color 500 pictures", 3), (4, 1000, "Color 1000 picture", 4) }),
        (102, "Challenge accepted", AchievementItem.ACHIE_KIND_FINISHED_DAILY,
            new[] { (1, 7, "Color 7 Daily pictures", 1), (2, 100, "Color 100 Daily pictures", 2), (3, 365, "Color 365 Daily pictures", 3) }),
        (103, "Time economy", AchievementItem.ACHIE_KIND_USE_HINT,
            new[] { (1, 15, "Use 15 hints", 1), (2, 100, "Use 100 hints", 2), (3, 900, "Use 900 hints", 3) }),
        (104, "A good place to be", AchievementItem.ACHIE_KIND_ACTIVE,
            new[] { (1, 5, "Return to app for 5 days", 1), (2, 30, "Return to app for 30 days", 2), (3, 90, "Return to app for 90 days", 3) }),
        (105, "Quite addictive", AchievementItem.ACHIE_KIND_INTENSE,
            new[] { (1, 5, "Color 5 pictures a day", 1), (2, 15, "Color 15 pictures a day", 2), (3, 45, "Color 45 pictures a day", 3) }),
        (106, "No such thing as new", AchievementItem.ACHIE_KIND_REPLAY,
            new[] { (1, 3, "Replay 3 pictures", 1), (2, 100, "Replay 100 pictures", 2), (3, 300, "Replay 300 pictures", 3) }),
        (107, "Sharing is caring", AchievementItem.ACHIE_KIND_SHARE_IMAGE,
            new[] { (1, 5, "Share 5 pictures", 1), (2, 50, "Share 50 pictures", 2), (3, 150, "Share 150 pictures", 3) }),
        (108, "Relax and color", AchievementItem.ACHIE_KIND_COLOR_AREA,
            new[] { (1, 30000, "Color 30,000 areas", 1), (2, 200000, "Color 200,000 areas", 2), (3, 600000, "Color 600,000 areas", 3) }),
        (109, "Winning habit", AchievementItem.ACHIE_KIND_FINISHED_MONTH_DAILY,
            new[] { (202002, -1, "Full month of Daily pictures completed", 1) }),
        (110, "I want to keep it", AchievementItem.ACHIE_KIND_SAVE_IMAGE,
            new[] { (1, 15, "Save 15 pictures", 1), (2, 50, "Save 50 pictures", 1), (3, 150, "Save 150 pictures", 1) }),
        (111, "Try everything", AchievementItem.ACHIE_KIND_TRY_ALL,
            new[] { (1, -1, "Color 1 picture from each category", 1) }),
        (112, "Fancy vellowisp", AchievementItem.ACHIE_KIND_FINISHED_YEAR_DAILY,
            new[] { (2020, -1, "Full year of Daily pictures completed", 1) }),
        (113, "Sooner or later", AchievementItem.ACHIE_KIND_COLLECT_HINT,
            new[] { (1, 10, "Collect 10 hints", 1) }),
    };

    /// <summary>The number of distinct reward lists the table names ("/color_test/Reward1.json" to "Reward4.json").</summary>
    public const int REWARD_LISTS = 4;

    /// <summary>A fresh copy of the table: no progress, nothing finished or claimed.</summary>
    public static List<AchievementItem> Create() => table.Select(a => new AchievementItem
    {
        ItemID = a.Id,
        Title = a.Title,
        BackgroundColor = "#000000",
        UnfinishedThumbUrl = ContentPaths.UNFINISHED_BADGE,
        FinishedThumbUrl = ContentPaths.FINISHED_BADGE,
        Progress = 0,
        Tag = 0,
        Kind = a.Kind,
        AchievementLevels = a.Levels.Select(l => new AchievementLevel
        {
            MaxValue = l.Max,
            RewardUrl = ContentPaths.Reward(l.Reward),
            Title = l.Text,
            LevelID = l.Level,
        }).ToList(),
    }).ToList();
}
