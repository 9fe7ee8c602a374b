using System.Globalization;
using System.Net;
using System.Text;
using Tintabloom.Content.Compile;
using Tintabloom.Content.Catalogue.Documents;

namespace Tintabloom.Content.Catalogue;

public static partial class CatalogueBuilder
{
    /// <summary>The bonus names a link can carry; each has a list under the bonus base.</summary>
    public static readonly IReadOnlyList<string> BONUS_NAMES = new[] { "welcome", "spring", "summer", "autumn", "winter" };

    /// <summary>Category achievements get ids above the standard table's.</summary>
    private const int CATEGORY_ACHIEVEMENT_BASE = 2000;

    private static void WriteNews(TreeWriter writer, IReadOnlyList<CompiledPicture> pictures, Grouping groups)
    {
        string? Thumb(int i) => pictures.Count == 0 ? null : ContentPaths.ToUrl(pictures[(i * 7) % pictures.Count].ThumbFile);
        var news = new NewsItemDataList();
        news.dataList.Add(new NewsItem
        {
            title = "Fresh pictures every day",
            subTitle = $"{pictures.Count} pictures in {groups.Ordered.Count} themes, and a new daily picture each morning.",
            url = ContentPaths.ABOUT_PAGE,
            thumbUrl = Thumb(0),
            buttonTitle = "READ MORE",
        });
        news.dataList.Add(new NewsItem
        {
            title = "Where the pictures come from",
            subTitle = "Every picture is made from public domain art. Meet the artists.",
            url = ContentPaths.CREDITS_PAGE,
            thumbUrl = Thumb(1),
            buttonTitle = "CREDITS",
        });
        news.dataList.Add(new NewsItem
        {
            title = "Music to colour by",
            subTitle = "Three calm songs are waiting in the music settings.",
            url = ContentPaths.ABOUT_PAGE + "#music",
            thumbUrl = Thumb(2),
        });
        writer.Json(ContentPaths.NEWS, news);
    }

    /// <summary>
    /// The achievements feed: the standard table and one achievement per theme. It moves with the date: the
    /// full-month kind gets a level for each month whose every day is in the daily list (and for the month under
    /// way), newest first, so that a full month can be reached with the pictures the list offers.
    /// </summary>
    internal static AchievementDataList Achievements(Grouping groups, IReadOnlyList<CompiledPicture> pictures, DateOnly today, int days)
    {
        var list = new AchievementDataList { achievements = StandardAchievements.Create() };
        // The table's black tiles are heavy on a light page; the feed gives each card a soft colour instead.
        var colours = new[] { "#FDE2E4", "#DCEEFB", "#E2F4E2", "#FCF0D6", "#ECE2FB", "#FBE2F1" };
        foreach (var (a, i) in list.achievements.Select((a, i) => (a, i))) a.BackgroundColor = colours[i % colours.Length];
        foreach (var month in list.achievements.Where(a => a.Kind == AchievementItem.ACHIE_KIND_FINISHED_MONTH_DAILY))
            month.AchievementLevels.InsertRange(0, MonthLevels(today, days));
        foreach (var year in list.achievements.Where(a => a.Kind == AchievementItem.ACHIE_KIND_FINISHED_YEAR_DAILY))
            year.AchievementLevels.Insert(0, YearLevel(today));
        int standard = list.achievements.Count;
        foreach (var (g, i) in groups.Ordered.Select((g, i) => (g, i)))
        {
            var size = groups.In(g, pictures).Count();
            var goals = new[] { 3, 10, 25 }.Where(n => n <= size).DefaultIfEmpty(size).ToArray();
            list.achievements.Add(new AchievementItem
            {
                ItemID = CATEGORY_ACHIEVEMENT_BASE + g.Id,
                Title = $"{g.Title} lover",
                BackgroundColor = colours[(standard + i) % colours.Length],
                UnfinishedThumbUrl = ContentPaths.UNFINISHED_BADGE,
                FinishedThumbUrl = ContentPaths.FINISHED_BADGE,
                Tag = g.Id,
                Kind = AchievementItem.ACHIE_KIND_FINISHED_CATEGORY_ART,
                AchievementLevels = goals.Select((n, k) => new AchievementLevel
                {
                    MaxValue = n,
                    RewardUrl = ContentPaths.Reward(k + 1),
                    Title = $"Color {n} {g.Title.ToLowerInvariant()} pictures",
                    LevelID = k + 1,
                }).ToList(),
            });
        }
        return list;
    }

    /// <summary>Levels (LevelID yyyyMM, newest first) for the month under way and each month the daily list covers whole.</summary>
    internal static List<AchievementLevel> MonthLevels(DateOnly today, int days)
    {
        var levels = new List<AchievementLevel>();
        var oldest = today.AddDays(-(days - 1));
        for (var first = new DateOnly(today.Year, today.Month, 1); first >= oldest || levels.Count == 0; first = first.AddMonths(-1))
            levels.Add(new AchievementLevel
            {
                MaxValue = -1,
                RewardUrl = ContentPaths.Reward(1),
                Title = "Every Daily picture of " + first.ToString("MMMM yyyy", CultureInfo.InvariantCulture),
                LevelID = first.Year * 100 + first.Month,
            });
        return levels;
    }

