/*
 * Pins down how the data records are turned into JSON and back: which defaults stand in for
 * missing keys, how nulls are handled, and the exact text that is written. Most tests pass a
 * record or a literal through Json.Serialize or Json.Deserialize and compare single fields or the
 * whole text. The rest check small pure methods of the records, namely the conversion of a page to
 * a picture, the category file names and the centre of a text region. No files or shared state are
 * involved, so the tests need no fixture and no fixed order.
 */
using Tintabloom.Data;

namespace Tintabloom.Tests.Data;

public sealed class JsonRecordTests
{
    [Fact]
    public void Missing_keys_keep_the_record_defaults_and_unknown_or_miscased_keys_are_ignored()
    {
        // Keys match by exact case: "ItemID" is not itemID, so the ID keeps its default of -1
        // rather than becoming 5. A missing nullable text stays null, while originUrl defaults to
        // an empty text.
        var g = Json.Deserialize<GameData>("{\"ItemID\":5,\"unknown\":[1,{\"a\":2}],\"title\":\"Fox\"}");
        Assert.Equal((-1, -1, -1, -1, 1, "", 0, false), (g.itemID, g.year, g.month, g.day, g.version, g.originUrl, g.itemKind, g.isFinished));
        Assert.Equal("Fox", g.title);
        Assert.Null(g.imageUrl);
        Assert.Null(g.categoryids);

        var category = Json.Deserialize<CategoryList>("{\"dataList\":[{\"categoryID\":12,\"Tag\":3,\"bonus\":true}]}").dataList[0];
        Assert.Equal((12, true, false, null), (category.categoryID, category.bonus, category.achievement, category.requestUrl));

        var news = Json.Deserialize<NewsItemDataList>("{\"dataList\":[{\"title\":\"t\"}]}").dataList[0];
        Assert.Null(news.buttonTitle);
    }

    [Fact]
    public void Records_are_written_compact_in_field_order_with_missing_texts_and_lists_as_empty()
    {
        // Unset texts are written as "" and an unset list as [], never as null. A null imageUrl
        // therefore comes back as an empty text after a round trip, so code must treat the two
        // alike.
        var text = Json.Serialize(new GameData { itemID = 7, version = 2 });
        Assert.Equal(
            "{\"itemID\":7,\"imageUrl\":\"\",\"thumbUrl\":\"\",\"mapUrl\":\"\",\"pieceUrl\":\"\",\"saveImageUrl\":\"\",\"saveVIPUrl\":\"\"," +
            "\"itemKind\":0,\"year\":-1,\"month\":-1,\"day\":-1,\"title\":\"\",\"hintFree\":0,\"parentID\":0,\"isFinished\":false," +
            "\"childUrl\":\"\",\"originUrl\":\"\",\"version\":2,\"subTitle\":\"\",\"description\":\"\",\"categoryids\":[]}",
            text);
        Assert.Equal("{\"MaxValue\":3,\"Finished\":true,\"RewardUrl\":\"\",\"Claim\":false,\"Title\":\"\",\"LevelID\":1}",
            Json.Serialize(new AchievementLevel { MaxValue = 3, Finished = true, LevelID = 1 }));
    }

    [Fact]
    public void Nulls_in_a_document_never_reach_fields_that_are_not_nullable()
    {
        // A null item is dropped from its list, a null for a text that may not be null becomes "",
        // and a null list becomes an empty one, also inside a nested record.
        var list = Json.Deserialize<GameDataList>("{\"dataList\":[null,{\"itemID\":1,\"originUrl\":null}]}");
        Assert.Equal(1, Assert.Single(list.dataList).itemID);
        Assert.Equal("", list.dataList[0].originUrl);
        Assert.Empty(Json.Deserialize<AchievementDataList>("{\"achievements\":null}").achievements);
        Assert.Empty(Json.Deserialize<Walls>("{\"walls\":[{\"row\":1,\"columns\":null}]}").walls[0].columns);
    }

    [Fact]
    public void Achievement_document_round_trips_through_the_local_file_format()
    {
        var source = new AchievementDataList
        {
            achievements =
            [
                new AchievementItem
                {
                    ItemID = 3, Title = "Painter", BackgroundColor = "#FF8800", Progress = 4, Tag = 12,
                    Kind = AchievementItem.ACHIE_KIND_FINISHED_CATEGORY_ART,
                    AchievementLevels = [new AchievementLevel { MaxValue = 5, Finished = true, Claim = true, RewardUrl = "/rewards/3/1", Title = "One", LevelID = 1 }],
                },
            ],
        };
        var back = Json.Deserialize<AchievementDataList>(Json.Serialize(source));
        // Comparing the two texts covers every written field at once, nested levels included; the
        // line below guards against both texts lacking the same value.
        Assert.Equal(Json.Serialize(source), Json.Serialize(back));
        Assert.Equal((3, 201, 4, 12), (back.achievements[0].ItemID, back.achievements[0].Kind, back.achievements[0].Progress, back.achievements[0].Tag));
    }

    [Fact]
    public void A_picture_page_becomes_a_free_picture_record_keeping_only_a_non_empty_category_list()
    {
        var page = new PageItem { ItemID = 9, ThumbUrl = "t", ImageUrl = "i", MapUrl = "m", PieceUrl = "p", HintFree = 2, categoryids = [4] };
        var g = page.CreateGameData();
        Assert.Equal((9, GameData.ITEM_KIND_FREE_MEDIUM, "t", "i", "m", "p", 2, false), (g.itemID, g.itemKind, g.thumbUrl, g.imageUrl, g.mapUrl, g.pieceUrl, g.hintFree, g.isFinished));
        Assert.Equal([4], g.categoryids!);
        // An empty category list becomes null in the picture record, so there "no categories" has
        // one form only.
        Assert.Null(new PageItem { categoryids = [] }.CreateGameData().categoryids);
    }

    [Fact]
    public void Category_file_names_carry_the_id_in_decimal()
    {
        // The static overload needs only the ID, and a negative one keeps its minus sign in the
        // file name.
        var c = new Category { categoryID = 12 };
        Assert.Equal(("data_12", "finished_data_12", "finished_data_-3"), (c.GetFileName(), c.GetFinishedFileName(), Category.GetFinishedFileName(-3)));
    }

    [Fact]
    public void Text_region_centre_truncates_each_half()
    {
        // The halves are whole-number divisions although the result is a float: 5 / 2 gives 2 and
        // 3 / 2 gives 1, hence 12 and 21, not 12.5 and 21.5. Seeds of older piece files depend on
        // this rounding.
        Assert.Equal((12f, 21f), new TextRegion { x = 10, y = 20, width = 5, height = 3 }.GetCenter());
    }
}
