/*
 * Writes the file set of a compiled picture under pictures/{id} and returns the matching
 * CompiledPicture record, so that catalogue and server code can run without the real compiler.
 * Write makes one picture with the help of Gzip and Png, and WriteSet calls it with varied
 * arguments to cover the optional files.
 */
using System.IO.Compression;
using System.Text;
using SkiaSharp;
using Tintabloom.Content.Compile;

namespace Tintabloom.Content.Tests.Fixtures;

/// <summary>Compiled-picture entries whose files are tiny but real (gzip JSON, PNGs), written the way the compiler lays them out.</summary>
public static class FakePictures
{
    public static CompiledPicture Write(string root, int id, string category, int version = 1, int regions = 10, bool finished = false, string? author = null)
    {
        var dir = $"pictures/{id}";
        Directory.CreateDirectory(Path.Combine(root, dir));
        // Returns the path relative to the root, with forward slashes, which is the form the
        // record stores.
        string W(string name, byte[] bytes)
        {
            File.WriteAllBytes(Path.Combine(root, dir, name), bytes);
            return $"{dir}/{name}";
        }
        var piece = W("piece.json.gz", Gzip($"{{\"colors\":[{{\"r\":1,\"g\":2,\"b\":3,\"index\":1,\"regions\":[]}}],\"id\":{id}}}"));
        // Version 2 has a PNG map and an origin image; other versions have a gzip JSON map and no
        // origin.
        var map = version == 2 ? W("map.png", Png(8, 0x11223344)) : W("map.json.gz", Gzip("{\"walls\":[{\"row\":0,\"columns\":[]}]}"));
        // The thumbnail colour follows from the id, so pictures look different: id 1 gives
        // 0xFF3779B1. The multiplier is odd, so ids closer than 2^24 cannot collide.
        return new CompiledPicture
        {
            Id = id,
            Key = $"{category}-{id}",
            Title = $"Picture {id}",
            Category = category,
            Version = version,
            RegionCount = regions,
            ColorCount = 3,
            PieceFile = piece,
            MapFile = map,
            ImageFile = W("image.png", Png(8, 0x00000000)),
            OriginFile = version == 2 ? W("origin.png", Png(8, 0xFF8844CC)) : null,
            ThumbFile = W("thumb.png", Png(6, 0xFF000000u | (uint)(id * 2654435761u & 0xFFFFFF))),
            FinishedFile = finished ? W("finished.png", Png(8, 0xFF336699)) : null,
            Author = author,
        };
    }

    /// <summary>A catalogue-sized set: four themes (one unknown to the builder), both versions, some finished images.</summary>
    public static List<CompiledPicture> WriteSet(string root, int count = 24)
    {
        var keys = new[] { "animals", "flowers", "mandala", "space-rockets" };
        // Region counts stay within 10 to 106: picture 8 gets 10 + 104 % 97 = 17.
        return Enumerable.Range(1, count)
            .Select(i => Write(root, i, keys[i % keys.Length], version: i % 5 == 0 ? 2 : 1, regions: 10 + i * 13 % 97, finished: i % 3 == 0,
                author: i % 4 == 0 ? "A. Artist <b>&</b>" : null))
            .ToList();
    }

    public static byte[] Gzip(string text)
    {
        using var ms = new MemoryStream();
        // The gzip stream must be closed before ToArray, since closing writes its last data and
        // trailer.
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(Encoding.UTF8.GetBytes(text));
        return ms.ToArray();
    }

    public static byte[] Png(int side, uint argb)
    {
        using var bmp = new SKBitmap(side, side, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        bmp.Erase(new SKColor(argb));
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
