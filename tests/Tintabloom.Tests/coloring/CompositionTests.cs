/*
 * Pins down the exact pixels that Util.Combine2Images and Util.MaskRegionWithTexture produce. The
 * first tests use inputs of the output's size, so only the blending counts, with the rules taken
 * from CompositionCases. The later ones change the size and check how source pixels map to output
 * pixels: averaged boxes when shrinking, nearest pixel when growing. Row 0 is the bottom row
 * throughout.
 */
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Tests.Coloring;

using static TextureFixture;

public sealed class CompositionTests
{
    [Theory]
    [MemberData(nameof(CompositionCases.Combine), MemberType = typeof(CompositionCases))]
    public void Combine_blends_each_pixel_exactly(string rule, uint background, uint foreground, uint defaultColor, int lerp, uint expected)
    {
        // Uniform 8 x 8 inputs with an output size of 8 need no scaling, so every output pixel
        // must equal the one expected value.
        var bg = Filled(8, 8, background);
        var fg = Filled(8, 8, foreground);
        var result = Util.Combine2Images(null, bg, fg, C(defaultColor).ToColor(), lerp, 8);
        // The rule's name goes into the message because the packed integers alone would not tell
        // which case failed.
        Assert.All(result.Pixels, p => Assert.True(p == expected, $"{rule}: got {C(p)}, expected {C(expected)}"));
    }

    [Theory]
    [MemberData(nameof(CompositionCases.Mask), MemberType = typeof(CompositionCases))]
    public void Mask_scales_the_origin_alpha_by_the_mask(uint main, uint mask, uint expected)
    {
        var result = Util.MaskRegionWithTexture(null, Filled(8, 8, main), Filled(8, 8, mask), 8);
        Assert.All(result.Pixels, p => Assert.Equal(C(expected), C(p)));
    }

    [Fact]
    public void Short_combine_is_plain_source_over_without_a_backdrop()
    {
        // The background is half-transparent blue in columns 0 to 3 and the foreground an opaque
        // black row 3. The points read below hit the line, the background alone and a spot where
        // both are empty.
        var bg = Build(8, 8, (x, y) => x < 4 ? P(0, 0, 255, 128) : 0u);
        var fg = Build(8, 8, (x, y) => y == 3 ? P(0, 0, 0) : 0u);
        var full = Util.Combine2Images(null, bg, fg, Color.clear, 0, 8);
        var shortForm = Util.Combine2Images(null, bg, fg, 8);
        Assert.Equal(full.Pixels, shortForm.Pixels);
        Assert.Equal(C(P(0, 0, 0)), At(shortForm, 6, 3));
        Assert.Equal(C(P(0, 0, 255, 128)), At(shortForm, 1, 1));
        Assert.Equal(C(0), At(shortForm, 6, 6));
    }

    [Fact]
    public void One_to_one_composition_leaves_its_inputs_untouched()
    {
        var bg = Build(8, 8, (x, y) => P(x * 30, y * 30, 7));
        var fg = Build(8, 8, (x, y) => (x + y) % 3 == 0 ? P(1, 2, 3, 100) : 0u);
        // The copies must be taken before the calls; comparing the arrays with themselves
        // afterwards would prove nothing.
        var bgBefore = (uint[])bg.Pixels.Clone();
        var fgBefore = (uint[])fg.Pixels.Clone();
        var result = Util.Combine2Images(null, bg, fg, Color.white, 0, 8);
        Util.MaskRegionWithTexture(null, bg, fg, 8);
        Assert.NotSame(bg.Pixels, result.Pixels);
        Assert.Equal(bgBefore, bg.Pixels);
        Assert.Equal(fgBefore, fg.Pixels);
    }

    [Theory]
    [InlineData(8, 8)]
    [InlineData(16, 8)]
    [InlineData(2048, 450)]
    public void Bottom_row_stays_at_the_bottom(int source, int size)
    {
        // Only the bottom source rows that make up output row 0 are red; the rest is green.
        int redRows = (int)((long)source / size);
        // For 2048 to 450 the ratio 4.55 is cut to 4, so output row 0 averages source rows 0 to 3
        // and row 1 starts at row 4. One red row more would tint row 1, one fewer would tint row
        // 0.
        var bg = Build(source, source, (x, y) => y < redRows ? P(255, 0, 0) : P(0, 255, 0));
        var result = Util.Combine2Images(null, bg, Filled(source, source, 0), size);
        Assert.Equal(size, result.Width);
        Assert.Equal(size, result.Height);
        for (int x = 0; x < size; x++)
        {
            Assert.Equal(C(P(255, 0, 0)), At(result, x, 0));
            Assert.Equal(C(P(0, 255, 0)), At(result, x, size - 1));
        }
        Assert.Equal(C(P(0, 255, 0)), At(result, size / 2, 1));
    }

