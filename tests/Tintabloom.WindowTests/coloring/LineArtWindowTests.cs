using System.Diagnostics;
using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Shell;
using Tintabloom.Tests;
using Tintabloom.Tests.Coloring.ColoringScreen;
using Xunit.Abstractions;

namespace Tintabloom.WindowTests.Coloring;

/// <summary>
/// The line art at the highest zoom, in a real window: the edges of a smooth stroke and of an aliased one (the
/// kind a version-2 picture has) are measured column by column across the screenshot.
/// </summary>
[Collection("window")]
public sealed class LineArtWindowTests : IClassFixture<ScreenFixture>, IDisposable
{
    private sealed class MenuStandIn : Engine.Core.Screen { }

    private const int SIZE = FixturePictures.SIZE, PICTURE_ID = 40;

    // Two strokes across the top-right box, in texture coordinates (x, row): an anti-aliased one 6 texels wide and
    // an aliased one 3 texels wide, both at about 16 degrees.
    private static readonly (Vector2 a, Vector2 b) SMOOTH = (new(1100, 1300), new(1950, 1550));
    private static readonly (Vector2 a, Vector2 b) ALIASED = (new(1100, 1700), new(1950, 1950));

    private readonly ScreenFixture fixture;
    private readonly ITestOutputHelper output;
    private readonly string dataDir = Directory.CreateTempSubdirectory("tb-lineart-").FullName;

