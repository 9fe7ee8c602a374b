/*
 * Exercises the Util helpers for gzip text, image loading and list searches. xUnit creates the
 * class anew for each case, so each case has its own temporary directory and may reuse file names;
 * Dispose deletes it. The compressed readers come in two forms, by path and by buffer, and the
 * tests hold both to the same result. Damaged data must end in InvalidDataException and a missing
 * file in FileNotFoundException, so that callers can tell the two apart.
 */
using System.Numerics;
using System.Text;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;

namespace Tintabloom.Tests.Data;

public sealed class UtilTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tb-util-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PathOf(string name) => Path.Combine(dir, name);

    [Theory]
    [InlineData("{\"dataList\":[]}")]
    [InlineData("")]
    [InlineData("{\"title\":\"Café — 花 🌸\"}")]
    public void Compressed_text_written_is_read_back_unchanged_including_non_ascii_titles(string text)
    {
        Util.WriteCompressFile(PathOf("data_1"), text);
        Assert.Equal(text, Util.ReadCompressFile(PathOf("data_1")));
        Assert.Equal(text, Util.ReadCompressBuffer(File.ReadAllBytes(PathOf("data_1"))));
    }

    public static TheoryData<string, byte[]> CorruptCases()
    {
        // The long run of one letter makes the text far bigger than its compressed form, so a
        // reader may have produced plenty of good output before it meets damage near the end.
        var good = Gzip.Compress(Encoding.UTF8.GetBytes(new string('x', 50_000) + "{\"dataList\":[]}"));
        var flipped = (byte[])good.Clone();
        flipped[good.Length / 2] ^= 0x55;
        var badCrc = (byte[])good.Clone();
        // A gzip member ends with a four-byte checksum and a four-byte size, so the eighth byte
        // from the end is the first of the checksum; the compressed data itself stays intact.
        badCrc[^8] ^= 0x01;
        var second = Gzip.Compress(Encoding.UTF8.GetBytes(new string('y', 40_000)));
        var firstBadCrc = good.Concat(second).ToArray();
        // Breaks the checksum of the first member while the second stays whole, which a reader
        // that checks only the last member would miss.
        firstBadCrc[good.Length - 8] ^= 0x01;
        // The cuts fall at different places: 6 bytes off leaves two bytes of the checksum, 12 off
        // the second member removes its whole trailer and some data, and 4 off removes just the
        // size.
        return new()
        {
            { "empty file", [] },
            { "plain json", Encoding.UTF8.GetBytes("{\"dataList\":[]}") },
            { "truncated", good[..(good.Length - 6)] },
            { "cut in half", good[..(good.Length / 2)] },
            { "flipped byte", flipped },
            { "bad crc", badCrc },
            { "first of two members has a bad crc", firstBadCrc },
            { "second member cut short", good.Concat(second[..(second.Length - 12)]).ToArray() },
            { "second member without its size", good.Concat(second[..(second.Length - 4)]).ToArray() },
            { "garbage after the last member", good.Concat(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }).ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptCases))]
    public void Corrupt_gzip_fails_with_invalid_data(string what, byte[] bytes)
    {
        File.WriteAllBytes(PathOf("x"), bytes);
        // Recording the exception instead of asserting at once lets the message name the case,
        // even when nothing was thrown.
        var e = Record.Exception(() => Util.ReadCompressFile(PathOf("x")));
        Assert.True(e is InvalidDataException, $"{what}: {e?.GetType().Name ?? "no error"}");
        Assert.IsType<InvalidDataException>(Record.Exception(() => Util.ReadCompressBuffer(bytes)));
    }

    [Fact]
    public void A_file_of_several_gzip_members_is_read_whole()
    {
        // No part is valid JSON alone. A reader that stopped after the first member would return
        // just the opening {"dataList":[ without any error.
        var parts = new[] { "{\"dataList\":[", new string(' ', 30_000), "]}" };
        var bytes = parts.SelectMany(p => Gzip.Compress(Encoding.UTF8.GetBytes(p))).ToArray();
        File.WriteAllBytes(PathOf("data_2"), bytes);
        Assert.Equal(string.Concat(parts), Util.ReadCompressFile(PathOf("data_2")));
        Assert.Equal(string.Concat(parts), Util.ReadCompressBuffer(bytes));
    }

    [Fact]
    public void Missing_compressed_file_fails_with_file_not_found()
    {
        Assert.Throws<FileNotFoundException>(() => Util.ReadCompressFile(PathOf("absent")));
    }

    [Fact]
    public void Decompression_stops_at_the_size_limit()
    {
        // One byte over the limit is enough to fail. Zeros compress to a tiny fraction, so the
        // input's length gives no warning and the output has to be counted.
        var bomb = Gzip.Compress(new byte[Gzip.DEFAULT_MAX_BYTES + 1], System.IO.Compression.CompressionLevel.Fastest);
        Assert.Throws<InvalidDataException>(() => Util.ReadCompressBuffer(bomb));
    }

    [Fact]
    public void Textures_load_at_natural_size_with_exact_pixels_point_or_trilinear()
    {
        var source = new Texture2D(3, 2);
        // Pixel 0 is (0, 7, 255, 0): fully transparent, yet its colour must survive, so
        // multiplying colour by alpha anywhere on the way would fail the test.
        for (int i = 0; i < 6; i++) source.Pixels[i] = new Color32((byte)(i * 40), 7, (byte)(255 - i), (byte)(i * 50)).Packed;
        File.WriteAllBytes(PathOf("image_1"), source.EncodeToPNG());

        var point = Util.LoadTexture(PathOf("image_1"));
        Assert.Equal((3, 2, FilterMode.Point, false), (point.Width, point.Height, point.Filter, point.MipChain));
        Assert.Equal(source.Pixels, point.Pixels);

        var linear = Util.LoadLinearTexture(PathOf("image_1"));
        Assert.Equal((FilterMode.Trilinear, true), (linear.Filter, linear.MipChain));
        // Pixels must equal the source even with a mip chain, so it may hold only the full-size
        // level.
        Assert.Equal(source.Pixels, linear.Pixels);

        var image = Util.CreateImageSource(PathOf("image_1"));
        // The image source covers the whole texture, with its pivot in the centre and 100 pixels
        // per unit.
        Assert.Equal((new RectInt(0, 0, 3, 2), new Vector2(0.5f, 0.5f), 100f), (image.Rect, image.Pivot, image.PixelsPerUnit));
        Assert.Equal(source.Pixels, image.Texture.Pixels);
    }

    [Fact]
    public void Bytes_that_are_not_an_image_fail_or_give_no_image_source()
    {
        Assert.Throws<InvalidDataException>(() => Util.CreateImageSource("<html>not found</html>"u8.ToArray()));
        Assert.Null(Util.TryCreateImageSource("<html>not found</html>"u8.ToArray()));
        Assert.Null(Util.TryCreateImageSource([]));
    }

    [Fact]
    public void Searches_return_the_first_match_or_null()
    {
        var a = new TextRegion { index = 4, x = 1 };
        var b = new TextRegion { index = 4, x = 2 };
        // Both regions have index 4, and Same compares references, so returning b would fail.
        Assert.Same(a, Util.SearchTextRegion([a, b], 4));
        Assert.Null(Util.SearchTextRegion([a, b], 5));
        Assert.Null(Util.SearchTextRegion([], 4));
        var p = FinishedPiece.CreatePiece(3, 0, 0);
        Assert.Same(p, Util.SearchFinishedPieceInList([FinishedPiece.CreatePiece(1, 0, 0), p, FinishedPiece.CreatePiece(3, 9, 9)], 3));
        // A null list counts as no match here and does not throw.
        Assert.Null(Util.SearchFinishedPieceInList(null, 3));
    }
}
