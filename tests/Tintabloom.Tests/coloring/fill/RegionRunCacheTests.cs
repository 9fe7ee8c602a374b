/*
 * Checks that replaying a region from RegionRunCache gives the same pixels as filling it from the
 * tapped pixel. The cache is built in two ways: version 1 records runs while BatchNnormalFillColor
 * paints the code image, and version 2 labels a finished code image through FromCodeImage. Both
 * are compared with independent results, a breadth-first search or a fresh fill, from many pixels
 * of each region. The remaining tests cover taps the cache must refuse, after which a fill has to
 * do the work.
 */
using Tintabloom.Coloring.Fill;
using Tintabloom.Engine.Graphics;
using static Tintabloom.Tests.Coloring.Fill.FillPictures;

namespace Tintabloom.Tests.Coloring.Fill;

[Collection(FillCollection.NAME)]
public sealed class RegionRunCacheTests
{
    /// <summary>
    /// Inside this class the name hides the imported FillPictures.PixelsOf, so a fill result has to
    /// be passed to that one by its qualified name. The assert fails when two runs of the region
    /// share a pixel.
    /// </summary>
    private static HashSet<(int x, int y)> PixelsOf(RegionRuns region)
    {
        var set = new HashSet<(int, int)>();
        foreach (var run in region.Runs)
            for (int x = run.minColumn; x <= run.maxColumn; x++) Assert.True(set.Add((x, run.row)));
        return set;
    }

    /// <summary>
    /// Gives a distinct colour per index by splitting it over two channels: 3 becomes (4, 4, 3,
    /// 255) and 300 becomes (4, 5, 44, 255). The fixed nonzero channels keep the packed value from
    /// being 0, which the tests read as unpainted.
    /// </summary>
    private static Color CodeColor(int i) => new Color32(4, (byte)(4 + i / 256), (byte)(i % 256), 255).ToColor();

