/*
 * Exercises the dated part of the catalogue: the list of daily pictures, its month headers and the
 * pages that go with a day. The tests write fake pictures into a temporary tree, run
 * CatalogueBuilder.Build for a chosen date and in places RefreshDaily for another, then parse the
 * JSON left on disk. Dates are passed in, so results do not follow the machine's clock. Pictures
 * have to be written under the root before Build receives them.
 */
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Catalogue.Documents;
using Tintabloom.Content.Tests.Fixtures;

namespace Tintabloom.Content.Tests.Catalogue;

public sealed class DailyListTests
{
    private static readonly CatalogueOptions quick = new() { SongSeconds = 1, AudioFormat = AudioFormat.Wav };

    private static GameDataList BuildDaily(TempDir dir, DateOnly today, int pictures = 9)
    {
        var root = dir.Sub("content");
        CatalogueBuilder.Build(FakePictures.WriteSet(root, pictures), root, today, quick);
        return CatalogueJson.Parse<GameDataList>(File.ReadAllBytes(ContentPaths.ToFile(root, ContentPaths.DAILY)!));
    }

    // At least 120 days, and every day of the year so far, so that a full year of daily pictures can be finished.
    [Theory]
    [InlineData("2024-03-15", 120)]
    [InlineData("2024-02-29", 120)]
    [InlineData("2027-01-01", 120)]
    [InlineData("2026-08-10", 222)]
    [InlineData("2026-12-31", 365)]
    [InlineData("2024-12-31", 366)]
    public void Daily_list_covers_the_year_so_far_and_at_least_120_days_up_to_today_newest_first_with_a_header_before_each_month(string date, int count)
    {
        using var dir = new TempDir();
        var today = DateOnly.Parse(date, System.Globalization.CultureInfo.InvariantCulture);
        var list = BuildDaily(dir, today).dataList;

        // Headers are set aside, so the count covers real days only. On 2026-08-10 the year has
        // run 222 days, which beats 120; on 2027-01-01 it has run one, so the list reaches back to
        // 2026-09-04.
        var days = list.Where(g => g.itemKind != GameData.ITEM_KIND_MONTH).ToList();
        Assert.Equal(count, days.Count);
        var expected = Enumerable.Range(0, count).Select(i => today.AddDays(-i)).ToList();
        Assert.Equal(expected, days.Select(g => new DateOnly(g.year, g.month, g.day)));
        // The ID is the date written as digits: 2024-03-15 gives 2024 * 10000 + 3 * 100 + 15 =
        // 20240315.
        Assert.All(days, g => Assert.Equal(g.year * 10000 + g.month * 100 + g.day, g.itemID));

        // A header opens each month, before that month's days and after the previous month's.
        var month = 0;
        // The tracked month starts at 0, which no year and month can equal, so a day listed ahead
        // of the first header fails the comparison below.
        foreach (var g in list)
        {
            if (g.itemKind == GameData.ITEM_KIND_MONTH)
            {
                Assert.True(g.year * 100 + g.month != month, "a month has two headers");
                month = g.year * 100 + g.month;
                Assert.Equal(new DateOnly(g.year, g.month, 1).ToString("MMMM yyyy", System.Globalization.CultureInfo.InvariantCulture), g.title);
            }
            else
            {
                Assert.Equal(month, g.year * 100 + g.month);
            }
        }
        // The loop compares neighbours only. A header with no days of its own would slip through
        // it, but would make this total too high.
        Assert.Equal(expected.Select(d => d.Year * 100 + d.Month).Distinct().Count(), list.Count(g => g.itemKind == GameData.ITEM_KIND_MONTH));
    }

