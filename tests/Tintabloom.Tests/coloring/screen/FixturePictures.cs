using System.Text;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

/// <summary>
/// Small pictures made in code on the 2048 canvas: four boxes split by a one-pixel wall cross (texture row 1024,
/// column 1024). Colour 1 owns the top-left and bottom-right boxes, colour 2 the top-right, colour 3 the
/// bottom-left; colour 4 has no region. Written as a content tree under /pictures/{id}/.
/// </summary>
public static class FixturePictures
{
    public const int SIZE = 2048, WALL = 1024;

    /// <summary>Region boxes (top-left coordinates) by region index, and the colour that owns each.</summary>
    public static readonly (int index, int color, int x, int y, int w, int h)[] Regions =
    [
        (10, 1, 0, 0, 1024, 1023),       // top-left
        (11, 2, 1025, 0, 1023, 1023),    // top-right
        (12, 3, 0, 1024, 1024, 1024),    // bottom-left
        (13, 1, 1025, 1024, 1023, 1024), // bottom-right
    ];

    /// <summary>Palette colours by index (index 4 has no regions).</summary>
    public static readonly (int index, byte r, byte g, byte b)[] Palette = [(1, 220, 40, 40), (2, 40, 160, 60), (3, 30, 80, 200), (4, 250, 200, 30)];

    /// <summary>Version-2 region code of a region index.</summary>
    public static (int r, int g, int b) CodeOf(int regionIndex) => (40 * (regionIndex - 9), 20 * Regions.Single(q => q.index == regionIndex).color, regionIndex);

    /// <summary>Version-2 origin colour of a region (distinct per region).</summary>
    public static uint OriginOf(int regionIndex) => new Color32((byte)(30 + regionIndex * 15), (byte)(200 - regionIndex * 10), 90, 255).Packed;

    /// <summary>The box centre of a region in texture coordinates.</summary>
    public static (int x, int y) CentreOf(int regionIndex)
    {
        var r = Regions.Single(q => q.index == regionIndex);
        return (r.x + r.w / 2, SIZE - 1 - (r.y + r.h / 2));
    }

    private static bool IsWall(int x, int row) => x == WALL || row == WALL;

    /// <summary>Writes picture <paramref name="id"/> (version 1 or 2) into the tree and returns its record.</summary>
    public static GameData Write(string root, int id, int version)
    {
        string dir = Path.Combine(root, "pictures", id.ToString());
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "piece.json.gz"), Gzip.Compress(Encoding.UTF8.GetBytes(PieceJson(version))));
        File.WriteAllBytes(Path.Combine(dir, "image.png"), LineArtPng());
        var record = new GameData
        {
            itemID = id,
            title = $"Fixture {id}",
            version = version,
            pieceUrl = $"/pictures/{id}/piece.json.gz",
            imageUrl = $"/pictures/{id}/image.png",
            thumbUrl = $"/pictures/{id}/image.png",
            itemKind = GameData.ITEM_KIND_FREE_MEDIUM,
        };
        if (version == 2)
        {
            File.WriteAllBytes(Path.Combine(dir, "map.png"), CodeImagePng());
            File.WriteAllBytes(Path.Combine(dir, "origin.png"), OriginPng());
            record.mapUrl = $"/pictures/{id}/map.png";
            record.originUrl = $"/pictures/{id}/origin.png";
        }
        else
        {
            File.WriteAllBytes(Path.Combine(dir, "map.json.gz"), Gzip.Compress(Encoding.UTF8.GetBytes(WallsJson())));
            record.mapUrl = $"/pictures/{id}/map.json.gz";
        }
        return record;
    }

    public static string PieceJson(int version)
    {
        var colors = Palette.Select(p =>
        {
            var regions = Regions.Where(r => r.color == p.index).Select(r =>
            {
                var (cr, cg, cb) = version == 2 ? CodeOf(r.index) : (0, 0, 0);
                return new TextRegion { index = r.index, x = r.x, y = r.y, width = r.w, height = r.h, valid = true, r = cr, g = cg, b = cb };
            }).ToList();
            var c = new ColorData { r = p.r, g = p.g, b = p.b, index = p.index, regions = regions };
            if (version == 2 && regions.Count > 0)
            {
                c.minR = 0;
                c.maxR = 256;
                c.minG = 20 * p.index - 1;
                c.maxG = 20 * p.index + 1;
            }
            return c;
        }).ToList();
        return Json.Serialize(new ColorDataList { colors = colors });
    }

    public static string WallsJson()
    {
        var sb = new StringBuilder("{\"walls\":[");
        for (int row = 0; row < SIZE; row++)
        {
            if (row > 0) sb.Append(',');
            sb.Append("{\"row\":").Append(row).Append(",\"columns\":[");
            if (row == WALL) sb.Append(string.Join(',', Enumerable.Range(0, SIZE)));
            else sb.Append(WALL);
            sb.Append("]}");
        }
        return sb.Append("]}").ToString();
    }

    private static byte[] Png(Func<int, int, uint> pixel)
    {
        var px = new uint[SIZE * SIZE];
        for (int row = 0; row < SIZE; row++)
            for (int x = 0; x < SIZE; x++)
                px[row * SIZE + x] = pixel(x, row);
        return ImageCodec.EncodePng(SIZE, SIZE, px);
    }

    private static int RegionAt(int x, int row)
    {
        int y = SIZE - 1 - row;
        bool left = x < WALL, top = y < WALL;
        return left && top ? 10 : !left && top ? 11 : left ? 12 : 13;
    }

    public static byte[] LineArtPng() => Png((x, row) => IsWall(x, row) ? 0xFF000000u : 0u);

    public static byte[] CodeImagePng() => Png((x, row) =>
    {
        if (IsWall(x, row)) return 0u;
        var (r, g, b) = CodeOf(RegionAt(x, row));
        return new Color32((byte)r, (byte)g, (byte)b, 255).Packed;
    });

    public static byte[] OriginPng() => Png((x, row) => IsWall(x, row) ? 0xFF000000u : OriginOf(RegionAt(x, row)));
}
