/*
 * Sorts the pictures into category groups and writes the category side of the catalogue: packs,
 * one record list per category and the list that names them all. GroupsOf comes first, because its
 * Grouping supplies the category id for every record written here. WriteCategories then has
 * WritePacks produce the pack cards, places those cards in the group lists and in a category of
 * their own, and writes the category list last, once it is known which categories have records.
 */
using Tintabloom.Content.Compile;
using Tintabloom.Content.Catalogue.Documents;

namespace Tintabloom.Content.Catalogue;

public static partial class CatalogueBuilder
{
    /// <summary>
    /// ByPicture is keyed by picture id, and Ordered holds just the groups that have a picture.
    /// Both methods index ByPicture directly, so they throw for a picture that was not in the list
    /// given to GroupsOf.
    /// </summary>
    internal sealed record Grouping(IReadOnlyDictionary<int, CategoryGroups.Group> ByPicture, IReadOnlyList<CategoryGroups.Group> Ordered)
    {
        public int IdOf(CompiledPicture p) => ByPicture[p.Id].Id;

        /// <summary>
        /// Evaluated lazily and matched by group id; the pictures keep the order of the sequence
        /// passed in.
        /// </summary>
        public IEnumerable<CompiledPicture> In(CategoryGroups.Group g, IEnumerable<CompiledPicture> all) =>
            all.Where(p => ByPicture[p.Id].Id == g.Id);
    }

    /// <summary>
    /// A pack's item id is this base plus its number: the starter pack gets MAX_PICTURE_ID itself,
    /// a group's pack that plus the group id.
    /// </summary>
    private const int PACK_ID_BASE = MAX_PICTURE_ID;
    private const int STARTER_PACK = 0;
    private const int MIN_PACK_SIZE = 6;
    private const int MAX_PACK_SIZE = 9;

    /// <summary>
    /// Works in two passes: the first settles one group per distinct unknown category, the second
    /// maps each picture to its group. Categories are compared trimmed and in lower case, with null
    /// as the empty string, so " Birds" and "birds" share a group.
    /// </summary>
    internal static Grouping GroupsOf(IReadOnlyList<CompiledPicture> pictures)
    {
        var byPicture = new Dictionary<int, CategoryGroups.Group>();
        // Starts with the known ids and grows with each unknown group, so every call to Of is told
        // which ids are already in use.
        var taken = new HashSet<int>(CategoryGroups.Known.Select(g => g.Id));
        var unknown = new Dictionary<string, CategoryGroups.Group>();
        // Unknown keys in sorted order, so their ids do not depend on the order of the pictures.
        foreach (var key in pictures.Select(p => (p.Category ?? "").Trim().ToLowerInvariant()).Distinct().Order(StringComparer.Ordinal))
        {
            var g = CategoryGroups.Of(key, taken);
            if (CategoryGroups.Known.Contains(g)) continue;
            taken.Add(g.Id);
            unknown[key] = g;
        }
        foreach (var p in pictures)
        {
            // Must be normalised exactly as in the first pass, or the lookup in unknown misses.
            // Stored groups are reused rather than asked for again, because taken has changed
            // since they were made.
            var key = (p.Category ?? "").Trim().ToLowerInvariant();
            byPicture[p.Id] = unknown.TryGetValue(key, out var u) ? u : CategoryGroups.Of(key, taken);
        }
        var used = byPicture.Values.Distinct().ToList();
        // Known groups keep the order of the Known table; the others follow by title. Groups
        // without pictures drop out.
        var ordered = CategoryGroups.Known.Where(used.Contains)
            .Concat(used.Where(g => !CategoryGroups.Known.Contains(g)).OrderBy(g => g.Title, StringComparer.Ordinal))
            .ToList();
        return new Grouping(byPicture, ordered);
    }

