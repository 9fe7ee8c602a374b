/*
 * Lists the readers that the fuzz test runs, one table row each, pairing a function that builds a
 * valid input with an action that feeds any bytes to the reader. The test picks a row by name,
 * runs the seed unchanged, then runs mutated copies and collects the exceptions the row does not
 * allow. Rows that read files first write the bytes through FileIn under the name the reader
 * opens. Readers that take only a file name look in the static data directory, so the test must
 * point that at the same directory it passes in.
 */
using System.Text;
using System.Text.Json;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Menu;
using Tintabloom.Tests.Coloring.ColoringScreen;

namespace Tintabloom.Tests.Data;

/// <summary>
/// Every reader of outside input (local files and downloads), with a valid seed input, how many mutated inputs
/// it gets, and the exceptions it is allowed to throw (its callers catch exactly those). A reader run gets the
/// data directory it may use.
/// </summary>
public static class ReaderFuzzCases
{
    /// <summary>
    /// Seed is a function, so building the table costs nothing until a row runs. Name must be
    /// unique because the test looks it up with Single. Allowed also matches subclasses, and a row
    /// that leaves it empty promises that its reader throws nothing at all.
    /// </summary>
    public sealed record Reader(string Name, Func<byte[]> Seed, int Inputs, Action<byte[], string> Run, params Type[] Allowed);

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Each run overwrites the file of the run before, and the returned path lets the call stand
    /// directly inside a reader's argument list.
    /// </summary>
    private static string FileIn(string dir, string name, byte[] data)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>
    /// Shared by several seeds, so a change here alters the mutated inputs of each of them. 29
    /// February exists in 2024 but not in 2025, so a single changed digit can make the date
    /// impossible.
    /// </summary>
    private static readonly GameData Sample = new()
    {
        itemID = 7, imageUrl = "/pictures/7/image.png", thumbUrl = "/pictures/7/thumb.png", pieceUrl = "/pictures/7/piece.json.gz",
        title = "Fish ü", year = 2024, month = 2, day = 29, version = 2, categoryids = [1, 2],
    };

    /// <summary>
    /// Rows 0 and 5 name a column twice, [0,0,5] and [0,5,5], so even the valid seed has repeats
    /// that the wall sets must absorb.
    /// </summary>
    private static string SmallWalls() =>
        "{\"walls\":[" + string.Join(',', Enumerable.Range(0, 6).Select(r => $"{{\"row\":{r},\"columns\":[0,{r},5]}}")) + "]}";

    /// <summary>
    /// Encoding about 4.2 million pixels is slow, so it happens once, when the row first asks for
    /// its seed. The upper half has one colour and the lower half stays zero.
    /// </summary>
    private static readonly Lazy<byte[]> CanvasPng = new(() =>
    {
        var px = new uint[2048 * 2048];
        px.AsSpan(0, 2048 * 1024).Fill(0xFF336699);
        return ImageCodec.EncodePng(2048, 2048, px);
    });

    /// <summary>
    /// The indexes match the progress seed, which names 3 and 7, so its entries meet known regions.
    /// The old-style seed also names 12, which has no region here. Region 7 keeps a zero position
    /// and size.
    /// </summary>
    private static readonly List<TextRegion> Regions = [new TextRegion { index = 3, x = 10, y = 20, width = 5, height = 3 }, new TextRegion { index = 7 }];

