/*
 * Tests the fills that turn a region into texture pixels. Version 1 forms read a walls map, from
 * row to blocked columns; version 2 forms read an image of colour codes and paint a mask. The
 * painted pixels are compared with breadth-first searches from Reference, or with the runs of the
 * scanline algorithm where widening or a seed on a wall rules that out. Some forms only write
 * pixels and leave Apply to the caller, others upload at once, and both groups are checked for
 * that.
 */
using Tintabloom.Coloring.Fill;
using Tintabloom.Engine.Graphics;
using static Tintabloom.Tests.Coloring.Fill.FillPictures;

namespace Tintabloom.Tests.Coloring.Fill;

[Collection(FillCollection.NAME)]
public sealed class FillColorUtilTests
{
    private static readonly Color paint = new(0.2f, 0.4f, 0.6f, 1f);
    /// <summary>
    /// Expected pixels are compared packed, so the paint goes through the same conversion to bytes:
    /// 0.2, 0.4 and 0.6 become 51, 102 and 153.
    /// </summary>
    private static readonly uint paintPacked = paint.ToColor32().Packed;

    /// <summary>
    /// Pictures are drawn top row first while y counts from the bottom, so the seed in the third of
    /// six lines is at (0, 3). The walls cut the canvas into several regions, with a wall at column
    /// 3 splitting the seed's row.
    /// </summary>
    private static string[] EdgePicture =>
    [
        "......",
        "######",
        "S..#..",
        "######",
        "...#..",
        "......",
    ];

    [Fact]
    public void Expand_width_widens_each_run_by_one_pixel_except_past_the_canvas_edges()
    {
        var (walls, size, seed) = Walls(EdgePicture);
        var tex = new Texture2D(size, size);
        FillColorUtil.FillColorExpandWidth(walls, tex, paint, seed);
        // Row 3 holds the run 0..2: widened to the right onto the wall at 3 only.
        Assert.True(new HashSet<(int, int)> { (0, 3), (1, 3), (2, 3), (3, 3) }.SetEquals(PixelsEqual(tex, paintPacked)));

        tex = new Texture2D(size, size);
        // From the other side the run is 4..5: it grows left onto the wall at 3, while the canvas
        // edge stops it on the right. The rows above and below stay unpainted, since widening is
        // horizontal only.
        FillColorUtil.FillColorExpandWidth(walls, tex, paint, new Point(5, 3));
        Assert.True(new HashSet<(int, int)> { (3, 3), (4, 3), (5, 3) }.SetEquals(PixelsEqual(tex, paintPacked)));
    }

    [Fact]
    public void Normal_fill_paints_exactly_the_region()
    {
        var (walls, size, seed) = Walls(EdgePicture);
        var tex = new Texture2D(size, size);
        FillColorUtil.NormalFillColor(walls, tex, paint, seed);
        Assert.True(Reference.WallsBfs(walls, size, seed.x, seed.y).SetEquals(PixelsEqual(tex, paintPacked)));

        tex = new Texture2D(size, size);
        // This form takes its arguments in another order and needs the canvas size; the seed (0,
        // 0) picks the region at the bottom.
        FillColorUtil.ScanLineColorRegion(walls, tex, new Point(0, 0), paint, size);
        Assert.True(Reference.WallsBfs(walls, size, 0, 0).SetEquals(PixelsEqual(tex, paintPacked)));
    }

    [Fact]
    public void Version_2_writes_opaque_black_over_exactly_the_matching_pixels()
    {
        // In a code picture # marks matching pixels, not walls. The pixels at (0, 3) and (3, 3)
        // join the others only diagonally, so a search in four directions would miss them.
        var (image, seed) = Codes(
            "#..#..",
            ".##...",
            "..#S..",
            "......");
        var mask = new Texture2D(image.Width, image.Height);
        mask.Clear(0xFFFFFFFFu);
        FillColorUtil.ScanlineColorRegion(image, mask, seed, Color32.FromPacked(CODE).ToColor());
        var expected = Reference.CodeBfs8(image, seed.x, seed.y, CODE);
        Assert.True(expected.SetEquals(PixelsEqual(mask, 0xFF000000u)));
        // The mask started white, so counting the white pixels left proves that nothing outside
        // the region was touched.
        Assert.Equal(image.Width * image.Height - expected.Count, PixelsEqual(mask, 0xFFFFFFFFu).Count);
    }

    /// <summary>
    /// Two names differ only in the case of one letter: ScanLineColorRegion works on walls and
    /// leaves the upload to the caller, ScanlineColorRegion works on the code image and uploads.
    /// </summary>
    public static TheoryData<string> BatchForms => new() { "BatchFillColorExpandWidth", "BatchNnormalFillColor", "ScanLineColorRegion", "BatchScanlineColorRegion" };

    public static TheoryData<string> PlainForms => new() { "FillColorExpandWidth", "NormalFillColor", "ScanlineColorRegion" };