    /// <summary>Writes the packs, every category's record list and the category list; returns the number of categories.</summary>
    private static int WriteCategories(TreeWriter writer, IReadOnlyList<CompiledPicture> pictures, Grouping groups)
    {
        // Has to run before the group lists are built, since each pack card is inserted into its
        // group's list.
        var packs = WritePacks(writer, pictures, groups);
        var categories = new List<Category>();

        void Add(int id, string title, bool achievement, List<GameData> records)
        {
            // An empty category gets neither a record file nor an entry. Otherwise the order of
            // the Add calls is the order of the category list.
            if (records.Count == 0) return;
            var url = ContentPaths.CategoryRecords(id);
            writer.Json(url, new GameDataList { dataList = records });
            categories.Add(new Category { title = title, categoryID = id, requestUrl = url, achievement = achievement });
        }

        // Newest means the highest id; only the first of these records gets the large cell.
        var newest = pictures.OrderByDescending(p => p.Id).Take(24).ToList();
        Add(CategoryGroups.NEW, "New", false, newest.Select((p, i) => RecordOf(p, groups.IdOf(p),
            i == 0 ? GameData.ITEM_KIND_NEW_ART_LARGE : GameData.ITEM_KIND_NEW_ART_MEDIUM)).ToList());

        foreach (var g in groups.Ordered)
        {
            var records = Laid(groups.In(g, pictures), groups);
            // The card becomes the third record. It goes in after Laid has chosen the cell sizes,
            // so the first large cell moves from index 4 to 5.
            if (packs.TryGetValue(g.Id, out var pack)) records.Insert(Math.Min(2, records.Count), pack);
            Add(g.Id, g.Title, true, records);
        }

        // Ordered by pack number. The cards are cloned because the group lists already hold the
        // same objects.
        Add(CategoryGroups.PACKS, "Packs", false, packs.OrderBy(kv => kv.Key).Select(kv => kv.Value.Clone()).ToList());

        if (pictures.Count >= 3)
        {
            // A third of the pictures, capped at 30: 10 pictures give 3, 200 give 30. Ties in
            // region count go to the lower id in both lists.
            var third = Math.Clamp(pictures.Count / 3, 1, 30);
            Add(CategoryGroups.QUICK, "Quick & easy", false,
                Laid(pictures.OrderBy(p => p.RegionCount).ThenBy(p => p.Id).Take(third), groups));
            Add(CategoryGroups.CHALLENGE, "Challenges", false,
                Laid(pictures.OrderByDescending(p => p.RegionCount).ThenBy(p => p.Id).Take(third), groups));
        }

        var classic = pictures.Where(p => p.Version != 2).ToList();
        // The split is offered only when both kinds exist; otherwise one list would repeat the
        // whole catalogue and the other would be empty.
        if (classic.Count > 0 && classic.Count < pictures.Count)
        {
            Add(CategoryGroups.CLASSIC, "Line art", false, Laid(classic, groups));
            Add(CategoryGroups.PAINTED, "Painted", false, Laid(pictures.Where(p => p.Version == 2), groups));
        }

        // Counts the categories added so far, before the bonus entry, so the full list appears
        // only in a small catalogue.
        if (categories.Count < 7) Add(CategoryGroups.ALL, "All pictures", false, Laid(pictures, groups));

        // Added directly, because Add would drop a category without records. It is included in the
        // returned count.
        categories.Add(new Category { title = "Bonus", categoryID = CategoryGroups.BONUS, requestUrl = "", bonus = true });
        writer.Json(ContentPaths.CATEGORY_LIST, new CategoryList { dataList = categories });
        return categories.Count;
    }

    /// <summary>Records in grid order: pairs of normal cells with a full-width cell now and then.</summary>
    private static List<GameData> Laid(IEnumerable<CompiledPicture> pictures, Grouping groups) =>
        pictures.Select((p, i) => RecordOf(p, groups.IdOf(p),
            i % 7 == 4 ? GameData.ITEM_KIND_FREE_LARGE : GameData.ITEM_KIND_FREE_MEDIUM)).ToList();

    /// <summary>Writes a starter pack and one pack per large group; returns the pack cards by group id (starter under 0).</summary>
    private static Dictionary<int, GameData> WritePacks(TreeWriter writer, IReadOnlyList<CompiledPicture> pictures, Grouping groups)
    {
        var cards = new Dictionary<int, GameData>();
        if (pictures.Count >= 2)
        {
            // Picks the eight pictures with the fewest regions, then puts them back in id order
            // for display.
            var starter = pictures.OrderBy(p => p.RegionCount).ThenBy(p => p.Id).Take(8).OrderBy(p => p.Id).ToList();
            cards[STARTER_PACK] = Pack(writer, STARTER_PACK, "Starter pack", "Gentle pictures to begin with",
                "A few pictures with large areas and calm colours: a good way to warm up.", starter, groups);
        }
        foreach (var g in groups.Ordered)
        {
            // A group of 5 gets no pack, one of 6 gets all its pictures, and one of 20 gets the 9
            // with the most regions, shown in id order.
            var members = groups.In(g, pictures).ToList();
            if (members.Count < MIN_PACK_SIZE) continue;
            var chosen = members.OrderByDescending(p => p.RegionCount).ThenBy(p => p.Id).Take(MAX_PACK_SIZE).OrderBy(p => p.Id).ToList();
            cards[g.Id] = Pack(writer, g.Id, $"{g.Title} collection", $"{chosen.Count} pictures",
                $"The most detailed {g.Title.ToLowerInvariant()} pictures of the library, gathered in one place.", chosen, groups);
        }
        return cards;
    }

    /// <summary>
    /// Writes the pack's contents and, when its thumbnails exist, its banner, then returns the card
    /// that links to them. The number determines the addresses, the item id and the banner colour.
    /// Members must not be empty, as the first one supplies the card's thumbnail; both callers
    /// ensure this with their minimum sizes.
    /// </summary>
    private static GameData Pack(TreeWriter writer, int number, string title, string subTitle, string description,
        List<CompiledPicture> members, Grouping groups)
    {
        var contents = ContentPaths.PackContents(number);
        writer.Json(contents, new GameDataList { dataList = Laid(members, groups) });
        var banner = ContentPaths.PackBanner(number);
        var thumbs = members.Select(p => writer.FileOf(ContentPaths.ToUrl(p.ThumbFile))).ToList();
        // A banner painted before its pictures are compiled would show none of them, and the game keeps the first
        // banner it downloads; until then there is none, and the full catalogue paints it.
        if (thumbs.Take(3).All(File.Exists)) writer.Bytes(banner, ArtPainter.PackBanner(thumbs, number));
        // The banner address is set even when no banner was painted in this run.
        return new GameData
        {
            itemID = PACK_ID_BASE + number,
            itemKind = GameData.ITEM_KIND_PACK,
            title = title,
            subTitle = subTitle,
            description = description,
            thumbUrl = ContentPaths.ToUrl(members[0].ThumbFile),
            imageUrl = banner,
            childUrl = contents,
        };
    }
}
