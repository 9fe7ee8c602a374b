/*
 * Checks that an image is judged by the size in its header before memory is taken for its pixels.
 * PngClaiming makes tiny files that claim large sizes, and the tests pass them to the header
 * reader and the decoders. The header reader answers null for data it cannot read, while the
 * decoders refuse with InvalidDataException.
 */
using System.Buffers.Binary;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Engine.Tests.Graphics;

public sealed class ImageLimitsTests
{
    /// <summary>A PNG that claims a size in its header, followed by a stream that is cut short.</summary>
    private static byte[] PngClaiming(int width, int height)
    {
        var png = ImageCodec.EncodePng(2, 2, new uint[4]);
        // In a PNG the width follows the 8-byte signature, the chunk length and the chunk type, at
        // byte 16, with the height at 20. The chunk's checksum is left as it was, so reading the
        // header must not depend on it.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    [Theory]
    [InlineData(3, 5)]
    [InlineData(2048, 2048)]
    [InlineData(1, 16384)]
    public void The_header_gives_the_claimed_size_of_png_and_jpeg(int w, int h)
    {
        Assert.Equal(new ImageHeader(ImageFormat.Png, w, h), ImageHeader.Read(PngClaiming(w, h)));
        // A JPEG has to be encoded from real pixels, so this keeps the array to 4,194,304 entries
        // if larger rows are added.
        if (w * h <= 2048 * 2048)
            Assert.Equal(new ImageHeader(ImageFormat.Jpeg, w, h), ImageHeader.Read(ImageCodec.EncodeJpg(w, h, new uint[w * h])));
    }

    /// <summary>
    /// The rows are empty data, a bare JPEG start, a JPEG whose scan comes before any frame size, a
    /// PNG cut off inside its first chunk, and the start of a BMP.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xDA, 0, 2 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })]
    [InlineData(new byte[] { (byte)'B', (byte)'M', 0, 0, 0, 0 })]
    public void Anything_else_has_no_header(byte[] data) => Assert.Null(ImageHeader.Read(data));

    [Fact]
    public void A_claimed_size_over_the_limit_is_refused_before_any_pixel_is_allocated()
    {
        // At four bytes a pixel this claim would need 1 GiB. It is built before the counter is
        // read, so its own bytes do not count.
        var bomb = PngClaiming(16384, 16384);
        // Counts this thread only, so tests running in parallel do not disturb it; the calls
        // measured must therefore stay synchronous.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => ImageCodec.DecodeWithin(bomb, 1024, 1024));
        Assert.Throws<InvalidDataException>(() => ThumbnailDecoder.Decode(bomb));
        // One row short of the demanded size is already refused.
        Assert.Throws<InvalidDataException>(() => ImageCodec.DecodeExactly(PngClaiming(2048, 2047), 2048, 2048));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
        Assert.Contains("16384 x 16384", e.Message);
    }

    [Fact]
    public void Thumbnails_within_the_limit_decode_and_others_are_refused()
    {
        var ok = ThumbnailDecoder.Decode(ImageCodec.EncodePng(300, 200, new uint[300 * 200]));
        Assert.Equal((300, 200), (ok.Width, ok.Height));
        // Sides are limited, not area: this claims 10,250 pixels, fewer than the 60,000 accepted
        // above.
        Assert.Throws<InvalidDataException>(() => ThumbnailDecoder.Decode(PngClaiming(1025, 10)));
        Assert.Throws<InvalidDataException>(() => ThumbnailDecoder.Decode("<html>"u8.ToArray()));
        // A side equal to maxSide is still accepted.
        Assert.Equal(2048, ThumbnailDecoder.Decode(ImageCodec.EncodePng(2048, 2, new uint[4096]), maxSide: 2048).Width);
    }
}
