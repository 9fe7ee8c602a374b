using System.Globalization;
using Tintabloom.Content.Compile;
using Tintabloom.Content.Catalogue.Documents;

namespace Tintabloom.Content.Catalogue;

public static partial class CatalogueBuilder
{
    /// <summary>The link page's id; the game caches its card picture under it, so it is nobody's picture id.</summary>
    private const int LINK_PAGE_ID = 990_000;

    private const ulong DAILY_SEED = 0x7469_6E74_6162_6C6FUL;

    /// <summary>Writes the documents that depend on the date: the daily list, the banner pages and the achievements.</summary>
    private static void WriteDated(TreeWriter writer, IReadOnlyList<CompiledPicture> pictures, Grouping groups,
        DateOnly today, int days, Dictionary<string, int> assignments)
    {
        days = DaysCovered(today, days);
        writer.Json(ContentPaths.DAILY, DailyList(pictures, groups, today, days, assignments));
        writer.Json(ContentPaths.PAGES, Pages(pictures, groups, today));
        writer.Json(ContentPaths.ACHIEVEMENTS, Achievements(groups, pictures, today, days));
    }

    /// <summary>
    /// The daily list, newest first, with a month header before the days of each month. Each day gets its own id
    /// (yyyyMMdd), so each daily picture is a work of its own. A day's picture comes from its date alone, and
    /// neighbouring days differ; once a day has been published its picture is kept in the assignments, because
    /// players' downloaded files and progress are keyed by the day's id and must keep meaning the same picture
    /// when pictures are added later.
    /// </summary>
    internal static GameDataList DailyList(IReadOnlyList<CompiledPicture> pictures, Grouping groups, DateOnly today, int days,
        Dictionary<string, int> assignments)
    {
        var list = new GameDataList();
        var pool = DailyPool(pictures);
        if (pool.Count == 0) return list;
        var byId = pictures.ToDictionary(p => p.Id);

        // 1. Assign the days, oldest first, so each knows the picture of the day before.
        var picks = new CompiledPicture[days];
        CompiledPicture? before = null;
        for (var i = days - 1; i >= 0; i--)
        {
            var date = today.AddDays(-i);
            var key = Stamp(date);
            if (!assignments.TryGetValue(key, out var id) || !byId.TryGetValue(id, out var p))
            {
                p = pool[Mod(date.DayNumber, pool.Count)];
                // Only where a kept day meets a new one can the two coincide.
                if (before is not null && p.Id == before.Id && pool.Count >= 4) p = pool[Mod(date.DayNumber + pool.Count / 2, pool.Count)];
                assignments[key] = p.Id;
            }
            picks[i] = p;
            before = p;
        }
        var oldest = Stamp(today.AddDays(-(days + 400)));
        foreach (var stale in assignments.Keys.Where(k => string.CompareOrdinal(k, oldest) < 0).ToList()) assignments.Remove(stale);

        // 2. Emit them newest first with the month headers.
        var lastMonth = -1;
        for (var i = 0; i < days; i++)
        {
            var date = today.AddDays(-i);
            if (date.Year * 100 + date.Month != lastMonth)
            {
                lastMonth = date.Year * 100 + date.Month;
                list.dataList.Add(new GameData
                {
                    itemID = lastMonth * 100,
                    itemKind = GameData.ITEM_KIND_MONTH,
                    year = date.Year,
                    month = date.Month,
                    title = date.ToString("MMMM yyyy", CultureInfo.InvariantCulture),
                });
            }
            var record = RecordOf(picks[i], groups.IdOf(picks[i]), GameData.ITEM_KIND_FREE_MEDIUM);
            record.itemID = YyyyMmDd(date);
            record.year = date.Year;
            record.month = date.Month;
            record.day = date.Day;
            list.dataList.Add(record);
        }
        return list;
    }

