using Tintabloom.Coloring.Fill;
using Tintabloom.Engine.Graphics;
using static Tintabloom.Tests.Coloring.Fill.FillPictures;

namespace Tintabloom.Tests.Coloring.Fill;

[Collection(FillCollection.NAME)]
public sealed class FillColorUtilTests
{
    private static readonly Color paint = new(0.2f, 0.4f, 0.6f, 1f);
    private static readonly uint paintPacked = paint.ToColor32().Packed;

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
        FillColorUtil.ScanLineColorRegion(walls, tex, new Point(0, 0), paint, size);
        Assert.True(Reference.WallsBfs(walls, size, 0, 0).SetEquals(PixelsEqual(tex, paintPacked)));
    }

    [Fact]
    public void Version_2_writes_opaque_black_over_exactly_the_matching_pixels()
    {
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
        Assert.Equal(image.Width * image.Height - expected.Count, PixelsEqual(mask, 0xFFFFFFFFu).Count);
    }

    public static TheoryData<string> BatchForms => new() { "BatchFillColorExpandWidth", "BatchNnormalFillColor", "ScanLineColorRegion", "BatchScanlineColorRegion" };

    public static TheoryData<string> PlainForms => new() { "FillColorExpandWidth", "NormalFillColor", "ScanlineColorRegion" };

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
        tex.TakePendingUpload();
        int version = tex.Version;
        Call(form, tex);
        Assert.Equal(version, tex.Version);
        Assert.True(tex.PendingUpload.IsEmpty);
        Assert.Contains(tex.Pixels, p => p != 0);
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
            var expected = new Color32((byte)v, (byte)(255 - v), (byte)(v * 7 % 256), 255);
            FillColorUtil.BatchNnormalFillColor(walls, tex, new Color(expected.r / 255f, expected.g / 255f, expected.b / 255f, 1f), seed);
            Assert.Equal(expected, tex.GetPixel(2, 1));
        }
    }

    [Fact]
    public void A_region_of_many_runs_is_painted_exactly()
    {
        // A fragmented region of thousands of runs takes the row-ordered painting path.
        var rng = new Random(61);
        const int size = 300;
        var walls = new Dictionary<int, HashSet<int>>();
        for (int y = 0; y < size; y++)
            walls[y] = y % 2 == 0 ? [] : [.. Enumerable.Range(0, size).Where(_ => rng.Next(2) == 0)];
        var runs = ScanlineAlgorithm.ScanLineColorRegion(walls, new Point(0, 0), size);
        Assert.True(runs.RunCount > 4096);
        var tex = new Texture2D(size, size);
        FillColorUtil.NormalFillColor(walls, tex, paint, new Point(0, 0));
        var expected = Reference.WallsBfs(walls, size, 0, 0);
        Assert.True(expected.SetEquals(PixelsEqual(tex, paintPacked)));
    }
}
