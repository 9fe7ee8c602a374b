/*
 * Pins down how PieceCodes.AssignCodes gives each region of a palette its own r, g, b code and
 * each colour a red and green range that holds only its own codes. Colours are laid out in order:
 * green moves up within a red block, and when it runs out the next block starts 3 reds higher with
 * green back at 4. The tests build palettes from region counts alone, run AssignCodes, which
 * writes into the same objects, and compare the results with hand-worked numbers.
 */
using Tintabloom.Data;

namespace Tintabloom.Tests.Data;

public sealed class PieceCodesTests
{
    /// <summary>
    /// Only the index is set, so the r, g, b and range values the tests read come from AssignCodes.
    /// </summary>
    private static ColorData Colour(int regions) =>
        new() { regions = Enumerable.Range(0, regions).Select(i => new TextRegion { index = i }).ToList() };

    private static List<ColorData> Palette(params int[] regionCounts) => regionCounts.Select(Colour).ToList();

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(255, 5)]
    [InlineData(256, 6)]
    [InlineData(510, 6)]
    [InlineData(511, 7)]
    [InlineData(765, 7)]
    [InlineData(766, 8)]
    public void First_colour_green_range_grows_with_its_region_count(int regions, int expectedMaxG)
    {
        var palette = Palette(regions);
        PieceCodes.AssignCodes(palette);
        var c = palette[0];
        // maxG is 4 plus the region count divided by 255, rounded up and at least 1. So 510
        // regions give 4 + 2 = 6, 511 give 4 + 3 = 7, and 0 regions still take one step.
        Assert.Equal((4, 5, 3, expectedMaxG), (c.minR, c.maxR, c.minG, c.maxG));
    }

    [Fact]
    public void First_colour_regions_count_up_in_blue_then_green_and_the_second_colour_starts_at_green_8()
    {
        var palette = Palette(300, 2);
        PieceCodes.AssignCodes(palette);
        var first = palette[0].regions;
        Assert.Equal((4, 4, 0), (first[0].r, first[0].g, first[0].b));
        Assert.Equal((4, 4, 1), (first[1].r, first[1].g, first[1].b));
        Assert.Equal((4, 4, 255), (first[255].r, first[255].g, first[255].b));
        Assert.Equal((4, 5, 0), (first[256].r, first[256].g, first[256].b));
        // Blue holds 256 values per green step: region 299 is 256 + 43, hence green 5 and blue 43.
        Assert.Equal((4, 5, 43), (first[299].r, first[299].g, first[299].b));
        // 300 regions: maxG = 4 + 2, so the next colour starts at 6 + 3.
        Assert.Equal(9, palette[1].regions[0].g);

        var small = Palette(1, 1);
        PieceCodes.AssignCodes(small);
        // One region gives maxG 5, the next start is 5 + 3 = 8, and minG lies one below that
        // start.
        Assert.Equal((8, 7, 9), (small[1].regions[0].g, small[1].minG, small[1].maxG));
    }

    [Fact]
    public void Red_block_rolls_over_once_the_next_green_start_would_reach_255()
    {
        // Small colours step green by 4 from 4: the 63rd starts at 252, maxG 253, and 253 + 3 >= 255.
        var palette = Palette(Enumerable.Repeat(1, 64).ToArray());
        PieceCodes.AssignCodes(palette);
        Assert.Equal((4, 252), (palette[62].minR, palette[62].regions[0].g));
        Assert.Equal((7, 8, 4, 3), (palette[63].minR, palette[63].maxR, palette[63].regions[0].g, palette[63].minG));
    }

    [Fact]
    public void A_large_colour_that_would_pass_green_255_starts_a_new_red_block_and_leaves_earlier_codes_alone()
    {
        // 62 small colours bring green to 252; a 1000-region colour there would need greens up to 255 and maxG 256.
        var counts = Enumerable.Repeat(1, 62).Append(1000).Append(1).ToArray();
        var palette = Palette(counts);
        PieceCodes.AssignCodes(palette);

        for (int c = 0; c < 62; c++)
            Assert.Equal((4, 4 + 4 * c), (palette[c].regions[0].r, palette[c].regions[0].g));
        var big = palette[62];
        // At green 252 the colour would need maxG 252 + 4 = 256, so it moves to red 7 and starts
        // at green 4, with maxG 8. Its last region, 999, has green 4 + 3 = 7, and the next colour
        // starts at 8 + 3 = 11.
        Assert.Equal((7, 8, 3, 8), (big.minR, big.maxR, big.minG, big.maxG));
        Assert.Equal(7, big.regions.Max(r => r.g));
        Assert.Equal((7, 11), (palette[63].regions[0].r, palette[63].regions[0].g));
    }

    [Theory]
    [InlineData(64006)]
    public void A_colour_too_large_for_any_red_block_fails_as_invalid_data(int regions)
    {
        Assert.Throws<InvalidDataException>(() => PieceCodes.AssignCodes(Palette(regions)));
    }

    [Fact]
    public void A_colour_that_exactly_fills_a_red_block_is_accepted()
    {
        // 64005 is 255 * 251, so maxG is 4 + 251 = 255, the highest allowed; one more region would
        // need 256.
        var palette = Palette(64005);
        PieceCodes.AssignCodes(palette);
        Assert.Equal(255, palette[0].maxG);
        Assert.Equal(254, palette[0].regions[^1].g);
    }

    [Fact]
    public void A_palette_with_more_colours_than_red_blocks_fails_as_invalid_data()
    {
        // 63 colours per red block, red from 4 in steps of 3 up to 253.
        var ok = Palette(Enumerable.Repeat(0, 63 * 84).ToArray());
        PieceCodes.AssignCodes(ok);
        // Colours without regions still take a slot. The 84th block has red 4 + 3 * 83 = 253, and
        // one more colour would need red 256.
        Assert.Equal(253, ok[^1].minR);
        Assert.Throws<InvalidDataException>(() => PieceCodes.AssignCodes(Palette(Enumerable.Repeat(0, 63 * 84 + 1).ToArray())));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_code_is_unique_fits_a_byte_and_reads_back_into_its_own_colour_range_only(int seed)
    {
        var rng = new Random(seed);
        var palette = Enumerable.Range(0, 150)
            .Select(_ => Colour(rng.Next(10) == 0 ? rng.Next(200, 3000) : rng.Next(1, 40))).ToList();
        PieceCodes.AssignCodes(palette);

        var seen = new HashSet<(int, int, int)>();
        for (int c = 0; c < palette.Count; c++)
        {
            foreach (var region in palette[c].regions)
            {
                Assert.InRange(region.r, 0, 255);
                Assert.InRange(region.g, 0, 255);
                Assert.InRange(region.b, 0, 255);
                Assert.True(seen.Add((region.r, region.g, region.b)), "duplicate code");
                float fr = region.r / 255f, fg = region.g / 255f;
                for (int o = 0; o < palette.Count; o++)
                {
                    var other = palette[o];
                    // A byte n divided by 255 lies between n / 256 and (n + 1) / 256, which is why
                    // a range must reach one above its highest code: green 254 gives 0.99608, just
                    // under 255 / 256 = 0.99609.
                    bool inside = other.minR / 256f <= fr && fr <= other.maxR / 256f && other.minG / 256f <= fg && fg <= other.maxG / 256f;
                    Assert.True(inside == (o == c), $"region of colour {c} read as colour {o}: {inside}");
                }
            }
        }
    }
}
