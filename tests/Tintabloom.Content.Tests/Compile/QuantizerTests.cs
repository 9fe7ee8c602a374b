/*
 * Checks that LabQuantizer.Quantize is repeatable for a given seed and that it treats transparent
 * pixels apart from the palette. It returns one palette index per pixel and the list of centres.
 */
using Tintabloom.Content.Compile.Imaging;

namespace Tintabloom.Content.Tests.Compile;

public sealed class QuantizerTests
{
    private static uint[] Noise(int seed, int n)
    {
        var rng = new Random(seed);
        var px = new uint[n];
        // Every seventeenth pixel is fully transparent, so the repeatability test covers skipped
        // pixels as well.
        for (int i = 0; i < n; i++) px[i] = RgbaImage.Pack(rng.Next(256), rng.Next(256), rng.Next(256), i % 17 == 0 ? 0 : 255);
        return px;
    }

    [Fact]
    public void Same_input_and_seed_give_the_same_quantisation()
    {
        var px = Noise(3, 128 * 128);
        var (a, ca) = LabQuantizer.Quantize(px, 12, 42);
        var (b, cb) = LabQuantizer.Quantize((uint[])px.Clone(), 12, 42);
        Assert.Equal(a, b);
        Assert.Equal(ca, cb);
    }

    [Fact]
    public void Transparent_pixels_get_no_colour_and_flat_colours_stay_apart()
    {
        var px = new uint[64 * 64];
        for (int i = 0; i < px.Length; i++) px[i] = i % 3 == 0 ? 0u : i % 3 == 1 ? RgbaImage.Pack(250, 10, 10) : RgbaImage.Pack(10, 10, 250);
        var (idx, centres) = LabQuantizer.Quantize(px, 4, 1);
        // Indices 0, 1 and 2 are a transparent, a red and a blue pixel, so these three cover each
        // case of the pattern.
        Assert.Equal(-1, idx[0]);
        Assert.NotEqual(idx[1], idx[2]);
        Assert.True(centres.Count >= 2);
    }
}
