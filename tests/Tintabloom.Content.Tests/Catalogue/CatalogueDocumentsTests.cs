/*
 * Checks the documents of one finished catalogue tree, which BuiltTree supplies as an xUnit class
 * fixture. The tests read documents with tree.Read, follow the addresses in them, and compare the
 * records with tree.Pictures and tree.Result. AssertResolves ties an address to a file on disk,
 * and AssertPicture applies it to a whole record, going down into packs. Several expected values,
 * such as the month levels and the banner dates, belong to a tree built for 15 March 2024, so they
 * have to change together with the fixture's dates.
 */
using System.Reflection;
using System.Text.Json;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Catalogue.Documents;
using Tintabloom.Content.Tests.Fixtures;

namespace Tintabloom.Content.Tests.Catalogue;

public sealed class CatalogueDocumentsTests : IClassFixture<BuiltTree>
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test but passes in the same tree, so a
    /// test that changed its files would disturb the others.
    /// </summary>
    private readonly BuiltTree tree;

    public CatalogueDocumentsTests(BuiltTree tree) => this.tree = tree;

    /// <summary>
    /// Passes when the address starts with a slash and leads to an existing file; the second
    /// argument only names the culprit in the failure message.
    /// </summary>
    private void AssertResolves(string? url, string what)
    {
        Assert.False(string.IsNullOrEmpty(url), $"{what} has no address");
        Assert.StartsWith("/", url);
        // A fragment is no part of the file name: /a.html#b is looked up as /a.html.
        var path = url!.Split('#')[0];
        // ToFile can give null for an address, and that counts as a failure just like a missing
        // file.
        var file = ContentPaths.ToFile(tree.Root, path);
        Assert.True(file is not null && File.Exists(file), $"{what}: {url} is not a file of the tree");
    }

    /// <summary>
    /// Checks the addresses a record must have for its kind and version. The second argument grows
    /// into a trail for the failure message, such as "category 13 record 7 thumb".
    /// </summary>
    private void AssertPicture(GameData g, string where)
    {
        var what = $"{where} record {g.itemID}";
        AssertResolves(g.thumbUrl, what + " thumb");
        if (g.itemKind == GameData.ITEM_KIND_PACK)
        {
            AssertResolves(g.imageUrl, what + " banner");
            AssertResolves(g.childUrl, what + " contents");
            // The contents are checked by the same method, and the recursion ends at records that
            // are not packs. The return below then passes over the map, piece and category checks,
            // which are for pictures.
            foreach (var child in tree.Read<GameDataList>(g.childUrl!).dataList) AssertPicture(child, $"pack {g.itemID}");
            return;
        }
        AssertResolves(g.imageUrl, what + " image");
        AssertResolves(g.mapUrl, what + " map");
        AssertResolves(g.pieceUrl, what + " piece");
        // The version decides the map format: version 2 needs an origin image and a PNG map, while
        // any other version must have no origin and a gzipped JSON map.
        if (g.version == 2)
        {
            AssertResolves(g.originUrl, what + " origin");
            Assert.EndsWith(".png", g.mapUrl);
        }
        else
        {
            Assert.Null(g.originUrl);
            Assert.EndsWith(".json.gz", g.mapUrl);
        }
        // A finished image is optional, so null is accepted, but an address that is given must
        // resolve.
        if (g.saveVIPUrl is not null) AssertResolves(g.saveVIPUrl, what + " finished image");
        Assert.NotNull(g.categoryids);
        Assert.NotEmpty(g.categoryids!);
    }

    [Fact]
    public void Category_list_has_eight_or_more_categories_ending_with_the_bonus_one()
    {
        var list = tree.Read<CategoryList>(ContentPaths.CATEGORY_LIST).dataList;
        Assert.True(list.Count >= 8, $"only {list.Count} categories");
        Assert.Equal(list.Count, list.Select(c => c.categoryID).Distinct().Count());
        // Together with the next check this makes the bonus category both the last and the only
        // one of its kind.
        Assert.True(list[^1].bonus);
        Assert.Single(list, c => c.bonus);
        Assert.All(list, c => Assert.False(string.IsNullOrWhiteSpace(c.title)));
        Assert.Contains(list, c => c.achievement);
        Assert.Contains(list, c => c.title == "Space rockets"); // a key the builder does not know gets a title of its own
        foreach (var c in list.Where(c => !c.bonus))
        {
            AssertResolves(c.requestUrl, $"category {c.categoryID}");
            var records = tree.Read<GameDataList>(c.requestUrl!).dataList;
            Assert.NotEmpty(records);
            foreach (var g in records) AssertPicture(g, $"category {c.categoryID}");
        }
    }

    [Fact]
    public void Every_picture_is_in_its_theme_category_and_pictures_with_a_finished_image_offer_it()
    {
        var list = tree.Read<CategoryList>(ContentPaths.CATEGORY_LIST).dataList;
        // The achievement flag picks out the theme categories. Packs are dropped, and each
        // remaining record is paired with the category whose list it was read from.
        var themed = list.Where(c => c.achievement)
            .SelectMany(c => tree.Read<GameDataList>(c.requestUrl!).dataList.Where(g => g.itemKind != GameData.ITEM_KIND_PACK)
                .Select(g => (Category: c.categoryID, Record: g)))
            .ToList();
        // Both sides are sorted and compared in full, so a picture that is missing and one that is
        // listed in two themes both fail.
        Assert.Equal(tree.Pictures.Select(p => p.Id).Order(), themed.Select(t => t.Record.itemID).Order());
        Assert.All(themed, t => Assert.Equal(new[] { t.Category }, t.Record.categoryids));
        foreach (var p in tree.Pictures)
        {
            var r = themed.Single(t => t.Record.itemID == p.Id).Record;
            Assert.Equal(p.FinishedFile is null ? null : "/" + p.FinishedFile, r.saveVIPUrl);
            // Any picture version other than 2 has to be published as 1.
            Assert.Equal(p.Version == 2 ? 2 : 1, r.version);
            Assert.Equal("/" + p.ThumbFile, r.thumbUrl);
        }
    }

    [Fact]
    public void Packs_are_pack_records_whose_contents_resolve()
    {
        // 40 is the id of the category that holds the packs.
        var packs = tree.Read<GameDataList>(ContentPaths.CategoryRecords(40)).dataList;
        Assert.NotEmpty(packs);
        Assert.All(packs, p =>
        {
            Assert.Equal(GameData.ITEM_KIND_PACK, p.itemKind);
            Assert.True(p.itemID >= CatalogueBuilder.MAX_PICTURE_ID, "a pack id must not be a picture id (its thumbnail cache would clash)");
            Assert.False(string.IsNullOrEmpty(p.title));
            Assert.False(string.IsNullOrEmpty(p.description));
            AssertPicture(p, "packs");
        });
        var banner = File.ReadAllBytes(tree.FileOf(packs[0].imageUrl!));
        // These four bytes open the PNG signature, so the banner is judged by its content and not
        // by its extension.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, banner[..4]);
    }

    [Fact]
    public void Banner_pages_have_a_link_page_and_picture_pages_of_both_versions_active_today()
    {
        var pages = tree.Read<PageItemDataList>(ContentPaths.PAGES).pages;
        // The day as a yyyymmdd number, the form ActiveFrom and ActiveEnd are compared in. Both
        // ends of the range count as active.
        var today = 20240315;
        Assert.Contains(pages, p => p.ItemKind == PageItem.PAGE_ITEM_KIND_OPEN_URL);
        Assert.Contains(pages, p => p.ItemKind == PageItem.PAGE_ITEM_KIND_GAME_DATA);
        foreach (var p in pages)
        {
            Assert.InRange(today, p.ActiveFrom, p.ActiveEnd);
            AssertResolves(p.ThumbUrl, $"page {p.Title}");
            if (p.ItemKind == PageItem.PAGE_ITEM_KIND_OPEN_URL)
            {
                AssertResolves(p.RequestUrl, "link page");
                // A link page must not carry the id of a picture, or it could be taken for that
                // picture.
                Assert.DoesNotContain(tree.Pictures, x => x.Id == p.ItemID);
                continue;
            }
            // Single throws if the page names an unknown picture, so a stale id fails here before
            // any address is compared.
            var picture = tree.Pictures.Single(x => x.Id == p.ItemID);
            Assert.Equal(picture.Version == 2 ? 2 : 1, p.Version);
            if (p.Version == 2) Assert.Equal("/" + picture.OriginFile, p.OriginUrl);
            Assert.Equal("/" + picture.PieceFile, p.PieceUrl);
            Assert.Equal("/" + picture.MapFile, p.MapUrl);
            Assert.Equal("/" + picture.ImageFile, p.ImageUrl);
            Assert.NotEmpty(p.categoryids!);
        }
        // Without a version 2 page the origin check in the loop would never run, and the test
        // would pass without having tested it.
        Assert.Contains(pages, p => p.ItemKind == PageItem.PAGE_ITEM_KIND_GAME_DATA && p.Version == 2);
    }

    [Fact]
    public void News_entries_link_to_pages_of_the_tree()
    {
        var news = tree.Read<NewsItemDataList>(ContentPaths.NEWS).dataList;
        Assert.True(news.Count >= 2);
        Assert.All(news, n =>
        {
            AssertResolves(n.url, n.title!);
            AssertResolves(n.thumbUrl, n.title!);
        });
        var credits = File.ReadAllText(tree.FileOf(ContentPaths.CREDITS_PAGE));
        // Markup characters in a credited name must arrive as HTML entities, so that a browser
        // shows them as text.
        Assert.Contains("A. Artist &lt;b&gt;&amp;&lt;/b&gt;", credits);
    }

    [Fact]
    public void Achievements_hold_the_standard_table_and_every_level_has_a_reward_list()
    {
        var list = tree.Read<AchievementDataList>(ContentPaths.ACHIEVEMENTS).achievements;
        // The table's ids run from 101 to 113 in this order at the head of the list; further
        // achievements may follow them.
        Assert.Equal(Enumerable.Range(101, 13), list.Take(13).Select(a => a.ItemID));
        // The full-month kind can be reached: a level for the month under way and each month the 120 daily days
        // (from 17 November 2023) cover whole, newest first, before the table's own level.
        var month = list.Single(a => a.Kind == AchievementItem.ACHIE_KIND_FINISHED_MONTH_DAILY);
        // The 120 days are 14 in November, 31, 31, 29 (2024 is a leap year) and 15 in March.
        // November is covered only in part, so 202311 is absent, while March counts as the month
        // under way. The last entry, 202002, is the table's own level.
        Assert.Equal([202403, 202402, 202401, 202312, 202002], month.AchievementLevels.Select(l => l.LevelID));
        Assert.Equal("Every Daily picture of December 2023", month.AchievementLevels[3].Title);
        // The full-year kind has a level for the year under way, whose days the daily list keeps, before the table's.
        var year = list.Single(a => a.Kind == AchievementItem.ACHIE_KIND_FINISHED_YEAR_DAILY);
        Assert.Equal([2024, 2020], year.AchievementLevels.Select(l => l.LevelID));
        Assert.All(list, a => Assert.NotEqual("#000000", a.BackgroundColor));
        var categories = tree.Read<CategoryList>(ContentPaths.CATEGORY_LIST).dataList;
        var perCategory = list.Where(a => a.Kind == AchievementItem.ACHIE_KIND_FINISHED_CATEGORY_ART).ToList();
        // Tag holds the category id here. Comparing the sorted lists demands exactly one such
        // achievement for each category with the achievement flag.
        Assert.Equal(categories.Where(c => c.achievement).Select(c => c.categoryID).Order(), perCategory.Select(a => a.Tag).Order());
        foreach (var a in list)
        {
            AssertResolves(a.UnfinishedThumbUrl, a.Title!);
            AssertResolves(a.FinishedThumbUrl, a.Title!);
            Assert.NotEmpty(a.AchievementLevels);
            foreach (var l in a.AchievementLevels)
            {
                // Levels are published with neither flag set: not finished and not claimed.
                Assert.False(l.Finished || l.Claim);
                AssertResolves(l.RewardUrl, $"{a.Title} level {l.LevelID}");
                var reward = tree.Read<GameDataList>(l.RewardUrl!).dataList;
                Assert.NotEmpty(reward);
                foreach (var g in reward) AssertPicture(g, l.RewardUrl!);
            }
        }
    }

    [Fact]
    public void Every_bonus_name_has_a_list_under_the_bonus_base()
    {
        // The names come from the builder itself, so a name added there is covered here without a
        // change to this test.
        foreach (var name in CatalogueBuilder.BONUS_NAMES)
        {
            // The link handler joins the base, "/", the name and ".json".
            var url = ContentPaths.BONUS_BASE + "/" + name + ".json";
            var list = tree.Read<GameDataList>(url).dataList;
            Assert.NotEmpty(list);
            foreach (var g in list) AssertPicture(g, url);
        }
    }

    [Fact]
    public void Music_list_names_three_song_files_after_the_built_in_track()
    {
        var list = tree.Read<MusicItemDataList>(ContentPaths.MUSIC_LIST).dataList;
        Assert.Equal("default_bg", list[0].id);
        Assert.Null(list[0].url);
        Assert.Equal(3, list.Count(m => m.url is not null));
        // Each entry after the first needs an address, because AssertResolves fails on null. With
        // the count of three above, the list has exactly four entries.
        Assert.All(list.Skip(1), m => AssertResolves(m.url, m.id!));
        Assert.Equal(list.Count, list.Select(m => m.id).Distinct().Count());
    }

    [Fact]
    public void Every_document_the_builder_lists_is_a_file_and_json_documents_parse()
    {
        // No fixture picture may have been skipped, or the documents checked below would not stand
        // for the whole set.
        Assert.Empty(tree.Result.Skipped);
        foreach (var url in tree.Result.Documents)
        {
            AssertResolves(url, "listed document");
            // Parse throws on malformed JSON, which fails the test; the parsed document is only
            // disposed.
            if (url.EndsWith(".json", StringComparison.Ordinal))
                using (JsonDocument.Parse(File.ReadAllBytes(tree.FileOf(url)))) { }
        }
        Assert.Contains(ContentPaths.DAILY, tree.Result.Documents);
        // The builder's list also covers the pictures' own files, not just the JSON it writes.
        Assert.Contains("/" + tree.Pictures[0].PieceFile, tree.Result.Documents);
    }

    [Fact]
    public void Record_lists_parse_as_the_games_own_records_with_the_same_key_order()
    {
        var category = tree.Read<CategoryList>(ContentPaths.CATEGORY_LIST).dataList[1];
        var text = File.ReadAllText(tree.FileOf(category.requestUrl!));
        // The same file is read once with the game's own record types and once with the
        // catalogue's, and the two must agree on id, piece address and version.
        var game = Tintabloom.Data.Json.Deserialize<Tintabloom.Data.GameDataList>(text);
        var mine = CatalogueJson.Parse<GameDataList>(File.ReadAllBytes(tree.FileOf(category.requestUrl!)));
        Assert.Equal(mine.dataList.Select(g => (g.itemID, g.pieceUrl, g.version)), game.dataList.Select(g => (g.itemID, g.pieceUrl, g.version)));

        // The keys we write come in the order the game declares its fields.
        var gameOrder = typeof(Tintabloom.Data.GameData).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToList();
        using var doc = JsonDocument.Parse(text);
        foreach (var record in doc.RootElement.GetProperty("dataList").EnumerateArray())
        {
            var keys = record.EnumerateObject().Select(p => p.Name).ToList();
            // This has to hold before the order is checked: IndexOf gives -1 for an unknown key,
            // which would sort it to the front.
            Assert.All(keys, k => Assert.Contains(k, gameOrder));
            // Sorting the keys by their place in the game's field list must change nothing. Keys
            // may be left out, but those present have to keep that order.
            Assert.Equal(keys.OrderBy(gameOrder.IndexOf), keys);
        }
        // The two GameData types must have the same public fields in the same order, so a field
        // added to one has to be added to the other at the same place.
        Assert.Equal(gameOrder, typeof(GameData).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name));
    }
}
