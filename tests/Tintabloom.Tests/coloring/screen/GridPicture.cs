/*
 * Builds a dense picture in code and writes it as a content tree. Write stores the palette and the
 * wall list as gzipped JSON and the line art as a PNG, then returns the record whose URLs point at
 * them. IsWallLine alone decides where walls stand: Spans cuts an axis by it, Palette turns the
 * spans into region boxes, and Walls and the pixel loop draw the same lines. Boxes count y from
 * the top and rows from the bottom, so these must change together.
 */
using System.Text;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

/// <summary>
/// A version-1 picture of many small square regions: walls every <see cref="CELL"/> pixels across the 2048
/// canvas (56 x 56 = 3,136 regions with the default cell), coloured in <see cref="COLORS"/> colours.
/// </summary>
public static class GridPicture
{
    public const int SIZE = 2048, CELL = 37, COLORS = 12;

    private static bool IsWallLine(int v) => v > 0 && v % CELL == 0;

    /// <summary>Writes the picture as /pictures/{id}/ of a tree and returns its record.</summary>
    public static GameData Write(string root, int id)
    {
        string dir = Path.Combine(root, "pictures", id.ToString());
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "piece.json.gz"), Gzip.Compress(Encoding.UTF8.GetBytes(Json.Serialize(Palette()))));
        File.WriteAllBytes(Path.Combine(dir, "map.json.gz"), Gzip.Compress(Encoding.UTF8.GetBytes(Walls())));
        var px = new uint[SIZE * SIZE];
        // The row is flipped to match the boxes: the wall at box y 37 is drawn in row 2047 - 37 =
        // 2010.
        for (int row = 0; row < SIZE; row++)
            for (int x = 0; x < SIZE; x++)
                if (IsWallLine(x) || IsWallLine(SIZE - 1 - row)) px[row * SIZE + x] = 0xFF303030u;
        File.WriteAllBytes(Path.Combine(dir, "image.png"), ImageCodec.EncodePng(SIZE, SIZE, px));
        return new GameData
        {
            itemID = id, title = "Grid", version = 1, itemKind = GameData.ITEM_KIND_FREE_MEDIUM,
            pieceUrl = $"/pictures/{id}/piece.json.gz", mapUrl = $"/pictures/{id}/map.json.gz",
            imageUrl = $"/pictures/{id}/image.png", thumbUrl = $"/pictures/{id}/image.png",
        };
    }

    /// <summary>The spans [start, end] between walls along one axis, in box coordinates.</summary>
    public static List<(int start, int end)> Spans()
    {
        var spans = new List<(int, int)>();
        int start = 0;
        for (int v = 1; v <= SIZE; v++)
        {
            // The canvas end closes the last span as a wall would: the last wall is 55 * 37 =
            // 2035, which leaves 2036 to 2047, only 12 wide.
            if (v == SIZE || IsWallLine(v))
            {
                spans.Add((start, v - 1));
                start = v + 1;
            }
        }
        return spans;
    }

    public static ColorDataList Palette()
    {
        var colors = Enumerable.Range(0, COLORS).Select(i => new ColorData
        {
            index = i + 1,
            r = 40 + i * 17 % 200, g = 200 - i * 13 % 180, b = 60 + i * 29 % 190,
        }).ToList();
        var spans = Spans();
        int index = 0;
        for (int row = 0; row < spans.Count; row++)
            for (int col = 0; col < spans.Count; col++)
            {
                var (x0, x1) = spans[col];
                var (y0, y1) = spans[row];
                // One step right moves 7 colours on and one step down 3, neither a multiple of 12,
                // so regions that share a wall never share a colour.
                colors[(col * 7 + row * 3) % COLORS].regions.Add(new TextRegion { index = index++, x = x0, y = y0, width = x1 - x0 + 1, height = y1 - y0 + 1, valid = true });
            }
        return new ColorDataList { colors = colors };
    }

    private static string Walls()
    {
        var sb = new StringBuilder("{\"walls\":[");
        var columns = string.Join(',', Enumerable.Range(0, SIZE).Where(IsWallLine));
        var all = string.Join(',', Enumerable.Range(0, SIZE));
        for (int row = 0; row < SIZE; row++)
        {
            if (row > 0) sb.Append(',');
            sb.Append("{\"row\":").Append(row).Append(",\"columns\":[").Append(IsWallLine(SIZE - 1 - row) ? all : columns).Append("]}");
        }
        return sb.Append("]}").ToString();
    }
}
