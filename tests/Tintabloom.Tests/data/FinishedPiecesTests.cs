/*
 * Checks how the filled regions of a picture are stored and read back. A file holds either JSON
 * with an index and a seed point per piece, or older comma-separated region indexes, whose seed
 * points must be worked out from the region boxes. Read and LoadFinishedPieceDataList start from a
 * path, Parse and ParseLegacy from text and a lookup function, and Write produces the JSON form.
 * The last test covers AtomicFile, whose failed writes must not harm an existing file.
 */
using Tintabloom.Data;
using Tintabloom.Engine.IO;

namespace Tintabloom.Tests.Data;

public sealed class FinishedPiecesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has a directory of its own,
    /// removed in Dispose.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tb-pieces-").FullName;

    // Regions 3, 7 and 12 across two colours; box centres (12, 21), (100, 50), (0, 0).
    private static List<ColorData> Colours() =>
    [
        new() { regions = [new TextRegion { index = 3, x = 10, y = 20, width = 5, height = 3 }, new TextRegion { index = 7, x = 90, y = 40, width = 20, height = 21 }] },
        new() { regions = [new TextRegion { index = 12, x = 0, y = 0, width = 1, height = 1 }] },
    ];

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Entries that are not the index of an existing region are skipped one by one and the rest
    /// kept, in their order and with repeats. A minus sign is not ignored: "-3" is dropped, not
    /// read as 3. JSON without a usable list gives an empty list, not null.
    /// </summary>
    public static TheoryData<string, int[]> LegacyCases => new()
    {
        { "3, 7,12", [3, 7, 12] },
        { "7", [7] },
        { "-3,7\n", [7] },
        { " 3 ,7 , 12 ", [3, 7, 12] },
        { "3,7,", [3, 7] },
        { "3,,7", [3, 7] },
        { "3,x,7", [3, 7] },
        { "3,99,12", [3, 12] },
        { "12,3", [12, 3] },
        { "3,3", [3, 3] },
        { "1.5,7", [7] },
        { "{\"dataList\":null}", [] },
        { "null", [] },
        { "[", [] },
    };

    [Theory]
    [MemberData(nameof(LegacyCases))]
    public void Legacy_text_gives_the_listed_regions_that_exist_seeded_at_their_centres_in_texture_rows(string text, int[] expected)
    {
        var path = Path.Combine(dir, "getapple_1");
        File.WriteAllText(path, text);
        var colours = Colours();
        var regions = FinishedPieces.AllRegions(colours);

        // There are two ways in, one taking the flattened regions and one the colours; both must
        // give the same pieces for the same file.
        var screen = FinishedPieces.Read(path, regions);
        var drawer = FinishedPieces.LoadFinishedPieceDataList(colours, path);

        foreach (var result in new[] { screen, drawer })
        {
            Assert.NotNull(result?.dataList);
            Assert.Equal(expected, result!.dataList!.Select(p => p.index));
            foreach (var p in result.dataList!)
            {
                // Texture rows count from the other end, so y becomes 2047 - y. Region 7 has its
                // centre at x 90 + 10 = 100 and y 40 + 10 = 50, which gives the seed (100, 1997).
                var region = regions.First(r => r.index == p.index);
                var (cx, cy) = region.GetCenter();
                Assert.Equal(((int)cx, 2047 - (int)cy), (p.x, p.y));
            }
        }
    }

    [Fact]
    public void Legacy_seed_of_a_known_box_is_its_centre_flipped_to_texture_rows()
    {
        // Worked out by hand, independently of GetCenter: x is 10 + 2 = 12 and y is 20 + 1 = 21,
        // so the row is 2026.
        var pieces = FinishedPieces.ParseLegacy("3", i => Util.SearchTextRegion(FinishedPieces.AllRegions(Colours()), i));
        Assert.Equal((3, 12, 2047 - 21), (pieces[0].index, pieces[0].x, pieces[0].y));
    }

    [Theory]
    [InlineData("{\"dataList\":[{\"index\":7,\"x\":5,\"y\":6},{\"index\":42,\"x\":1,\"y\":2}]}", new[] { 7, 42 })]
    [InlineData("{\"dataList\":[],\"other\":1}", new int[0])]
    [InlineData("{}", new int[0])]
    [InlineData("{\"dataList\":[null,{\"index\":3}]}", new[] { 3 })]
    public void Json_text_is_taken_as_stored_without_looking_regions_up(string text, int[] expected)
    {
        // The lookup throws, so the test passes only if JSON never asks for a region. That is why
        // index 42 is kept although no region has it; a null entry is dropped.
        var result = FinishedPieces.Parse(text, _ => throw new InvalidOperationException("no lookup for JSON"));
        Assert.Equal(expected, result!.dataList!.Select(p => p.index));
        if (expected.Length > 0 && expected[0] == 7) Assert.Equal((5, 6), (result.dataList![0].x, result.dataList[0].y));
    }

    [Fact]
    public void Missing_file_and_empty_text_give_no_pieces_and_no_error()
    {
        // No file and no text both give null, unlike text such as "[", which gives an empty list.
        // Code that reads pieces has to handle both.
        Assert.Null(FinishedPieces.Read(Path.Combine(dir, "absent"), FinishedPieces.AllRegions(Colours())));
        var empty = Path.Combine(dir, "empty");
        File.WriteAllText(empty, "");
        Assert.Null(FinishedPieces.LoadFinishedPieceDataList(Colours(), empty));
    }

    [Fact]
    public void Write_then_read_round_trips_as_compact_json_in_fill_order()
    {
        var path = Path.Combine(dir, "getapple_2");
        // 12 comes before 3 to show that pieces keep the order they were given in and are not
        // sorted by index.
        Assert.True(FinishedPieces.Write(path, [FinishedPiece.CreatePiece(12, 3, 4), FinishedPiece.CreatePiece(3, 1000, 2047)]));
        Assert.Equal("{\"dataList\":[{\"index\":12,\"x\":3,\"y\":4},{\"index\":3,\"x\":1000,\"y\":2047}]}", File.ReadAllText(path));
        var back = FinishedPieces.Read(path, FinishedPieces.AllRegions(Colours()))!.dataList!;
        Assert.Equal([(12, 3, 4), (3, 1000, 2047)], back.Select(p => (p.index, p.x, p.y)));
    }

    [Fact]
    public void Writing_an_empty_list_leaves_an_older_file_in_place()
    {
        var path = Path.Combine(dir, "getapple_3");
        File.WriteAllText(path, "3,7");
        // An empty list is refused with false before the file is touched, so saving a picture with
        // nothing filled cannot wipe earlier progress.
        Assert.False(FinishedPieces.Write(path, []));
        Assert.Equal("3,7", File.ReadAllText(path));
    }

    [Fact]
    public void Atomic_write_whose_writer_fails_leaves_the_old_file()
    {
        var path = Path.Combine(dir, "getapple_4");
        File.WriteAllText(path, "old");
        // The writer fails after some bytes are out. The old text must survive, and the single
        // file left in the directory shows that no partial file stays behind.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            s.Write("new, half"u8);
            throw new IOException("disk full");
        }));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(dir));
    }
}