    [Fact]
    public void A_days_picture_depends_only_on_its_date_and_neighbouring_days_differ()
    {
        using var a = new TempDir();
        using var b = new TempDir();
        var first = BuildDaily(a, new DateOnly(2024, 3, 15)).dataList.Where(g => g.day > 0).ToDictionary(g => g.itemID, g => g.pieceUrl);
        var later = BuildDaily(b, new DateOnly(2024, 4, 2)).dataList.Where(g => g.day > 0).ToDictionary(g => g.itemID, g => g.pieceUrl);
        var shared = first.Keys.Intersect(later.Keys).ToList();
        // The lists end on different dates and overlap from 2023-12-05 to 2024-03-15, which is 102
        // days. The bound keeps the comparison below from passing on few or no shared days.
        Assert.True(shared.Count > 90);
        Assert.All(shared, id => Assert.Equal(first[id], later[id]));

        // Sorting by ID sorts by date, as the digits run year, month, day. Zipping the list with
        // itself shifted by one pairs each day with the next, across month ends too.
        var ordered = first.OrderBy(kv => kv.Key).Select(kv => kv.Value).ToList();
        Assert.All(ordered.Zip(ordered.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
    }

    [Fact]
    public void Published_days_keep_their_picture_when_pictures_are_added()
    {
        using var dir = new TempDir();
        var root = dir.Sub("content");
        var set = FakePictures.WriteSet(root, 9);
        var day = new DateOnly(2024, 3, 15);
        CatalogueBuilder.Build(set, root, day, quick);
        var before = Days(root);
        set.AddRange(Enumerable.Range(300, 5).Select(i => FakePictures.Write(root, i, "birds")));
        // The second build runs over the same root, so days already published there meet a larger
        // set of pictures.
        CatalogueBuilder.Build(set, root, day.AddDays(2), quick);
        var after = Days(root);
        Assert.All(before.Keys.Intersect(after.Keys), id => Assert.Equal(before[id], after[id]));
        Assert.Contains(20240317, after.Keys);
        // Both lists hold 120 days and end two days apart, so 120 - 2 = 118 are shared.
        Assert.Equal(118, before.Keys.Intersect(after.Keys).Count());

        var ordered = after.OrderBy(kv => kv.Key).Select(kv => kv.Value).ToList();
        Assert.All(ordered.Zip(ordered.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
    }

    /// <summary>
    /// Reads the file afresh at each call, so a test can hold the state before and after a second
    /// build. The filter on day leaves out the month headers, and ToDictionary throws if two days
    /// share an ID.
    /// </summary>
    private static Dictionary<int, string?> Days(string root) =>
        CatalogueJson.Parse<GameDataList>(File.ReadAllBytes(ContentPaths.ToFile(root, ContentPaths.DAILY)!))
            .dataList.Where(g => g.day > 0).ToDictionary(g => g.itemID, g => g.pieceUrl);

    [Fact]
    public void Daily_pictures_come_from_both_versions_and_version_2_days_name_their_origin_image()
    {
        using var dir = new TempDir();
        var list = BuildDaily(dir, new DateOnly(2024, 3, 15), pictures: 12).dataList;
        var days = list.Where(g => g.day > 0).ToList();
        Assert.Contains(days, g => g.version == 1);
        var painted = days.Where(g => g.version == 2).ToList();
        // Assert.All passes on an empty list, so without this line the check of the origin URLs
        // could succeed with nothing checked.
        Assert.NotEmpty(painted);
        Assert.All(painted, g => Assert.False(string.IsNullOrEmpty(g.originUrl)));
    }

    [Fact]
    public void Refresh_redoes_only_the_dated_documents_for_a_new_day()
    {
        using var dir = new TempDir();
        var root = dir.Sub("content");
        var day = new DateOnly(2024, 3, 15);
        CatalogueBuilder.Build(FakePictures.WriteSet(root, 10), root, day, quick);
        var categoryFile = ContentPaths.ToFile(root, ContentPaths.CATEGORY_LIST)!;
        var stamp = File.GetLastWriteTimeUtc(categoryFile);

        // The result says whether the dated documents were redone: false for the day Build used,
        // true for the next day, false when that day is asked for again.
        Assert.False(CatalogueBuilder.RefreshDaily(root, day));
        Assert.True(CatalogueBuilder.RefreshDaily(root, day.AddDays(1)));
        Assert.False(CatalogueBuilder.RefreshDaily(root, day.AddDays(1)));
        Assert.Equal(day.AddDays(1), CatalogueBuilder.DailyDateOf(root));

        var daily = CatalogueJson.Parse<GameDataList>(File.ReadAllBytes(ContentPaths.ToFile(root, ContentPaths.DAILY)!));
        var newest = daily.dataList.First(g => g.day > 0);
        Assert.Equal((2024, 3, 16), (newest.year, newest.month, newest.day));
        var pages = CatalogueJson.Parse<PageItemDataList>(File.ReadAllBytes(ContentPaths.ToFile(root, ContentPaths.PAGES)!));
        Assert.All(pages.pages, p => Assert.InRange(20240316, p.ActiveFrom, p.ActiveEnd));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(categoryFile));

        // A clock set back gets a list without the days after it.
        Assert.True(CatalogueBuilder.RefreshDaily(root, day.AddDays(-3)));
        daily = CatalogueJson.Parse<GameDataList>(File.ReadAllBytes(ContentPaths.ToFile(root, ContentPaths.DAILY)!));
        // The day test has to come first, because DateOnly throws for a day of zero.
        Assert.DoesNotContain(daily.dataList, g => g.day > 0 && new DateOnly(g.year, g.month, g.day) > day.AddDays(-3));
    }

    [Fact]
    public void Refresh_of_a_tree_without_a_manifest_does_nothing()
    {
        using var dir = new TempDir();
        // A missing manifest and one that is not JSON both give false rather than an exception,
        // and the last assertion shows that no daily list was written on the way.
        Assert.False(CatalogueBuilder.RefreshDaily(dir.Path, new DateOnly(2024, 3, 15)));
        File.WriteAllText(Path.Combine(dir.Path, ContentPaths.MANIFEST_FILE), "{not json");
        Assert.False(CatalogueBuilder.RefreshDaily(dir.Path, new DateOnly(2024, 3, 15)));
        Assert.False(File.Exists(Path.Combine(dir.Path, "catalogue", "daily.json")));
    }

    [Theory]
    [InlineData(0, "Ready to colour")]
    [InlineData(1234, "1,234 areas to colour")]
    public void Picture_pages_name_their_region_count_only_once_it_is_known(int regions, string expected)
    {
        using var dir = new TempDir();
        var root = dir.Sub("content");
        var set = Enumerable.Range(1, 4).Select(i => FakePictures.Write(root, i, "birds", regions: regions)).ToList();
        CatalogueBuilder.Build(set, root, new DateOnly(2024, 3, 15), quick);
        var pages = CatalogueJson.Parse<PageItemDataList>(File.ReadAllBytes(ContentPaths.ToFile(root, ContentPaths.PAGES)!));
        var pictures = pages.pages.Where(p => p.ItemKind == PageItem.PAGE_ITEM_KIND_GAME_DATA).ToList();
        Assert.NotEmpty(pictures);
        Assert.All(pictures, p => Assert.Equal(expected, p.SubTitle));
    }
}