    /// <summary>
    /// Runs one form by name on fixed inputs. The code image is a single colour, so the version 2
    /// forms cover the whole 6 x 6 texture. A new form needs its own case, because the default runs
    /// ScanlineColorRegion.
    /// </summary>
    private static void Call(string form, Texture2D tex)
    {
        var (walls, size, seed) = Walls(EdgePicture);
        var (image, _) = Codes(Enumerable.Repeat("######", 6).ToArray());
        switch (form)
        {
            case "BatchFillColorExpandWidth": FillColorUtil.BatchFillColorExpandWidth(walls, tex, paint, seed); break;
            case "BatchNnormalFillColor": FillColorUtil.BatchNnormalFillColor(walls, tex, paint, seed); break;
            case "ScanLineColorRegion": FillColorUtil.ScanLineColorRegion(walls, tex, seed, paint, size); break;
            case "BatchScanlineColorRegion": FillColorUtil.BatchScanlineColorRegion(image, tex, seed, Color32.FromPacked(CODE).ToColor()); break;
            case "FillColorExpandWidth": FillColorUtil.FillColorExpandWidth(walls, tex, paint, seed); break;
            case "NormalFillColor": FillColorUtil.NormalFillColor(walls, tex, paint, seed); break;
            default: FillColorUtil.ScanlineColorRegion(image, tex, seed, Color32.FromPacked(CODE).ToColor()); break;
        }
    }

    [Theory]
    [MemberData(nameof(BatchForms))]
    public void Batch_forms_write_pixels_but_leave_the_uploaded_state_alone(string form)
    {
        var tex = new Texture2D(6, 6);
        // Takes away what the new texture may have waiting, so that the checks below see only the
        // effect of the fill.
        tex.TakePendingUpload();
        int version = tex.Version;
        Call(form, tex);
        Assert.Equal(version, tex.Version);
        Assert.True(tex.PendingUpload.IsEmpty);
        Assert.Contains(tex.Pixels, p => p != 0);
        // The pixels were only held back: once the caller applies them, there is something to
        // upload.
        tex.Apply();
        Assert.False(tex.PendingUpload.IsEmpty);
    }