    [Theory]
    [InlineData(31, 0.3)]
    [InlineData(32, 0.45)]
    public void Version_1_replay_paints_what_the_fill_from_the_tapped_pixel_paints(int seed, double density)
    {
        var rng = new Random(seed);
        for (int picture = 0; picture < 40; picture++)
        {
            int size = rng.Next(4, 40);
            var walls = RandomWalls(rng, size, density, dropRows: rng.Next(3) == 0);
            // Code image built region by region, as a picture is opened, recording the runs.
            var codeImage = new Texture2D(size, size);
            var cache = new RegionRunCache();
            // Codes whose seed lay on a wall or in a row without an entry. They are noted before
            // the fill because the code image alone doesn't tell how a region was seeded.
            var wallSeeded = new HashSet<uint>();
            for (int i = 0; i < 12; i++)
            {
                var s = new Point(rng.Next(size), rng.Next(size));
                if (!walls.TryGetValue(s.y, out var ws) || ws.Contains(s.x)) wallSeeded.Add(CodeColor(i).ToColor32().Packed);
                // Random seeds can hit one region more than once, so the checks below look up the
                // code the image finally holds, not the order of seeding.
                FillColorUtil.BatchNnormalFillColor(walls, codeImage, CodeColor(i), s, cache);
            }
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    uint code = codeImage.GetPixel32(x, y);
                    bool open = walls.TryGetValue(y, out var w) && !w.Contains(x);
                    var p = new Point(x, y);
                    if (wallSeeded.Contains(code))
                    {
                        // Such a region is never replayed; a tap on it fills.
                        Assert.False(cache.TryGetRegion(code, p, out _));
                        continue;
                    }
                    // Painted wall pixels are passed over as well: the breadth-first search counts
                    // its start as open, so starting on a wall could join regions on both sides of
                    // it.
                    if (code == 0 || !open) continue;
                    Assert.True(cache.TryGetRegion(code, p, out var region), $"no cached region at {p}");
                    Assert.True(Reference.WallsBfs(walls, size, x, y).SetEquals(PixelsOf(region)), $"picture {picture} at {p}");
                    // Replay and fill paint separate blank textures, so comparing the whole arrays
                    // also catches pixels painted outside the region, including any difference in
                    // the widening.
                    var replayed = new Texture2D(size, size);
                    var filled = new Texture2D(size, size);
                    Assert.True(cache.TryPaint(code, p, replayed, 0xFF112233u, expandWidth: true));
                    FillColorUtil.BatchFillColorExpandWidth(walls, filled, Color32.FromPacked(0xFF112233u).ToColor(), p);
                    Assert.Equal(filled.Pixels, replayed.Pixels);
                }
        }
    }

    [Theory]
    [InlineData(41, 2, 0.5)]
    [InlineData(42, 4, 0.3)]
    public void Version_2_labelling_finds_the_region_the_fill_reaches_from_any_of_its_pixels(int seed, int codes, double density)
    {
        var rng = new Random(seed);
        for (int picture = 0; picture < 40; picture++)
        {
            int w = rng.Next(1, 45), h = rng.Next(1, 45);
            var image = RandomCodes(rng, w, h, codes, density);
            // Clears about a tenth of the pixels to 0, a value for which the cache must hold no
            // region.
            for (int i = 0; i < w * h; i++)
                if (rng.Next(10) == 0) image.Pixels[i] = 0;
            var cache = RegionRunCache.FromCodeImage(image);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    uint code = image.GetPixel32(x, y);
                    var p = new Point(x, y);
                    if (code == 0)
                    {
                        Assert.False(cache.TryGetRegion(code, p, out _));
                        continue;
                    }
                    Assert.True(cache.TryGetRegion(code, p, out var region), $"no region at {p}");
                    // Starts from the pixel under test with its own code, so each pixel of a
                    // region must lead to the same cached runs, not just the one where labelling
                    // met it first.
                    var fill = ScanlineAlgorithmv2.ScanLineColorRegion(image, p, Color32.FromPacked(code));
                    Assert.True(FillPictures.PixelsOf(fill).SetEquals(PixelsOf(region)), $"picture {picture} at {p}");
                    fill.Release();
                }
        }
    }

    [Fact]
    public void Version_2_replay_matches_the_mask_fill()
    {
        var rng = new Random(51);
        var image = RandomCodes(rng, 64, 48, 3, 0.55);
        var cache = RegionRunCache.FromCodeImage(image);
        for (int i = 0; i < 50; i++)
        {
            var p = new Point(rng.Next(64), rng.Next(48));
            var color = Color32.FromPacked(image.GetPixel32(p.x, p.y)).ToColor();
            var replayed = new Texture2D(64, 48);
            var filled = new Texture2D(64, 48);
            FillColorUtil.ScanlineColorRegion(image, replayed, p, color, cache);
            FillColorUtil.ScanlineColorRegion(image, filled, p, color);
            Assert.Equal(filled.Pixels, replayed.Pixels);
            // The same call runs with and without the cache. Equal versions are required too, so a
            // replay has to advance the texture's Version as the fill does, not merely leave the
            // same pixels.
            Assert.Equal(filled.Version, replayed.Version);
        }
    }

    [Fact]
    public void A_region_seeded_on_a_wall_is_not_offered_for_replay()
    {
        var (walls, size, seed) = Walls(
            "......",
            "######",
            "..#W#.",
            "######",
            "......",
            "......");
        var codeImage = new Texture2D(size, size);
        var cache = new RegionRunCache();
        FillColorUtil.BatchNnormalFillColor(walls, codeImage, CodeColor(0), seed, cache);
        Assert.Equal(0, cache.Count);
        // The tap falls back to the fill, which covers only the tapped side.
        var tex = new Texture2D(size, size);
        FillColorUtil.FillColorExpandWidth(walls, tex, new Color(1, 0, 0, 1), new Point(5, 3), cache, CodeColor(0).ToColor32().Packed);
        // The tapped side has one open pixel, column 5. Widening adds the wall at column 4, while
        // column 6 would be off the canvas. Red packs into the low byte, hence 0xFF0000FF.
        Assert.True(new HashSet<(int, int)> { (4, 3), (5, 3) }.SetEquals(PixelsEqual(tex, 0xFF0000FFu)));
    }

    [Fact]
    public void Unknown_codes_and_points_outside_the_region_are_refused()
    {
        var (walls, size, seed) = Walls(
            "S..#..",
            "...#..",
            "######",
            "......",
            "......",
            "......");
        var cache = new RegionRunCache();
        uint code = CodeColor(3).ToColor32().Packed;
        FillColorUtil.BatchNnormalFillColor(walls, new Texture2D(size, size), CodeColor(3), seed, cache);
        var tex = new Texture2D(size, size);
        Assert.True(cache.TryPaint(code, new Point(2, 4), tex, 0xFFFFFFFFu, expandWidth: false));
        // Column 4 is open but lies behind the wall at column 3, so a known code is not enough:
        // the point must be inside the recorded region.
        Assert.False(cache.TryPaint(code, new Point(4, 5), tex, 0xFFFFFFFFu, expandWidth: false));
        Assert.False(cache.TryPaint(code + 1, seed, tex, 0xFFFFFFFFu, expandWidth: false));
        // The region was recorded on a 6 by 6 canvas, so a texture of another size is refused.
        Assert.False(cache.TryPaint(code, seed, new Texture2D(2, 2), 0xFFFFFFFFu, expandWidth: false));
        // Columns 0..2 of rows 4 and 5 make 6 pixels. The count also shows that the refused calls
        // painted nothing and that the wall column stays bare without widening.
        Assert.Equal(6, PixelsEqual(tex, 0xFFFFFFFFu).Count);
    }
}