    /// <summary>The level (LevelID yyyy) for the year under way, whose every day the daily list keeps.</summary>
    internal static AchievementLevel YearLevel(DateOnly today) => new()
    {
        MaxValue = -1,
        RewardUrl = ContentPaths.Reward(1),
        Title = "Every Daily picture of " + today.Year.ToString(CultureInfo.InvariantCulture),
        LevelID = today.Year,
    };

    /// <summary>The reward lists every level's address names, and the two badges.</summary>
    private static void WriteRewards(TreeWriter writer, IReadOnlyList<CompiledPicture> pictures, Grouping groups)
    {
        // Every level's reward address must give a list; the table shares four among all levels.
        for (var n = 1; n <= StandardAchievements.REWARD_LISTS; n++)
            writer.Json(ContentPaths.Reward(n), new GameDataList { dataList = Slice(pictures, groups, n - 1, StandardAchievements.REWARD_LISTS, 3) });

        writer.Bytes(ContentPaths.UNFINISHED_BADGE, ArtPainter.Badge(finished: false));
        writer.Bytes(ContentPaths.FINISHED_BADGE, ArtPainter.Badge(finished: true));
    }

    private static void WriteBonusLists(TreeWriter writer, IReadOnlyList<CompiledPicture> pictures, Grouping groups)
    {
        for (var i = 0; i < BONUS_NAMES.Count; i++)
        {
            var records = i == 0
                ? pictures.OrderBy(p => p.RegionCount).ThenBy(p => p.Id).Take(4)
                    .Select(p => RecordOf(p, groups.IdOf(p), GameData.ITEM_KIND_FREE_MEDIUM)).ToList()
                : Slice(pictures, groups, i - 1, BONUS_NAMES.Count - 1, 4);
            writer.Json(ContentPaths.Bonus(BONUS_NAMES[i]), new GameDataList { dataList = records });
        }
    }

    /// <summary>Every step-th picture from offset, at most count, counted from the most detailed.</summary>
    private static List<GameData> Slice(IReadOnlyList<CompiledPicture> pictures, Grouping groups, int offset, int step, int count) =>
        pictures.OrderByDescending(p => p.RegionCount).ThenBy(p => p.Id)
            .Where((_, i) => i % step == offset).Take(count)
            .Select(p => RecordOf(p, groups.IdOf(p), GameData.ITEM_KIND_FREE_MEDIUM)).ToList();

    /// <summary>The about and credits pages the banner and news entries open in the browser.</summary>
    private static void WriteWebPages(TreeWriter writer, IReadOnlyList<CompiledPicture> pictures, Grouping groups)
    {
        static string E(string? s) => WebUtility.HtmlEncode(s ?? "");
        const string head = "<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>{0}</title>"
            + "<style>body{{font-family:Quicksand,sans-serif;max-width:40em;margin:2em auto;padding:0 1em;color:#333}}"
            + "h1{{color:#e0607e}}li{{margin:.2em 0}}</style></head><body>";

        var about = new StringBuilder(string.Format(head, "Tintabloom"));
        about.Append("<h1>Tintabloom</h1><p>A calm colour-by-number game. Pick a picture, choose a colour and tap the areas ")
            .Append("that carry its number.</p><p>The library has ").Append(pictures.Count).Append(" pictures in ")
            .Append(groups.Ordered.Count).Append(" themes: ")
            .Append(E(string.Join(", ", groups.Ordered.Select(g => g.Title)))).Append(". A new daily picture arrives every day.</p>")
            .Append("<h2 id=\"music\">Music</h2><p>The songs are synthesised by the game's own tools; pick one in the music settings.</p>")
            .Append("<p><a href=\"").Append(ContentPaths.CREDITS_PAGE).Append("\">Credits</a></p></body></html>");
        writer.Bytes(ContentPaths.ABOUT_PAGE, Encoding.UTF8.GetBytes(about.ToString()));

        var credits = new StringBuilder(string.Format(head, "Tintabloom credits"));
        credits.Append("<h1>Credits</h1><p>The pictures are made from public domain art (CC0 or dedicated to the public domain) ")
            .Append("and from patterns generated by the game's own tools.</p><ul>");
        foreach (var p in pictures)
        {
            credits.Append("<li>").Append(E(p.Title));
            if (!string.IsNullOrWhiteSpace(p.Author)) credits.Append(" — ").Append(E(p.Author));
            credits.Append("</li>");
        }
        credits.Append("</ul></body></html>");
        writer.Bytes(ContentPaths.CREDITS_PAGE, Encoding.UTF8.GetBytes(credits.ToString()));
    }
}