    /// <summary>
    /// Days the daily list reaches back: at least the given number, and always to the first of January, so that
    /// every day of the year under way stays listed and a full year of daily pictures can be finished.
    /// </summary>
    internal static int DaysCovered(DateOnly today, int days) => Math.Max(days, today.DayOfYear);

    private static int Mod(int a, int m) => ((a % m) + m) % m;

    /// <summary>The pictures the daily list cycles through, in a fixed shuffled order.</summary>
    private static List<CompiledPicture> DailyPool(IReadOnlyList<CompiledPicture> pictures)
    {
        var pool = pictures.OrderBy(p => p.Id).ToList();
        var rng = new Music.Rng(DAILY_SEED);
        for (var i = pool.Count - 1; i > 0; i--)
        {
            var j = (int)(rng.Next() % (ulong)(i + 1));
            (pool[i], pool[j]) = (pool[j], pool[i]);
        }
        return pool;
    }

    /// <summary>
    /// Banner pages: a welcome link page and three picture pages that change every week, one of them a
    /// version-2 picture when there are any. Picture pages carry the version and origin image of their picture.
    /// </summary>
    internal static PageItemDataList Pages(IReadOnlyList<CompiledPicture> pictures, Grouping groups, DateOnly today)
    {
        var from = YyyyMmDd(today.AddDays(-7));
        var end = YyyyMmDd(today.AddDays(30));
        var pages = new PageItemDataList();
        pages.pages.Add(new PageItem
        {
            Title = "Welcome to Tintabloom",
            SubTitle = "Pick a picture, tap the numbers, watch it bloom",
            ThumbUrl = pictures.Count > 0 ? BannerImageOf(pictures[^1]) : ContentPaths.FINISHED_BADGE,
            ItemID = LINK_PAGE_ID,
            RequestUrl = ContentPaths.ABOUT_PAGE,
            ItemKind = PageItem.PAGE_ITEM_KIND_OPEN_URL,
            Action = "READ",
            ActiveFrom = from,
            ActiveEnd = end,
        });
        var ordered = pictures.OrderByDescending(p => p.RegionCount).ThenBy(p => p.Id).ToList();
        if (ordered.Count > 0)
        {
            var week = today.DayNumber / 7;
            var picks = Enumerable.Range(0, Math.Min(3, ordered.Count)).Select(k => ordered[(week * 3 + k) % ordered.Count]).ToList();
            var painted = ordered.Where(p => p.Version == 2).ToList();
            if (painted.Count > 0 && picks.Count == 3 && picks.All(p => p.Version != 2)) picks[2] = painted[week % painted.Count];
            foreach (var p in picks.Distinct())
            {
                var r = RecordOf(p, groups.IdOf(p), GameData.ITEM_KIND_FREE_MEDIUM);
                pages.pages.Add(new PageItem
                {
                    Title = p.Title,
                    SubTitle = SubTitleOf(p),
                    ThumbUrl = BannerImageOf(p),
                    ItemID = p.Id,
                    RequestUrl = "",
                    ItemKind = PageItem.PAGE_ITEM_KIND_GAME_DATA,
                    ImageUrl = r.imageUrl,
                    MapUrl = r.mapUrl,
                    PieceUrl = r.pieceUrl,
                    Version = r.version,
                    OriginUrl = r.originUrl,
                    Action = "COLOR",
                    ActiveFrom = from,
                    ActiveEnd = end,
                    categoryids = r.categoryids,
                });
            }
        }
        return pages;
    }

    // A catalogue written before its pictures are compiled does not know their region counts yet.
    private static string SubTitleOf(CompiledPicture p) => p.RegionCount > 0
        ? p.RegionCount.ToString("n0", CultureInfo.InvariantCulture) + " areas to colour"
        : "Ready to colour";

    /// <summary>
    /// The card picture of a page. The game caches it under the picture's thumbnail name, so it is the thumbnail
    /// itself: a finished image there would show the picture as coloured in the grid.
    /// </summary>
    private static string BannerImageOf(CompiledPicture p) => ContentPaths.ToUrl(p.ThumbFile);
}
