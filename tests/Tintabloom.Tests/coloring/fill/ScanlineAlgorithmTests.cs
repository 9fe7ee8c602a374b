/*
 * Tests the version-1 fill, which works on a walls map, against the breadth-first search in
 * Reference. Hand-drawn pictures cover single edge cases, and seeded random maps cover
 * combinations of them. LiteralScanline serves as a control: its strict variant must fail on some
 * of the same inputs, which proves that they can expose the skipped one-pixel range. Further tests
 * look at the shape of the runs, at results kept across fills and at walls changed between fills.
 */
using Tintabloom.Coloring.Fill;
using static Tintabloom.Tests.Coloring.Fill.FillPictures;

namespace Tintabloom.Tests.Coloring.Fill;

/// <summary>
/// xunit runs the classes of one collection one after another. The fill's work stack is a static
/// member, so a fill in a parallel class could disturb the check that it is empty.
/// </summary>
[Collection(FillCollection.NAME)]
public sealed class ScanlineAlgorithmTests
{
    /// <summary>
    /// Runs one fill and checks that it left no pending work. The pixels are copied into a set
    /// before Release, so callers never touch the released result; PixelsOf also rejects
    /// overlapping or empty runs.
    /// </summary>
    private static HashSet<(int x, int y)> Fill(Dictionary<int, HashSet<int>> walls, int size, Point seed)
    {
        var result = ScanlineAlgorithm.ScanLineColorRegion(walls, seed, size);
        Assert.Equal(0, ScanlineAlgorithm.WorkStack.Count);
        var set = PixelsOf(result);
        result.Release();
        return set;
    }

    /// <summary>
    /// Each entry is a name and a square picture whose top line is the highest row. Order matters:
    /// other tests pick the first and second pictures by position, so new ones belong at the end.
    /// </summary>
    public static TheoryData<string, string[]> Pictures => new()
    {
        { "open pixel after a one-pixel wall at the end of a range", [
            "..##.#",
            "...#.#",
            ".#S..#",
            ".....#",
            "#.....",
            ".##..."] },
        { "region touching all four canvas edges", [
            "...#..",
            ".#.#..",
            ".#S...",
            ".####.",
            "......",
            "#....#"] },
        { "one-pixel gaps in walls", [
            "#.####",
            "#.#..#",
            "#S#.##",
            "###.##",
            "#...##",
            "######"] },
        { "seed next to a wall", [
            "......",
            "####..",
            "#S#...",
            "#.####",
            "#.....",
            "######"] },
        { "row without walls entry closes it", [
            "......",
            "......",
            "------",
            "..S...",
            "-.....",
            "......"] },
        { "seed on a wall joins both sides", [
            "......",
            "###.##",
            "..#W#.",
            "#####.",
            "......",
            "......"] },
        { "seed on the top row", [
            "..S#..",
            "...#..",
            "####..",
            "......",
            "......",
            "......"] },
        { "seed on the bottom row", [
            "......",
            "......",
            "......",
            "#####.",
            "....#.",
            "S...#."] },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Fill_reaches_the_pixels_a_breadth_first_search_reaches(string name, string[] picture)
    {
        var (walls, size, seed) = Walls(picture);
        var expected = Reference.WallsBfs(walls, size, seed.x, seed.y);
        Assert.True(expected.SetEquals(Fill(walls, size, seed)), name);
    }

    [Fact]
    public void A_single_open_pixel_past_a_one_pixel_wall_at_the_end_of_a_range_is_filled()
    {
        // Column 4 of rows 4 and 5 is reached only through the first scan step: a range 2..4 of row 4 whose
        // first run (2) is already covered and whose last pixel (4) sits just past the wall at 3.
        var (walls, size, seed) = Walls(Pictures.Select(p => (string[])p[1]).First());
        var expected = Reference.WallsBfs(walls, size, seed.x, seed.y);
        Assert.Contains((4, 4), expected);
        // The seed run 2..4 of row 3 pushes row 4 first and row 2 second, so row 2 is popped
        // first. That side goes round through column 0 and covers 0..2 of row 4. When the waiting
        // range 2..4 is popped, its start is already covered and only column 4 remains, which the
        // strict variant drops.
        Assert.DoesNotContain((4, 4), LiteralScanline.Fill(walls, size, seed.x, seed.y, strict: true));
        Assert.True(expected.SetEquals(LiteralScanline.Fill(walls, size, seed.x, seed.y, strict: false)));
        Assert.True(expected.SetEquals(Fill(walls, size, seed)));
    }

    [Fact]
    public void Seed_row_without_walls_entry_gives_an_empty_map()
    {
        // The '-' drops row 2 from the map, yet the seed (2, 2) is still read from that line. The
        // open rows around it must not be entered.
        var (walls, size, seed) = Walls(
            "....",
            "-.S.",
            "....",
            "....");
        var result = ScanlineAlgorithm.ScanLineColorRegion(walls, seed, size);
        Assert.Empty(result);
        Assert.Equal(0, result.RunCount);
    }

    [Fact]
    public void Runs_touching_the_canvas_edges_start_at_column_0_and_end_at_the_last_column()
    {
        var (walls, size, seed) = Walls(
            "S.....",
            "######",
            "......",
            "......",
            "......",
            "......");
        var result = ScanlineAlgorithm.ScanLineColorRegion(walls, seed, size);
        var run = Assert.Single(result[5]);
        Assert.Equal((0, 5), (run.minColumn, run.maxColumn));
        // Row 4 is solid wall, so the result must hold row 5 alone, without an empty entry for the
        // row that was searched in vain.
        Assert.Single(result);
    }

    [Fact]
    public void Runs_of_an_open_seed_are_maximal()
    {
        var rng = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            int size = rng.Next(4, 30);
            // No rows are dropped, so walls[row] below can be indexed without a missing key.
            var walls = RandomWalls(rng, size, 0.3, dropRows: false);
            var seed = new Point(rng.Next(size), rng.Next(size));
            if (walls[seed.y].Contains(seed.x)) continue;
            var result = ScanlineAlgorithm.ScanLineColorRegion(walls, seed, size);
            foreach (var (row, runs) in result)
                foreach (var run in runs)
                {
                    // A run of 3..7 needs walls at columns 2 and 8. A canvas edge stands in for a
                    // wall, and testing it first keeps the lookup within the row.
                    Assert.True(run.minColumn == 0 || walls[row].Contains(run.minColumn - 1));
                    Assert.True(run.maxColumn == size - 1 || walls[row].Contains(run.maxColumn + 1));
                }
        }
    }

