/*
 * Tests the version-2 fill, which follows pixels of one code in an image and joins them along
 * sides and corners. The expected sets come from the 8-connected search in Reference, applied to
 * drawn pictures and seeded random images. Other tests fix the corner steps, the treatment of a
 * seed with a different colour, the extent of the runs and seeds outside the image.
 */
using Tintabloom.Coloring.Fill;
using Tintabloom.Engine.Graphics;
using static Tintabloom.Tests.Coloring.Fill.FillPictures;

namespace Tintabloom.Tests.Coloring.Fill;

[Collection(FillCollection.NAME)]
public sealed class ScanlineAlgorithmv2Tests
{
    private static readonly Color32 code = Color32.FromPacked(CODE);

    /// <summary>
    /// Also checks that the static work stack is empty after the fill, and copies the pixels out
    /// before the result is released.
    /// </summary>
    private static HashSet<(int x, int y)> Fill(Texture2D image, Point seed)
    {
        var result = ScanlineAlgorithmv2.ScanLineColorRegion(image, seed, code);
        Assert.Equal(0, ScanlineAlgorithmv2.WorkStack.Count);
        var set = PixelsOf(result);
        result.Release();
        return set;
    }

    /// <summary>
    /// Unlike the walls pictures these need not be square, but the width is taken from the first
    /// line, so all lines of a picture must be equally long.
    /// </summary>
    public static TheoryData<string, string[]> Pictures => new()
    {
        { "runs touching only at a corner", [
            "......",
            "......",
            "...#..",
            "..S...",
            "......"] },
        { "diagonal chain from a one-pixel run beside the seed's run", [
            "##...#",
            ".S#.##",
            "...#..",
            "......",
            "#...##"] },
        { "staircase of corners both ways", [
            "#.....#",
            ".#...#.",
            "..#.#..",
            "...S...",
            "..#.#..",
            ".#...#.",
            "#.....#"] },
        { "region on the top and bottom rows", [
            "#S#.##",
            "#.#.#.",
            "##..#.",
            "#####.",
            "#.##.#"] },
        { "edges of the canvas", [
            "S.....",
            "......",
            "......",
            "#.....",
            ".#...#"] },
        { "non-matching seed joins its matching neighbours", [
            "......",
            ".##s#.",
            "#....#",
            "......"] },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Fill_reaches_pixels_joined_along_sides_or_corners(string name, string[] picture)
    {
        var (image, seed) = Codes(picture);
        var expected = Reference.CodeBfs8(image, seed.x, seed.y, CODE);
        Assert.True(expected.SetEquals(Fill(image, seed)), name);
    }

    [Fact]
    public void Two_runs_touching_only_diagonally_are_found_from_either()
    {
        var (image, _) = Codes(
            "........",
            "......#.",
            ".....#..",
            "........");
        var both = new HashSet<(int, int)> { (5, 1), (6, 2) };
        // From (5, 1) the other pixel is a corner step up and right, from (6, 2) one down and
        // left, so both vertical directions and both sides are exercised.
        Assert.True(both.SetEquals(Fill(image, new Point(5, 1))));
        Assert.True(both.SetEquals(Fill(image, new Point(6, 2))));
    }

    [Fact]
    public void A_one_pixel_run_reached_diagonally_from_the_seed_run_looks_back_past_its_far_corner()
    {
        // The seed's run is columns 1..2 of row 3; (3, 2) below it is a one-pixel run reached at a corner,
        // and (4, 3) is a corner step back up from that pixel, past the seed run's far end.
        var (image, seed) = Codes(
            "##...#",
            ".S#.##",
            "...#..",
            "......",
            "#...##");
        var filled = Fill(image, seed);
        Assert.Contains((3, 2), filled);
        Assert.Contains((4, 3), filled);
        // (5, 4) touches the region only through the run 4..5 of row 3, so finding it shows that
        // the fill goes on upwards from a run it reached by looking back.
        Assert.Contains((5, 4), filled);
    }

    [Fact]
    public void A_seed_whose_code_differs_covers_itself_and_the_matching_pixels_beside_it()
    {
        var (image, seed) = Codes(
            ".....",
            "##s#.",
            ".....");
        var result = ScanlineAlgorithmv2.ScanLineColorRegion(image, seed, code);
        var run = Assert.Single(result[1]);
        // The seed at column 2 bridges the matching pixels 0..1 and 3 into one run, which stops
        // before the other colour at column 4. Rows 0 and 2 hold no match and must have no entry.
        Assert.Equal((0, 3), (run.minColumn, run.maxColumn));
        Assert.Single(result);
    }

    /// <summary>Random code images of a few colours, seeds sometimes off the code; compared with an 8-connected search.</summary>
    [Theory]
    [InlineData(11, 0.35)]
    [InlineData(12, 0.5)]
    [InlineData(13, 0.7)]
    public void Random_images_fill_like_an_eight_connected_search(int seed, double density)
    {
        var rng = new Random(seed);
        for (int i = 0; i < 1500; i++)
        {
            int w = rng.Next(1, 40), h = rng.Next(1, 40);
            var image = RandomCodes(rng, w, h, 3, density);
            var p = new Point(rng.Next(w), rng.Next(h));
            // Three quarters of the seeds are forced onto the code; the others keep their random
            // colour, so some start on a pixel that doesn't match.
            if (rng.Next(4) > 0) image.Pixels[p.y * w + p.x] = CODE;
            var expected = Reference.CodeBfs8(image, p.x, p.y, CODE);
            Assert.True(expected.SetEquals(Fill(image, p)), $"image {i} of seed {seed}, {w}x{h}, from {p}");
        }
    }

    [Fact]
    public void Runs_of_a_matching_seed_are_maximal_and_rows_never_repeat_a_run()
    {
        var rng = new Random(21);
        for (int i = 0; i < 300; i++)
        {
            int w = rng.Next(2, 50), h = rng.Next(2, 50);
            var image = RandomCodes(rng, w, h, 2, 0.6);
            var p = new Point(rng.Next(w), rng.Next(h));
            // The seed is forced to match, so runs consist of code pixels alone and no image has
            // to be skipped.
            image.Pixels[p.y * w + p.x] = CODE;
            var result = ScanlineAlgorithmv2.ScanLineColorRegion(image, p, code);
            // Called for its asserts, not its return value: it fails on overlapping runs, empty
            // runs and runs filed under the wrong row.
            PixelsOf(result);
            foreach (var (row, runs) in result)
                foreach (var run in runs)
                {
                    // The edge test comes first so that column -1 is not read; likewise column w
                    // on the next line.
                    Assert.True(run.minColumn == 0 || image.GetPixel32(run.minColumn - 1, row) != CODE);
                    Assert.True(run.maxColumn == w - 1 || image.GetPixel32(run.maxColumn + 1, row) != CODE);
                }
        }
    }

    [Fact]
    public void A_seed_outside_the_image_gives_an_empty_map()
    {
        var (image, _) = Codes("###", "###");
        // The image is 3 wide and 2 high, so column 3 is one past the end. As pixels lie at row *
        // width + x, index 3 would be the matching pixel (0, 1), and a missing column check would
        // fill from there instead of failing.
        Assert.Empty(ScanlineAlgorithmv2.ScanLineColorRegion(image, new Point(3, 0), code));
        Assert.Empty(ScanlineAlgorithmv2.ScanLineColorRegion(image, new Point(0, -1), code));
    }
}
