/*
 * Checks the streaming PNG decoder against the general one: when it accepts a file, size and
 * pixels must match, and for cut, damaged or foreign bytes it must return null instead of
 * throwing. Each picture passes through two encoders, ImageCodec and the writer called by
 * OtherWriter, so that more than one style of file is decoded. The pictures come from a seeded
 * generator, so a failing case repeats exactly.
 */
using StbImageWriteSharp;
using Tintabloom.Coloring;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Tests.Coloring;

public sealed class PngStreamDecoderTests
{
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(37, 23, true)]
    [InlineData(64, 5, false)]
    [InlineData(3, 50, false)]
    public void Decodes_like_the_general_decoder(int w, int h, bool rgba)
    {
        // Our own encoder uses one filter; the other writer uses all five, and RGB without alpha.
        var pixels = RandomPixels(w, h, seed: w * 31 + h, opaque: !rgba);
        // With rgba false the pixels were made opaque, so dropping the alpha channel in
        // OtherWriter loses nothing.
        foreach (var png in new[] { ImageCodec.EncodePng(w, h, pixels), OtherWriter(w, h, pixels, rgba) })
        {
            var streamed = PngStreamDecoder.TryDecode(png);
            Assert.NotNull(streamed);
            var general = ImageCodec.Decode(png);
            Assert.Equal((general.width, general.height), (streamed.Value.width, streamed.Value.height));
            Assert.Equal(general.pixels, streamed.Value.pixels);
        }
    }

    [Fact]
    public void A_truncated_or_corrupt_file_is_left_to_the_general_decoder()
    {
        var png = ImageCodec.EncodePng(16, 16, RandomPixels(16, 16, seed: 5, opaque: false));
        Assert.Null(PngStreamDecoder.TryDecode(png[..(png.Length / 2)]));
        var corrupt = (byte[])png.Clone();
        // The signature and IHDR chunk take 8 + 25 = 33 bytes and stay intact, so the damage can
        // only be noticed after the header was accepted. XOR with a non-zero value changes every
        // byte it touches.
        for (int i = 40; i < corrupt.Length - 20; i++) corrupt[i] ^= 0x5A;
        Assert.Null(PngStreamDecoder.TryDecode(corrupt));
        Assert.Null(PngStreamDecoder.TryDecode("not an image"u8.ToArray()));
    }

    private static uint[] RandomPixels(int w, int h, int seed, bool opaque)
    {
        var rng = new Random(seed);
        var p = new uint[w * h];
        for (int i = 0; i < p.Length; i++)
            p[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), opaque ? (byte)255 : (byte)rng.Next(256)).Packed;
        return p;
    }

    private static byte[] OtherWriter(int w, int h, uint[] pixels, bool rgba)
    {
        int channels = rgba ? 4 : 3;
        var bytes = new byte[w * h * channels];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Files are stored top row first; textures keep row 0 at the bottom.
                var c = Color32.FromPacked(pixels[(h - 1 - y) * w + x]);
                // Bytes are tightly packed without row padding: for w = 37 and 4 channels, pixel
                // (2, 1) starts at (37 + 2) * 4 = 156.
                int o = (y * w + x) * channels;
                bytes[o] = c.r; bytes[o + 1] = c.g; bytes[o + 2] = c.b;
                if (rgba) bytes[o + 3] = c.a;
            }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(bytes, w, h, rgba ? ColorComponents.RedGreenBlueAlpha : ColorComponents.RedGreenBlue, ms);
        return ms.ToArray();
    }
}