    /// <summary>Random maps, some rows missing, seeds sometimes on walls; compared with a breadth-first search.</summary>
    [Theory]
    [InlineData(1, 0.25)]
    [InlineData(2, 0.4)]
    [InlineData(3, 0.55)]
    public void Random_maps_fill_like_a_breadth_first_search(int seed, double density)
    {
        var rng = new Random(seed);
        for (int i = 0; i < 1500; i++)
        {
            // Sizes run from 1 to 35; at size 1 the single pixel touches all four edges.
            int size = rng.Next(1, 36);
            var walls = RandomWalls(rng, size, density, dropRows: rng.Next(3) == 0);
            var p = new Point(rng.Next(size), rng.Next(size));
            var expected = Reference.WallsBfs(walls, size, p.x, p.y);
            var actual = Fill(walls, size, p);
            Assert.True(expected.SetEquals(actual), $"map {i} of seed {seed}, size {size}, from {p}");
        }
    }

    [Fact]
    public void The_random_maps_catch_a_first_step_that_skips_ranges_of_one_pixel()
    {
        // The same maps as above: the strict variant must miss pixels on some of them, or the random test
        // could not tell the two apart.
        int missed = 0;
        // These pairs, the loop count and the order of the rng calls must stay in step with the
        // random test above. One extra or moved draw changes the maps that follow, and this
        // control would then say nothing about that test.
        foreach (var (seed, density) in new[] { (1, 0.25), (2, 0.4), (3, 0.55) })
        {
            var rng = new Random(seed);
            for (int i = 0; i < 1500; i++)
            {
                int size = rng.Next(1, 36);
                var walls = RandomWalls(rng, size, density, dropRows: rng.Next(3) == 0);
                var p = new Point(rng.Next(size), rng.Next(size));
                var expected = Reference.WallsBfs(walls, size, p.x, p.y);
                // The non-strict variant has to be right on each map, so a miss counted below
                // comes from the strict comparison alone.
                Assert.True(expected.SetEquals(LiteralScanline.Fill(walls, size, p.x, p.y, strict: false)));
                if (!expected.SetEquals(LiteralScanline.Fill(walls, size, p.x, p.y, strict: true))) missed++;
            }
        }
        Assert.True(missed > 0);
    }

    [Fact]
    public void Filling_twice_from_different_seeds_of_one_region_gives_the_same_runs_and_kept_results_stay_intact()
    {
        var (walls, size, seed) = Walls(Pictures.Select(p => (string[])p[1]).Skip(1).First());
        var first = ScanlineAlgorithm.ScanLineColorRegion(walls, seed, size);
        var firstPixels = PixelsOf(first);
        // Neither result is released before the checks. Reading the first one again after this
        // fill shows whether the second overwrote runs that a caller still holds.
        var second = ScanlineAlgorithm.ScanLineColorRegion(walls, new Point(1, 0), size);
        Assert.True(firstPixels.SetEquals(PixelsOf(second)));
        Assert.True(firstPixels.SetEquals(PixelsOf(first)));
    }

    [Fact]
    public void A_changed_walls_map_is_noticed_by_the_next_fill()
    {
        var (walls, size, seed) = Walls(
            "S...",
            "....",
            "....",
            "....");
        Assert.Equal(16, Fill(walls, size, seed).Count);
        // Changes the map in three ways: a wall added to an existing set, a set replaced and a row
        // removed. From (0, 3) only columns 0 and 1 of row 3 remain, so a fill that relied on the
        // earlier walls would return too much.
        walls[3].Add(2);
        walls[2] = [0, 1, 2, 3];
        walls.Remove(1);
        Assert.True(Reference.WallsBfs(walls, size, seed.x, seed.y).SetEquals(Fill(walls, size, seed)));
    }
}