    public LineArtWindowTests(ScreenFixture fixture, ITestOutputHelper output)
    {
        this.fixture = fixture;
        this.output = output;
        PlayerMachine.Reset(dataDir, fixture.Server.BaseUrl);
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private static float DistanceToSegment(Vector2 p, (Vector2 a, Vector2 b) s)
    {
        var ab = s.b - s.a;
        float t = Math.Clamp(Vector2.Dot(p - s.a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, s.a + t * ab);
    }

    /// <summary>The fixture's wall cross with the two strokes; coverage of the smooth one from its distance.</summary>
    private static byte[] StrokesPng()
    {
        var px = new uint[SIZE * SIZE];
        for (int row = 0; row < SIZE; row++)
            for (int x = 0; x < SIZE; x++)
            {
                var p = new Vector2(x + 0.5f, row + 0.5f);
                float cover = Math.Clamp(3.5f - DistanceToSegment(p, SMOOTH), 0, 1);
                if (DistanceToSegment(p, ALIASED) <= 1.5f || x == FixturePictures.WALL || row == FixturePictures.WALL) cover = 1;
                if (cover > 0) px[row * SIZE + x] = new Color32(40, 38, 46, (byte)MathF.Round(cover * 255)).Packed;
            }
        return ImageCodec.EncodePng(SIZE, SIZE, px);
    }

    private GameData StrokesRecord()
    {
        var record = FixturePictures.Write(fixture.Root, PICTURE_ID, 1);
        File.WriteAllBytes(Path.Combine(fixture.Root, "pictures", PICTURE_ID.ToString(), "image.png"), StrokesPng());
        return record;
    }

    // The zoom view's moves take picture points y up; the layers' own points are y down.
    private static Vector2 Local(Vector2 texel) => new(texel.X - SIZE / 2 + 0.5f, texel.Y - SIZE / 2 + 0.5f);

    private static Vector2 LayerPoint(Vector2 texel) => new(texel.X - SIZE / 2 + 0.5f, SIZE / 2 - 0.5f - texel.Y);

    /// <summary>Per screen column across the stroke near the view's centre: the pixels of its upper edge between
    /// 10 % and 90 % of the ink's contrast, and where the edge crosses half of it.</summary>
    private static List<(int x, int width, double at)> UpperEdges(Func<int, int, Color32> px, Rect zone, float centreY)
    {
        var edges = new List<(int, int, double)>();
        for (int x = (int)zone.Center.X - 120; x <= (int)zone.Center.X + 120; x++)
        {
            // From well above the stroke downwards: paper, then the edge, then ink.
            int y = (int)centreY - 60;
            while (y < centreY + 60 && px(x, y).r > 230) y++;
            int start = y;
            while (y < centreY + 60 && px(x, y).r > 64) y++;
            if (y >= centreY + 60) continue;
            int width = y - start;
            // Paper 255 over ink 40: half is 147.
            int k = start;
            while (k < y && px(x, k).r > 147) k++;
            double r0 = px(x, k - 1).r, r1 = px(x, k).r;
            double at = k - 1 + (r0 - 147) / Math.Max(r0 - r1, 1);
            edges.Add((x, width, at));
        }
        return edges;
    }

    private static (double median, double p95) Percentiles(List<double> xs)
    {
        var sorted = xs.Order().ToList();
        return (sorted[sorted.Count / 2], sorted[(int)(sorted.Count * 0.95)]);
    }

    private static (double median, double max) Stats(IEnumerable<double> values)
    {
        var xs = values.Order().ToList();
        return (xs[xs.Count / 2], xs[^1]);
    }

    /// <summary>Largest distance of the edge crossings from their least-squares line, in screen pixels.</summary>
    private static double Wobble(List<(int x, int width, double at)> edges)
    {
        double n = edges.Count, sx = edges.Sum(e => (double)e.x), sy = edges.Sum(e => e.at);
        double sxx = edges.Sum(e => (double)e.x * e.x), sxy = edges.Sum(e => e.x * e.at);
        double slope = (n * sxy - sx * sy) / (n * sxx - sx * sx), off = (sy - slope * sx) / n;
        return edges.Max(e => Math.Abs(e.at - (slope * e.x + off)));
    }

    [Fact]
    public void Measure_frame_work_while_zooming_at_the_highest_zoom()
    {
        Display.Require();
        GlobalGameState.pickedItem = fixture.Grid.Clone();
        using var host = new RaylibHost { MouseEnabled = false };
        host.Screens.Register(0, () => new MenuStandIn());
        var screen = new GameController();
        host.Screens.Show(() => screen);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 20 && !(screen.gamePlaying && !screen.curtain.IsBlocking && screen.curtain.Opacity <= 0.01f && !DialogManager.IsDialogVisible()))
            host.Frame();
        Assert.True(screen.gamePlaying, "the picture did not open in the window");
        var zone = screen.pnlTouchZone.ScreenRect;
        float top = screen.uiZoomImage.maxZoom * screen.uiZoomImage.initialScale.X;
        screen.uiZoomImage.ZoomToPosition(new Vector3(-300, 200, 0), top);
        host.Frames(120);
        Assert.Equal(top, screen.uiZoomImage.CurrentScale, 3);
        // Notch by notch out of the highest zoom and back in, across the view, with the labels shown.
        var work = new List<double>();
        var interval = new List<double>();
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < 240; i++)
        {
            host.Input.InjectPointer(zone.Center + new Vector2(MathF.Sin(i / 15f) * 150, MathF.Cos(i / 20f) * 200));
            host.Input.InjectWheel(i % 40 < 20 ? -1 : 1);
            host.Frame();
            work.Add(host.LastFrameWork * 1000);
            double now = clock.Elapsed.TotalMilliseconds;
            if (i > 0) interval.Add(now - last);
            last = now;
        }
        var (median, p95) = Percentiles(work);
        var (im, ip) = Percentiles(interval);
        int labels = screen.uiColors.SelectMany(c => c.uiTextRegions).Count(r => r.labelObject is { Active: true });
        output.WriteLine($"zooming at the highest zoom ({top:0.0}), {labels} labels shown: frame work median {median:0.00} ms, p95 {p95:0.00} ms; frame interval (drawing included) median {im:0.00} ms, p95 {ip:0.00} ms");
        Console.WriteLine($"MEASURE lineart zoom-at-top work median={median:0.00}ms p95={p95:0.00}ms interval median={im:0.00}ms p95={ip:0.00}ms labels={labels}");
        Assert.True(screen.uiZoomImage.CurrentScale > top / 2, "the wheel stayed near the highest zoom");
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void At_the_highest_zoom_stroke_edges_are_a_pixel_or_two_wide_and_straight(int width, int height)
    {
        Display.Require();
        GlobalGameState.pickedItem = StrokesRecord();
        using var host = new RaylibHost(width, height) { MouseEnabled = false };
        host.Screens.Register(0, () => new MenuStandIn());
        var screen = new GameController();
        host.Screens.Show(() => screen);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 20 && !(screen.gamePlaying && !screen.curtain.IsBlocking && screen.curtain.Opacity <= 0.01f && !DialogManager.IsDialogVisible()))
            host.Frame();
        Assert.True(screen.gamePlaying, "the picture did not open in the window");
        // Only drawn: the layer's pixels went once they were on the GPU.
        Assert.False(screen.lineArt!.Shown.HasCpuCopy || screen.lineArt.Field.HasCpuCopy, "the line art keeps a CPU copy");
        // All its ink is opaque: the field is the one-channel kind, which is what is drawn and measured here.
        Assert.Equal(TextureFormat.Gray8, screen.lineArt.Field.Format);
        var zone = screen.pnlTouchZone.ScreenRect;
        float top = screen.uiZoomImage.maxZoom * screen.uiZoomImage.initialScale.X;

        foreach (var (name, stroke, widest, straightest) in new[] { ("smooth", SMOOTH, 2.0, 0.5), ("aliased", ALIASED, 2.0, 0.75) })
        {
            var mid = (stroke.a + stroke.b) / 2;
            screen.uiZoomImage.ZoomToPosition(new Vector3(Local(mid), 0), top);
            host.Frames(120);
            Assert.Equal(top, screen.uiZoomImage.CurrentScale, 3);
            var shot = Display.ShotPath($"lineart-{name}-{width}x{height}");
            host.Screenshot(shot);
            var px = Display.Load(shot);
            float texelsOnScreen = screen.hintLayer.LocalToScreen(Vector2.One).X - screen.hintLayer.LocalToScreen(Vector2.Zero).X;
            var centre = screen.hintLayer.LocalToScreen(LayerPoint(mid));
            // The upper edge is above the stroke's centre line by half its width.
            var edges = UpperEdges(px, zone, centre.Y - (name == "smooth" ? 3.5f : 1.5f) * texelsOnScreen);
            Assert.True(edges.Count > 200, $"{name}: the stroke was found in {edges.Count} columns");
            var (median, max) = Stats(edges.Select(e => (double)e.width));
            double wobble = Wobble(edges);
            output.WriteLine($"{width}x{height}, {texelsOnScreen:0.0} screen pixels a texel, {name} stroke: edge width median {median} px, max {max} px; edge off its line by at most {wobble:0.00} px");
            Console.WriteLine($"MEASURE lineart {width}x{height} {name} texel={texelsOnScreen:0.0}px edge median={median}px max={max}px wobble={wobble:0.00}px");
            Assert.True(median <= widest, $"{name}: edge {median} px wide");
            Assert.True(wobble <= straightest * texelsOnScreen, $"{name}: the edge strays {wobble:0.00} px from a straight line");
        }
        Assert.Empty(host.Errors);
    }
}
