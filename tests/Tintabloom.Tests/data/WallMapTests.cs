/*
 * Covers two downloaded gzip documents: the wall map, read into a dictionary from row to a set of
 * columns, and the piece file. Wall maps have two ways in, a direct parse of the bytes and a build
 * from deserialised records, and one theory holds them to the same outcome over valid, odd and
 * broken texts. The other tests write small files through Gz and load them by path. Bad content
 * must surface as JsonException or InvalidDataException.
 */
using System.Text;
using System.Text.Json;
using Tintabloom.Data;
using Tintabloom.Engine.IO;

namespace Tintabloom.Tests.Data;

public sealed class WallMapTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tb-walls-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Gz(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, Gzip.Compress(Encoding.UTF8.GetBytes(text)));
        return path;
    }

    [Fact]
    public void Map_file_loads_into_rows_of_wall_columns_with_empty_rows_kept_open()
    {
        var map = WallMap.Load(Gz("getgoogle_1", "{\"walls\":[{\"row\":0,\"columns\":[0,5,5,9]},{\"row\":1,\"columns\":[]}]}"));
        // Row 1 has no walls but keeps its key, unlike row 2, which the file never names. The
        // repeated 5 in row 0 collapses in the set.
        Assert.Equal([0, 1], map.Keys.Order());
        Assert.Equal([0, 5, 9], map[0].Order());
        Assert.Empty(map[1]);
        Assert.False(map.ContainsKey(2));
    }

    [Theory]
    [InlineData("{\"walls\":[{\"row\":4,\"columns\":[1]},{\"row\":4,\"columns\":[2]}]}", typeof(InvalidDataException))]
    [InlineData("{\"walls\":[{\"row\":\"4\"}]}", typeof(JsonException))]
    [InlineData("not json", typeof(JsonException))]
    public void Bad_map_documents_fail_with_a_catchable_error(string text, Type expected)
    {
        // Throws wants the exact type, so a subclass of the expected exception would fail. A row
        // listed twice is well-formed JSON and therefore gives InvalidDataException.
        Assert.Throws(expected, () => WallMap.Load(Gz("getgoogle_2", text)));
    }

    [Theory]
    [InlineData("{\"walls\":[{\"row\":3,\"columns\":[1,2]},{\"columns\":[7],\"row\":2,\"x\":{\"a\":[1]}}],\"size\":2048}")]
    [InlineData("\uFEFF{\"walls\":[]}")]
    [InlineData("{}")]
    [InlineData("{\"walls\":null}")]
    [InlineData("{\"walls\":[null,{\"row\":1}]}")]
    [InlineData("{\"walls\":[{\"row\":1,\"columns\":null}]}")]
    [InlineData("{\"walls\":[{\"row\":1,\"row\":5,\"columns\":[1],\"columns\":[2]}]}")]
    [InlineData("{\"Walls\":[{\"row\":1}]}")]
    [InlineData("{\"walls\":[{\"row\":1},{\"row\":1}]}")]
    [InlineData("{\"walls\":[{\"row\":1.5}]}")]
    [InlineData("{\"walls\":[{\"row\":1,\"columns\":[null]}]}")]
    [InlineData("{\"walls\":[{\"row\":99999999999}]}")]
    [InlineData("{\"walls\":{}}")]
    [InlineData("{\"walls\":[1]}")]
    [InlineData("{\"walls\":[]} x")]
    [InlineData("{\"walls\":[{\"row\":1}]")]
    [InlineData("[]")]
    [InlineData("")]
    public void Direct_parse_agrees_with_the_record_path(string text)
    {
        // Turns an outcome into a value that can be compared, sorted because sets and dictionaries
        // promise no order: the first case becomes "2:7;3:1,2". Any other exception type escapes
        // and fails the test.
        static (string? map, Type? error) Run(Func<Dictionary<int, HashSet<int>>> f)
        {
            try
            {
                var m = f();
                return (string.Join(";", m.OrderBy(kv => kv.Key).Select(kv => kv.Key + ":" + string.Join(",", kv.Value.Order()))), null);
            }
            catch (JsonException) { return (null, typeof(JsonException)); }
            catch (InvalidDataException) { return (null, typeof(InvalidDataException)); }
        }
        var direct = Run(() => WallMap.Parse(Encoding.UTF8.GetBytes(text)));
        // The record path supplies the expected result, so the cases list none. Its text loses the
        // byte order mark first, while the direct parse gets the mark in its bytes and must skip
        // it itself.
        var records = Run(() => WallMap.Build(Json.Deserialize<Walls>(text.TrimStart('\uFEFF'))));
        Assert.Equal(records, direct);
    }

    [Fact]
    public void Piece_file_loads_with_codes_assigned_for_version_1_and_kept_for_version_2()
    {
        var text = "{\"colors\":[{\"r\":255,\"index\":1,\"regions\":[{\"index\":10,\"r\":9,\"g\":9,\"b\":9}],\"minR\":1}]}";
        var path = Gz("getmicrosoft_1", text);
        var v1 = PieceFile.Load(path, 1).colors[0];
        // Version 1 replaces the stored 9, 9, 9 and minR 1 with the first assigned code and its
        // range.
        Assert.Equal((4, 4, 0, 4, 5), (v1.regions[0].r, v1.regions[0].g, v1.regions[0].b, v1.minR, v1.maxR));
        var v2 = PieceFile.Load(path, 2).colors[0];
        // Version 2 keeps what the file says, and maxR stays 0 because the file has none.
        Assert.Equal((9, 9, 9, 1, 0), (v2.regions[0].r, v2.regions[0].g, v2.regions[0].b, v2.minR, v2.maxR));
    }

    [Fact]
    public void Bad_piece_files_fail_with_a_catchable_error()
    {
        Assert.Throws<JsonException>(() => PieceFile.Load(Gz("getmicrosoft_2", "{\"colors\":[{\"regions\":7}]}"), 1));
        var notGzip = Path.Combine(dir, "getmicrosoft_3");
        File.WriteAllText(notGzip, "{\"colors\":[]}");
        // Valid JSON that was never compressed fails at the gzip step, before its content matters.
        Assert.Throws<InvalidDataException>(() => PieceFile.Load(notGzip, 1));
        Assert.Throws<FileNotFoundException>(() => PieceFile.Load(Path.Combine(dir, "absent"), 2));
    }
}