    [Theory]
    [MemberData(nameof(PlainForms))]
    public void Plain_forms_upload_the_painted_area(string form)
    {
        var tex = new Texture2D(6, 6);
        tex.TakePendingUpload();
        int version = tex.Version;
        Call(form, tex);
        // Exactly one step means one upload per fill, not one per run.
        Assert.Equal(version + 1, tex.Version);
        var area = tex.PendingUpload;
        Assert.False(area.IsEmpty);
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 6; x++)
                if (tex.GetPixel32(x, y) != 0)
                    Assert.True(x >= area.x && x < area.xMax && y >= area.y && y < area.yMax, $"({x}, {y}) outside {area}");
    }

    [Fact]
    public void An_empty_fill_still_uploads_in_the_plain_form()
    {
        var (walls, size, _) = Walls("-...", "....", "....", "....");
        var tex = new Texture2D(size, size);
        int version = tex.Version;
        // This seed, in the top drawn row, gives no pixel to paint, yet the version must still
        // rise by one.
        FillColorUtil.FillColorExpandWidth(walls, tex, paint, new Point(1, 3));
        Assert.Equal(version + 1, tex.Version);
        Assert.DoesNotContain(tex.Pixels, p => p != 0);
    }

    [Fact]
    public void A_code_written_as_bytes_over_255_reads_back_as_the_same_bytes()
    {
        var (walls, size, seed) = Walls("S...", "....", "....", "....");
        var tex = new Texture2D(size, size);
        for (int v = 0; v < 256; v++)
        {
            // Over the loop each channel takes every value from 0 to 255, since 7 and 256 share no
            // factor. For v = 100 the colour is (100, 155, 188). Losing one step in the trip
            // through float would break the region codes.
            var expected = new Color32((byte)v, (byte)(255 - v), (byte)(v * 7 % 256), 255);
            FillColorUtil.BatchNnormalFillColor(walls, tex, new Color(expected.r / 255f, expected.g / 255f, expected.b / 255f, 1f), seed);
            Assert.Equal(expected, tex.GetPixel(2, 1));
        }
    }

    /// <summary>A fragmented walls map: open even rows joined through random gaps in the odd rows (thousands of runs).</summary>
    private static Dictionary<int, HashSet<int>> ManyRunWalls(int size, int seed)
    {
        var rng = new Random(seed);
        var walls = new Dictionary<int, HashSet<int>>();
        // An open pixel in an odd row touches the open row below it. About half of each odd row is
        // wall, which gives some 75 runs per row, or roughly 11,000 for 150 odd rows.
        for (int y = 0; y < size; y++)
            walls[y] = y % 2 == 0 ? [] : [.. Enumerable.Range(0, size).Where(_ => rng.Next(2) == 0)];
        return walls;
    }

    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 0, 0)]
    [InlineData(true, 299, 299)]
    public void A_version_1_region_of_many_runs_is_painted_exactly(bool widen, int sx, int sy)
    {
        const int size = 300;
        var walls = ManyRunWalls(size, 61);
        var runs = ScanlineAlgorithm.ScanLineColorRegion(walls, new Point(sx, sy), size);
        // Guards the test itself: if the map or its seed changes, the region must stay this
        // fragmented for the test to mean anything.
        Assert.True(runs.RunCount > 4096);
        var expected = new HashSet<(int x, int y)>();
        foreach (var (row, list) in runs)
            foreach (var run in list)
                for (int x = Math.Max(run.minColumn - (widen ? 1 : 0), 0); x <= Math.Min(run.maxColumn + (widen ? 1 : 0), size - 1); x++)
                    expected.Add((x, row));
        // The runs come from the algorithm under test, so they are checked against the independent
        // search first. Widened runs also cover walls, so that check does not apply to them.
        if (!widen) Assert.True(Reference.WallsBfs(walls, size, sx, sy).SetEquals(expected));
        var tex = new Texture2D(size, size);
        if (widen) FillColorUtil.FillColorExpandWidth(walls, tex, paint, new Point(sx, sy));
        else FillColorUtil.NormalFillColor(walls, tex, paint, new Point(sx, sy));
        Assert.True(expected.SetEquals(PixelsEqual(tex, paintPacked)));
    }

    [Fact]
    public void A_version_1_seed_on_a_wall_of_a_region_of_many_runs_is_painted_with_it()
    {
        const int size = 300;
        var walls = ManyRunWalls(size, 62);
        // Picks a blocked column in row 1. The fill still has to include this start pixel, and the
        // expected pixels are taken from the runs, not from a search over open pixels.
        int y = 1, x = walls[1].First();
        var tex = new Texture2D(size, size);
        FillColorUtil.NormalFillColor(walls, tex, paint, new Point(x, y));
        var expected = new HashSet<(int, int)>();
        var runs = ScanlineAlgorithm.ScanLineColorRegion(walls, new Point(x, y), size);
        Assert.True(runs.RunCount > 4096);
        Assert.True(runs.Contains(x, y));
        foreach (var (row, list) in runs)
            foreach (var run in list)
                for (int c = run.minColumn; c <= run.maxColumn; c++) expected.Add((c, row));
        Assert.True(expected.SetEquals(PixelsEqual(tex, paintPacked)));
    }

    [Fact]
    public void A_version_2_region_of_many_runs_is_masked_exactly()
    {
        var rng = new Random(63);
        var image = RandomCodes(rng, 320, 240, 2, 0.62);
        var seed = new Point(10, 10);
        // The random picture may hold another code at the seed, so the seed pixel is set to make
        // sure that a region starts there.
        image.Pixels[seed.y * 320 + seed.x] = CODE;
        var runs = ScanlineAlgorithmv2.ScanLineColorRegion(image, seed, Color32.FromPacked(CODE));
        Assert.True(runs.RunCount > 4096);
        var mask = new Texture2D(320, 240);
        FillColorUtil.ScanlineColorRegion(image, mask, seed, Color32.FromPacked(CODE).ToColor());
        Assert.True(Reference.CodeBfs8(image, seed.x, seed.y, CODE).SetEquals(PixelsEqual(mask, FillColorUtil.MASK_COLOR)));
    }

    [Fact]
    public void A_mask_fill_into_the_code_image_itself_covers_the_region()
    {
        var (image, seed) = Codes(
            "#....",
            ".#...",
            "..S.#");
        // Both sets must be taken before the call, which overwrites the codes they are read from.
        var expected = Reference.CodeBfs8(image, seed.x, seed.y, CODE);
        var before = PixelsEqual(image, CODE);
        // Source and target are the same texture, so each painted pixel stops matching CODE. The
        // region must come out whole all the same.
        FillColorUtil.ScanlineColorRegion(image, image, seed, Color32.FromPacked(CODE).ToColor());
        Assert.All(expected, p => Assert.Equal(FillColorUtil.MASK_COLOR, image.GetPixel32(p.x, p.y)));
        before.ExceptWith(expected);
        // The lone pixel at (4, 0) is not connected to the seed; without such a pixel the last
        // comparison would be between empty sets.
        Assert.NotEmpty(before);
        Assert.True(before.SetEquals(PixelsEqual(image, CODE)));
    }

    [Fact]
    public void A_texture_smaller_than_the_canvas_is_painted_where_it_overlaps()
    {
        var (walls, size, seed) = Walls(
            "......",
            "......",
            "......",
            "......",
            "......",
            "S.....");
        // The region covers all 6 x 6 cells but the texture has only 4 x 3, so columns 4 and 5 and
        // rows 3 to 5 must be cut off without an error, leaving 12 painted pixels.
        var tex = new Texture2D(4, 3);
        FillColorUtil.ScanLineColorRegion(walls, tex, seed, paint, size);
        Assert.Equal(12, PixelsEqual(tex, paintPacked).Count);
    }
}
