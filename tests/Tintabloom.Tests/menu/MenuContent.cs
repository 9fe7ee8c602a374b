/*
 * Extends the content tree of a ScreenFixture with the documents the menu reads, so one running
 * server delivers both pictures and lists. The constructor creates the pictures first, because the
 * lists are built from their records and written below their root. Tests can replace or add
 * documents later through Write, and disposing this object disposes the picture fixture it owns.
 */
using Tintabloom.Content.Catalogue;
using Tintabloom.Data;
using Tintabloom.Tests.Coloring.ColoringScreen;
using Doc = Tintabloom.Content.Catalogue.Documents;

namespace Tintabloom.Tests.Menu;

/// <summary>
/// The fixture pictures' content tree served by the real content server, with the menu's documents added: the
/// standard achievement table (plus a category achievement), reward lists, bonus lists and a pack list.
/// </summary>
public sealed class MenuContent : IDisposable
{
    /// <summary>The category of the category achievement and its id.</summary>
    public const int CATEGORY = 10, CATEGORY_ACHIEVEMENT = 201;

    public MenuContent()
    {
        Pictures = new ScreenFixture();
        // The feed uses the catalogue's document types, written by CatalogueJson, whereas the
        // picture lists below use the game's own types and serializer.
        var feed = new Doc.AchievementDataList { achievements = StandardAchievements.Create() };
        // The tag names the category to count in, and its single level is reached at 2 finished
        // pictures.
        feed.achievements.Add(new Doc.AchievementItem
        {
            ItemID = CATEGORY_ACHIEVEMENT, Title = "Animal lover", BackgroundColor = "#3A7BD5", Kind = AchievementItem.ACHIE_KIND_FINISHED_CATEGORY_ART, Tag = CATEGORY,
            UnfinishedThumbUrl = "/003_Eagle.png", FinishedThumbUrl = "/004_Fish.png",
            AchievementLevels = [new Doc.AchievementLevel { LevelID = 1, MaxValue = 2, Title = "Color 2 animals", RewardUrl = "/color_test/Reward1.json" }],
        });
        Write("catalogue/achievements.json", CatalogueJson.ToBytes(feed));
        var two = new GameDataList { dataList = [Pictures.Record(1), Pictures.Record(2)] };
        // The reward files cover three cases: a list with two pictures, a valid list without any,
        // and text that cannot be parsed as a list.
        Write("color_test/Reward1.json", two);
        Write("color_test/Reward2.json", new GameDataList());
        Write("color_test/Reward4.json", "this is not a picture list"u8.ToArray());
        Write("bonus/spring.json", two);
        Write("bonus/empty.json", new GameDataList());
        Write("catalogue/packs/7.json", new GameDataList { dataList = [Pictures.Record(1), Pictures.Record(2), Pictures.Grid.Clone()] });
        // Sixteen equal values fill the 4 by 4 pixels.
        Write("003_Eagle.png", Engine.Graphics.ImageCodec.EncodePng(4, 4, Enumerable.Repeat(0xFF3366CCu, 16).ToArray()));
        Write("004_Fish.png", Engine.Graphics.ImageCodec.EncodePng(4, 4, Enumerable.Repeat(0xFF33CC66u, 16).ToArray()));
    }

    public ScreenFixture Pictures { get; }

    public string BaseUrl => Pictures.Server.BaseUrl;

    /// <summary>The pack record whose pictures are the three fixture pictures.</summary>
    public static GameData Pack() => new()
    {
        itemID = 900, itemKind = GameData.ITEM_KIND_PACK, title = "Fixture pack", subTitle = "3 pictures",
        description = "Three small pictures made for the tests.", childUrl = "/catalogue/packs/7.json",
    };

    public void Write(string path, GameDataList list) => Write(path, System.Text.Encoding.UTF8.GetBytes(Json.Serialize(list)));

    /// <summary>
    /// Takes a path relative to the content root, without a leading slash, since Path.Combine would
    /// drop the root before a rooted path. Folders are created as needed and an existing file is
    /// overwritten.
    /// </summary>
    public void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(Pictures.Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Dispose() => Pictures.Dispose();
}