    /// <summary>
    /// The position of a row counts: the test seeds its mutator with 15 * 1000 plus the row's
    /// index, so row 2 uses 15002. Inserting a row in the middle changes the inputs of the rows
    /// after it, while adding one at the end leaves the others as they were.
    /// </summary>
    public static readonly Reader[] All =
    [
        new("prefs.json", () => Utf8("{\"setting_enable_sound\": 1, \"current_music_id_key\": \"default_bg\", \"request_draw_thumb\": 12}"), 400,
            (d, dir) => { FileIn(dir, PlayerPrefs.FILE_NAME, d); PlayerPrefs.Reload(); PlayerPrefs.GetInt("setting_enable_sound"); }),
        new("my_art.json", () => Utf8("\uFEFF" + Json.Serialize(new GameDataList { dataList = [Sample, new GameData { itemID = 9 }] })), 600,
            (d, dir) => { FileIn(dir, GlobalData.MY_ART_FILE, d); GlobalData.ReadLocal<GameDataList>(GlobalData.MY_ART_FILE); }),
        new("game_finished", () => Utf8(Json.Serialize(new GameFinishedDataList { dataList = [1, 5, 9] })), 400,
            (d, dir) => { FileIn(dir, GlobalData.GAME_FINISHED_FILE, d); GlobalData.ReadLocal<GameFinishedDataList>(GlobalData.GAME_FINISHED_FILE); }),
        new("data_cache.json", () => Utf8(Json.Serialize(new DataCacheDataList { dataCaches = [new DataCache { fileName = "data_1", dateTime = "2024/01/31 10:00:00" }] })), 400,
            (d, dir) => { FileIn(dir, GlobalData.DATA_CACHE_FILE, d); GlobalData.ReadLocal<DataCacheDataList>(GlobalData.DATA_CACHE_FILE); }),
        new("daily_color_local.json", () => Utf8("{\"totalFinished\":2,\"finishedItems\":[1,2],\"finishedDailyItems\":[2],\"years\":[{\"year\":2024,\"totalInYear\":366,\"progress\":1,\"months\":[{\"totalInMonth\":29,\"days\":[3],\"month\":2}]}],\"startActiveDay\":20240201,\"endActiveDay\":20240203,\"finishedToday\":1,\"categorys\":[4]}"), 400,
            (d, dir) => { FileIn(dir, GlobalData.DAILY_COLOR_FILE, d); GlobalData.InitDailyColorData(); }),
        new("achievement_local.json", () => Utf8("{\"achievements\":[{\"ID\":1,\"Kind\":105,\"Progress\":3,\"AchievementLevels\":[{\"MaxValue\":5,\"Finished\":false,\"Claim\":false}]}]}"), 400,
            (d, dir) => { FileIn(dir, GlobalData.ACHIEVEMENT_FILE, d); GlobalData.LoadLocalAchievement(); }),
        new("getapple (progress)", () => Utf8("{\"dataList\":[{\"index\":3,\"x\":12,\"y\":2026},{\"index\":7,\"x\":0,\"y\":0}]}"), 600,
            (d, dir) => FinishedPieces.Read(FileIn(dir, "getapple_7", d), Regions)),
        new("getapple (old-style text)", () => Utf8("3, 7,12"), 300,
            (d, dir) => FinishedPieces.Read(FileIn(dir, "getapple_8", d), Regions)),
        new("piece file text", () => Utf8(FixturePictures.PieceJson(2)), 600,
            (d, _) => { PieceFile.Parse(Encoding.UTF8.GetString(d), 1); PieceFile.Parse(Encoding.UTF8.GetString(d), 2); },
            typeof(JsonException), typeof(InvalidDataException)),
        new("piece file (gzip bytes)", () => Gzip.Compress(Utf8(FixturePictures.PieceJson(1))), 400,
            (d, dir) => { FileIn(dir, "getmicrosoft_7", d); GameController.ReadPieceData(new GameData { itemID = 7 }); },
            typeof(ContentFileError)),
        new("map file walls", () => Utf8(SmallWalls()), 600,
            (d, _) => WallMap.Parse(d), typeof(JsonException), typeof(InvalidDataException)),
        new("map file (gzip bytes)", () => Gzip.Compress(Utf8(SmallWalls())), 300,
            (d, dir) => WallMap.Load(FileIn(dir, "getgoogle_7", d)), typeof(JsonException), typeof(InvalidDataException)),
        new("catalogue documents", () => Utf8(Json.Serialize(new GameDataList { dataList = [Sample] })), 600, (d, _) =>
        {
            // The same text goes to six document types though the seed fits only the first, so the
            // others must cope with a well-formed document of another shape. No exception is
            // allowed here, which means broken text has to come back as a result.
            var text = Encoding.UTF8.GetString(d);
            CatalogueDocument.Parse<GameDataList>(text);
            CatalogueDocument.Parse<CategoryList>(text);
            CatalogueDocument.Parse<AchievementDataList>(text);
            CatalogueDocument.Parse<MusicItemDataList>(text);
            CatalogueDocument.Parse<NewsItemDataList>(text);
            CatalogueDocument.Parse<PageItemDataList>(text);
        }),
        new("category cache (gzip)", () => Gzip.Compress(Utf8(Json.Serialize(new GameDataList { dataList = [Sample] }))), 300,
            (d, dir) => CatalogueDocument.TryParse<GameDataList>(Util.ReadCompressFile(FileIn(dir, "data_3", d)), out _), typeof(InvalidDataException)),
        new("finished_data (gzip)", () => Gzip.Compress(Utf8("7,9,12")), 300,
            (d, dir) => { FileIn(dir, "finished_data_5", d); GlobalData.ProcessFinishedArticleInCategory(5, new GameData { itemID = 12 }); }),
        new("cache_link_id", () => Utf8("12,5,-3"), 300,
            (d, dir) => { FileIn(dir, BrindlewickDeeplinkHandler.CACHE_BONUS, d); BrindlewickDeeplinkHandler.LoadLocalCacheBonus(); }),
        new("gzip stream", () => Gzip.Compress(Utf8("hello hello hello")), 600,
            (d, _) => { Util.ReadCompressBuffer(d); Gzip.Decompress(d); }, typeof(InvalidDataException)),
        new("bonus link", () => Utf8("tintabloom://spring?id=7 https://tintabloom.example/bonus?bonus=spring&id=7"), 400, (d, _) =>
        {
            // The seed joins an app link and a web link with a space. Each part goes to all three
            // methods whatever its form, and a mutation that adds or removes a space changes the
            // number of parts.
            foreach (var text in Encoding.UTF8.GetString(d).Split(' '))
            {
                BrindlewickDeeplinkHandler.IsLinkArgument(text);
                BonusLink.ParseScheme(text, "tintabloom");
                BonusLink.ParseHttp(text);
            }
        }),
        new("png (small)", () => ImageCodec.EncodePng(16, 12, Enumerable.Range(0, 192).Select(i => (uint)i * 0x01020304u).ToArray()), 600, (d, _) =>
        {
            // An InvalidDataException from this call ends the run as allowed, so the decoders
            // below see only inputs whose header got through.
            ImageHeader.Read(d);
            try { Texture2D.Decode(d); } catch (InvalidDataException) { } // the others below are run either way
            // The result is ignored, since the test asks only which exceptions get out.
            PngStreamDecoder.TryDecode(d);
            ThumbnailStore.Decode(d, ThumbnailStore.THUMB_MAX_SIDE);
            // The seed is 16 by 12 and fits well inside 64 by 64, but a mutated header can claim a
            // far larger size.
            ImageCodec.DecodeWithin(d, 64, 64);
        }, typeof(InvalidDataException)),
        new("jpeg (small)", () => ImageCodec.EncodeJpg(16, 12, new uint[192]), 600, (d, _) =>
        {
            // Follows the same steps as the PNG row without the PNG stream decoder; the seed is a
            // flat picture of 16 * 12 = 192 zero pixels.
            ImageHeader.Read(d);
            try { Texture2D.Decode(d); } catch (InvalidDataException) { } // the others below are run either way
            ThumbnailStore.Decode(d, ThumbnailStore.THUMB_MAX_SIDE);
            ImageCodec.DecodeWithin(d, 64, 64);
        }, typeof(InvalidDataException)),
        new("code or origin image (2048 PNG)", () => CanvasPng.Value, 40,
            (d, dir) => { FileIn(dir, "origin_7", d); GameController.LoadCanvasImage("origin_7").Destroy(); }, typeof(ContentFileError)),
    ];

    /// <summary>
    /// Passes on only the names, because xUnit can list and run string arguments as separate cases,
    /// which it could not do with records that hold delegates.
    /// </summary>
    public static IEnumerable<object[]> Names => All.Select(r => new object[] { r.Name });
}
