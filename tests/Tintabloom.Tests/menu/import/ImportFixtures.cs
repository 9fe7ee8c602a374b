/*
 * Builds the picture files the import tests feed in, so no binary samples need to be stored.
 * Blocks draws one pixel array that both the PNG and the JPEG encode, the SVG is a text constant,
 * and each file goes through Write into the caller's directory and comes back as a path.
 * PngHeaderOnly returns bytes instead, for the tests of size limits.
 */
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Tests.Menu.Import;

/// <summary>Small image files of the player's kind, built in code: a few flat shapes in PNG, JPEG and SVG.</summary>
public static class ImportFixtures
{
    public const int WIDTH = 480, HEIGHT = 320;

    /// <summary>Four coloured blocks on a light ground, with a dark frame.</summary>
    public static uint[] Blocks()
    {
        var pixels = new uint[WIDTH * HEIGHT];
        uint[] colours = [0xFF3050E0, 0xFF30C040, 0xFFE0A020, 0xFF9030B0];
        for (int y = 0; y < HEIGHT; y++)
            for (int x = 0; x < WIDTH; x++)
            {
                bool frame = x < 6 || y < 6 || x >= WIDTH - 6 || y >= HEIGHT - 6;
                // The picture is 4 by 2 cells of 120 by 160 pixels. A cell is ground where column
                // plus row is 0 or 3; otherwise column 3, row 1 takes colour (3 + 2) % 4 = 1.
                pixels[y * WIDTH + x] = frame ? 0xFF202020 : (x / 120 + y / 160) % 3 == 0 ? 0xFFF4F0EA : colours[(x / 120 + 2 * (y / 160)) % 4];
            }
        return pixels;
    }

    public static string Png(string dir, string name = "blocks.png") => Write(dir, name, ImageCodec.EncodePng(WIDTH, HEIGHT, Blocks()));

    public static string Jpeg(string dir, string name = "holiday photo.jpg") => Write(dir, name, ImageCodec.EncodeJpg(WIDTH, HEIGHT, Blocks(), 92));

    /// <summary>
    /// PictureImportTests edits this text by its opening and closing svg tags, so keep one of each.
    /// </summary>
    public const string SVG = """
        <?xml version="1.0" encoding="UTF-8"?>
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 200 200" width="200" height="200">
          <rect x="10" y="10" width="180" height="180" fill="#f8e0a0" stroke="#222" stroke-width="3"/>
          <circle cx="70" cy="80" r="40" fill="#e04050" stroke="#222" stroke-width="3"/>
          <circle cx="135" cy="120" r="45" fill="#3070d0" stroke="#222" stroke-width="3"/>
          <rect x="40" y="140" width="50" height="35" fill="#40b060" stroke="#222" stroke-width="3"/>
        </svg>
        """;

    public static string Svg(string dir, string name = "shapes.svg") => Write(dir, name, System.Text.Encoding.UTF8.GetBytes(SVG));

    /// <summary>A PNG whose header claims a size and whose pixel data is missing.</summary>
    public static byte[] PngHeaderOnly(int width, int height)
    {
        // The 8-byte signature and a 25-byte IHDR chunk: length, type, 13 bytes of data and a
        // checksum, which stays zero.
        var bytes = new byte[33];
        byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
        signature.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        // Bit depth 8 and colour type 6, which is RGB with alpha.
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }

    /// <summary>
    /// Replaces a file of the same name, so two fixtures in one directory need different names.
    /// </summary>
    public static string Write(string dir, string name, byte[] bytes)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