    [Fact]
    public void Downscale_averages_each_box_by_alpha()
    {
        // 16 -> 8: each output pixel is a 2x2 block.
        var src = Build(16, 16, (x, y) => (x / 2, y / 2) switch
        {
            // Two opaque red, two transparent green: green must not bleed into the colour.
            (0, 0) => x % 2 == 0 ? P(255, 0, 0) : P(0, 255, 0, 0),
            // Greys 0, 255, 100, 101 average to 114.
            (1, 0) => P(new[] { 0, 255, 100, 101 }[(x % 2) + 2 * (y % 2)], 0, 0),
            // One opaque white pixel and three half-transparent black ones.
            (2, 0) => x % 2 == 0 && y % 2 == 0 ? P(255, 255, 255) : P(0, 0, 0, 128),
            _ => 0u,
        });
        var result = Util.Combine2Images(null, src, Filled(16, 16, 0), 8);
        // Two opaque pixels of four give alpha 510 / 4 = 127.5, rounded to 128, while the red
        // stays at 255 because the transparent pixels carry no weight.
        Assert.Equal(C(P(255, 0, 0, 128)), At(result, 0, 0));
        Assert.Equal(C(P(114, 0, 0)), At(result, 1, 0));
        // alpha (255 + 3*128) / 4 = 159.75 -> 160; colour 255*255 / 639 = 101.8 -> 102.
        Assert.Equal(C(P(102, 102, 102, 160)), At(result, 2, 0));
        Assert.Equal(C(0), At(result, 5, 5));
    }

    [Fact]
    public void Uneven_downscale_counts_every_source_pixel_once()
    {
        // 5 -> 2: boxes are columns/rows [0, 2) and [2, 5).
        var src = Build(5, 5, (x, y) => x == 4 && y == 4 ? P(255, 255, 255) : P(0, 0, 0));
        var result = Util.MaskRegionWithTexture(null, src, Filled(5, 5, P(0, 0, 0)), 2);
        Assert.Equal(C(P(0, 0, 0)), At(result, 0, 0));
        Assert.Equal(C(P(0, 0, 0)), At(result, 1, 0));
        Assert.Equal(C(P(0, 0, 0)), At(result, 0, 1));
        // The last box holds 3 x 3 pixels of which one is white: 255 / 9 = 28.3, so 28. The other
        // boxes stay black, which shows that the white pixel is counted in no other box.
        Assert.Equal(C(P(28, 28, 28)), At(result, 1, 1));
    }

    [Fact]
    public void Upscale_takes_the_nearest_pixel()
    {
        var src = Build(2, 2, (x, y) => P(x * 100, y * 100, 0));
        var result = Util.Combine2Images(null, src, Filled(2, 2, 0), 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                Assert.Equal(C(P(x / 2 * 100, y / 2 * 100, 0)), At(result, x, y));
    }

    [Fact]
    public void Inputs_of_different_sizes_meet_on_the_output_grid()
    {
        // Only the background has to shrink from 16 to 8; the foreground already fits, so its
        // black column must stay exactly one output pixel wide.
        var bg = Filled(16, 16, P(0, 0, 255));
        var fg = Build(8, 8, (x, y) => x == 0 ? P(0, 0, 0) : 0u);
        var result = Util.Combine2Images(null, bg, fg, Color.white, 0, 8);
        Assert.Equal(C(P(0, 0, 0)), At(result, 0, 5));
        Assert.Equal(C(P(0, 0, 255)), At(result, 1, 5));
    }

    [Fact]
    public void Non_positive_size_is_refused()
    {
        var t = Filled(4, 4, 0);
        // Zero is tried on one function and a negative size on the other.
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.Combine2Images(null, t, t, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Util.MaskRegionWithTexture(null, t, t, -1));
    }
}
