/*
 * Builds a temporary content tree and serves it with a real content server for the menu tests. The
 * constructor writes pictures and thumbnails, collects them into category lists, writes the JSON
 * documents and starts the server last, when the tree is complete. The lists stay available as
 * properties, so tests can compare what the menu shows with what was served. Dispose stops the
 * server and deletes the tree.
 */
using Tintabloom.Content.Server;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Tests.Coloring.ColoringScreen;

namespace Tintabloom.Tests.Menu;

/// <summary>
/// A small catalogue served by the real content server: categories New (1: 40 pictures with a large one and a
/// pack), Animals (10: 6 pictures), Long (11: <see cref="LONG"/> pictures) and Bonus (99); daily pictures,
/// banner pages, news, achievements and music. Pictures 1 and 2 open on the coloring screen.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    /// <summary>
    /// Long enough for deep scrolling and for cells to be reused. The ids run from 1000 to 1299 and
    /// so do not meet those of the other lists.
    /// </summary>
    public const int LONG = 300;

    /// <summary>Fixture picture 1 has a thumbnail that is not an image.</summary>
    public const int BAD_THUMB = 1;

    public MenuFixture()
    {
        Root = Directory.CreateTempSubdirectory("tb-menu-").FullName;
        // Has to come before any call of Record, which copies the file addresses of Picture1.
        Picture1 = FixturePictures.Write(Root, 1, 1);
        Picture2 = FixturePictures.Write(Root, 2, 2);
        WriteThumb(1);
        WriteThumb(2);
        Picture1.thumbUrl = ThumbUrl(1);
        Picture2.thumbUrl = ThumbUrl(2);
        New = [Picture1, Picture2];
        New.Add(Record(3, GameData.ITEM_KIND_NEW_ART_LARGE));
        // Adds 37 pictures to the first three, which makes 40. Even ids are free and odd ones ask
        // for a video.
        for (int i = 4; i <= 40; i++) New.Add(Record(i, i % 2 == 0 ? GameData.ITEM_KIND_FREE_MEDIUM : GameData.ITEM_KIND_VIDEO_REWARD_MEDIUM));
        // Inserted at index 10, ahead of picture 11, so the list has 41 entries and later indexes
        // are one higher than without the pack.
        New.Insert(10, new GameData { itemID = 900001, itemKind = GameData.ITEM_KIND_PACK, title = "Starter pack", subTitle = "8 pictures", thumbUrl = ThumbUrl(4), imageUrl = ThumbUrl(5), childUrl = "/catalogue/packs/1.json" });
        Animals = Enumerable.Range(101, 6).Select(i => Record(i, GameData.ITEM_KIND_FREE_MEDIUM)).ToList();
        // A letter outside ASCII shows whether a list came from the download or from the cache.
        Animals[0].title = "Caf\u00e9 cat";
        Long = Enumerable.Range(1000, LONG).Select(i => Record(i, GameData.ITEM_KIND_FREE_MEDIUM)).ToList();
        // Tests address the chips by position, so a new category belongs at the end. The bonus
        // address has no document behind it.
        Categories =
        [
            new Category { title = "New", categoryID = 1, requestUrl = "/catalogue/category/1.json" },
            new Category { title = "Animals", categoryID = 10, requestUrl = "/catalogue/category/10.json" },
            new Category { title = "Long", categoryID = 11, requestUrl = "/catalogue/category/11.json" },
            new Category { title = "Bonus", categoryID = 99, requestUrl = "/never/asked.json", bonus = true },
        ];
        WriteDocuments(DateTime.Now);
        // A constructor cannot await, so it blocks until the server is running.
        Server = ContentServer.StartAsync(Root).GetAwaiter().GetResult();
    }

    public string Root { get; }

    public RunningContentServer Server { get; }

    public GameData Picture1 { get; }

    public GameData Picture2 { get; }

    public List<GameData> New { get; }

    public List<GameData> Animals { get; }

    public List<GameData> Long { get; }

    public List<Category> Categories { get; }

    public static string ThumbUrl(int id) => $"/thumbs/{id}.png";

    /// <summary>Rewrites the dated documents (daily pictures, pages) for a day.</summary>
    public void WriteDocuments(DateTime today)
    {
        Write("/catalogue/categories.json", new CategoryList { dataList = Categories });
        Write("/catalogue/category/1.json", new GameDataList { dataList = New });
        Write("/catalogue/category/10.json", new GameDataList { dataList = Animals });
        Write("/catalogue/category/11.json", new GameDataList { dataList = Long });
        // The header takes the id of its month with day 00, for example 20240300 for March 2024,
        // which no daily picture can have. Its day is -1.
        var daily = new List<GameData> { new() { itemID = today.Year * 10000 + today.Month * 100, itemKind = GameData.ITEM_KIND_MONTH, year = today.Year, month = today.Month, day = -1, title = today.ToString("MMMM") } };
        for (int d = 0; d < 3; d++)
        {
            // Runs from tomorrow through today to yesterday, newest first. AddDays carries over
            // month ends, so a picture may belong to another month than the header.
            var day = today.AddDays(1 - d);
            var g = Record(day.Year * 10000 + day.Month * 100 + day.Day, GameData.ITEM_KIND_FREE_MEDIUM);
            (g.year, g.month, g.day) = (day.Year, day.Month, day.Day);
            daily.Add(g);
        }
        Write("/catalogue/daily.json", new GameDataList { dataList = daily });
        // The date as one number, such as 20240315. The page is active from 20240314 to 20240316,
        // and today lies inside even at a month's edge, where the neighbouring number is not a
        // real date.
        int n = today.Year * 10000 + today.Month * 100 + today.Day;
        Write("/catalogue/pages.json", new PageItemDataList { pages = [new PageItem { Title = "Spring", ItemKind = PageItem.PAGE_ITEM_KIND_OPEN_URL, RequestUrl = "https://example.org/", ActiveFrom = n - 1, ActiveEnd = n + 1 }] });
        // The second entry has an address that is not a web address and neither subtitle nor
        // thumbnail.
        Write("/catalogue/news.json", new NewsItemDataList { dataList = [new NewsItem { title = "Hello", subTitle = "Fresh pictures", url = "https://example.org/news", thumbUrl = ThumbUrl(4) }, new NewsItem { title = "Odd", url = "file:///etc/passwd", buttonTitle = "Look" }] });
        Write("/catalogue/achievements.json", new AchievementDataList
        {
            achievements = [new AchievementItem { ItemID = 101, Title = "Painter", Kind = AchievementItem.ACHIE_KIND_FINISHED_PICTURE, AchievementLevels = [new AchievementLevel { LevelID = 1, MaxValue = 1 }, new AchievementLevel { LevelID = 2, MaxValue = 5 }] }],
        });
        Write("/music/music.json", new MusicItemDataList { dataList = [new MusicItem { id = "default_bg", title = "Default" }] });
    }

    /// <summary>Writes a document to the tree.</summary>
    public void Write<T>(string url, T document)
    {
        // The leading slash is removed because Path.Combine would otherwise take the address as
        // rooted and drop Root.
        var path = Path.Combine(Root, url.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, Json.Serialize(document));
    }

    /// <summary>
    /// Also writes the thumbnail, so a record never points to an absent one. The coloring files are
    /// those of Picture1, which spares hundreds of copies.
    /// </summary>
    private GameData Record(int id, int kind)
    {
        WriteThumb(id);
        return new GameData
        {
            itemID = id,
            itemKind = kind,
            title = $"Picture {id}",
            thumbUrl = ThumbUrl(id),
            pieceUrl = Picture1.pieceUrl,
            imageUrl = Picture1.imageUrl,
            mapUrl = Picture1.mapUrl,
        };
    }

    private void WriteThumb(int id)
    {
        var path = Path.Combine(Root, "thumbs", $"{id}.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Served under a .png name but holding text, so the image decoder has to fail on it.
        if (id == BAD_THUMB)
        {
            File.WriteAllText(path, "<html>not a picture</html>");
            return;
        }
        var px = new uint[16 * 16];
        // The casts keep the low 8 bits, which gives a repeatable color per id: 101 yields 3737,
        // 9191 and 5353, stored as 153, 231 and 233.
        Array.Fill(px, new Color32((byte)(id * 37), (byte)(id * 91), (byte)(id * 53), 255).Packed);
        File.WriteAllBytes(path, ImageCodec.EncodePng(16, 16, px));
    }

    public void Dispose()
    {
        // The server stops before its folder is deleted, so it no longer reads from there. A file
        // still in use merely leaves the temporary folder behind and does not fail the run.
        Server.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
