/*
 * Measures the coloring screen without a window, on generated pictures. Run writes a grid picture
 * into the served tree, opens it once to warm up and five times for the figures, zooms on the last
 * open screen, and finally times a large fill that needs no screen. Open steps the host frame by
 * frame until the picture accepts input; besides its out values it leaves the CPU time and the
 * frame count in static fields, which Run reads before another open overwrites them.
 */
using System.Diagnostics;
using System.Text;
using Tintabloom.Coloring;
using Tintabloom.Content.Server;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Shell;

namespace Tintabloom.Bench;

/// <summary>
/// Stopwatch measurements of the coloring screen on the headless host: opening a picture of 3,136 regions with
/// its files cached (work until the first frame that takes a tap, and the longest frame), label building after a
/// zoom (longest frame), and a tap on a region of a million pixels. Run with: bench/run coloring
/// (or dotnet run -c Release --project bench/Tintabloom.Bench -- coloring).
/// </summary>
public static class ColoringScreenBench
{
    /// <summary>
    /// With these values the walls stand at 37, 74 and so on up to 2035, which makes 56 spans a
    /// side. The 3,136 in the printed line is fixed text and holds for this pair only.
    /// </summary>
    private const int SIZE = 2048, CELL = 37;

    private sealed class Stand : Engine.Core.Screen { }

    private static double lastCpu;
    private static int lastFrames;
    /// <summary>
    /// One CPU time per measured open; the warm-up adds none, so index 2 of the five sorted values
    /// is the median.
    /// </summary>
    private static readonly List<double> cpus = new();

    /// <summary>Runs every measurement and prints one line each.</summary>
    public static void Run()
    {
        using var game = new BenchGame();
        var grid = WriteGrid(game.tree, 20, CELL);
        Open(grid, out _, out _, out _); // downloads the files and warms the code paths
        var opens = new List<(double work, double longest)>();
        for (int i = 0; i < 5; i++)
        {
            // Each open starts, like a fresh visit, without the garbage of the one before.
            GC.Collect();
            // Waiting lets the finalizers finish, so that the second collection can free what they
            // kept alive.
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Open(grid, out var host, out var screen, out var m);
            opens.Add(m);
            cpus.Add(lastCpu);
            // Labels needs a live screen, so it runs on the fifth open before its host shuts down;
            // that open's own figures are already stored by then.
            if (i == 4) Labels(host, screen);
            host.Shutdown();
        }
        var works = opens.Select(o => o.work).Order().ToList();
        Console.WriteLine($"open 3,136 regions (files cached): work until the first tap-ready frame median {works[2]:F1} ms (min {works[0]:F1}, max {works[4]:F1}); longest frame {opens.Max(o => o.longest):F1} ms; CPU of all threads median {cpus.Order().ElementAt(2):F0} ms; frames {lastFrames}");
        TapLargest();
        Console.WriteLine($"peak working set of the process: {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F0} MB");
    }

    private static void Open(GameData record, out HeadlessHost host, out GameController screen, out (double work, double longest) m)
    {
        // The screen's constructor takes no record, so the choice travels through global state and
        // is set before the screen is shown.
        GlobalGameState.pickedItem = record.Clone();
        GlobalGameState.requestReplay = false;
        host = new HeadlessHost(540, 960);
        host.Screens.Register(0, () => new Stand());
        var s = new GameController();
        var frames = new List<double>();
        var sw = Stopwatch.StartNew();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        host.Screens.Show(() => s);
        var wall = Stopwatch.StartNew();
        // Ready means playing, with a colour selected, no blocking curtain and no dialog. The loop
        // gives up after 30 seconds.
        while (wall.Elapsed.TotalSeconds < 30 && !(s.gamePlaying && s.currentSelectedColor != null && !s.curtain.IsBlocking && !DialogManager.IsDialogVisible()))
        {
            // Read before the step, so that a traced slow frame reports only the pauses and
            // collections that fell within it.
            var pause = GC.GetTotalPauseDuration();
            int gen2 = GC.CollectionCount(2), gen0 = GC.CollectionCount(0);
            sw.Restart();
            host.Step();
            frames.Add(sw.Elapsed.TotalMilliseconds);
            if (Environment.GetEnvironmentVariable("TB_BENCH_TRACE") != null && sw.Elapsed.TotalMilliseconds > 8)
                Console.WriteLine($"  slow frame {frames.Count}: {sw.Elapsed.TotalMilliseconds:F1} ms colors={s.uiColors.Count} map={s.mapLayer.Texture != null} code={s.hintFillTexture != null} buttons={s.listColorController.items.Count} playing={s.gamePlaying} gc pause {(GC.GetTotalPauseDuration() - pause).TotalMilliseconds:F1} ms, gen0 +{GC.CollectionCount(0) - gen0}, gen2 +{GC.CollectionCount(2) - gen2}");
            // Frames come at most every 2 ms here, so that waiting for the worker does not count as work.
            if (sw.Elapsed.TotalMilliseconds < 2) Thread.Sleep(2);
        }
        if (!s.gamePlaying) throw new InvalidOperationException("the picture did not open: " + s.lastLoadError);
        screen = s;
        // Work of the main thread: what each frame took beyond an idle frame.
        var sorted = frames.Order().ToList();
        // The median frame stands for an idle one, which holds while more than half of the frames
        // only wait. Frames of 0.1, 0.1, 5, 0.1 and 0.1 ms give an idle time of 0.1, work of 4.9
        // and a longest frame of 5.
        double idle = sorted[sorted.Count / 2];
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        m = (frames.Sum(f => Math.Max(0, f - idle)), frames.Max());
        lastCpu = cpuMs;
        lastFrames = frames.Count;
    }

    private static void Labels(HeadlessHost host, GameController screen)
    {
        // The pointer goes to the middle of the touch zone first, so that the wheel turns while it
        // is over the picture.
        host.Input.InjectPointer(screen.pnlTouchZone.ScreenRect.Center);
        host.Input.InjectWheel(25);
        var sw = new Stopwatch();
        double longest = 0;
        var frames = new List<double>();
        for (int i = 0; i < 120; i++)
        {
            sw.Restart();
            host.Step();
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }
        longest = frames.Max();
        int labels = screen.uiColors.SelectMany(c => c.uiTextRegions).Count(r => r.labelObject != null);
        // Of 120 sorted frames, index 60 is the upper of the two middle values.
        frames.Sort();
        Console.WriteLine($"labels after zooming to {screen.uiZoomImage.CurrentScale:F2}: {labels} made; frame median {frames[60]:F2} ms, longest {longest:F2} ms (the wheel frame included)");
    }

    private static void TapLargest()
    {
        // A region of 1023 x 1024 pixels: the largest region a picture has in practice.
        var canvas = new Texture2D(SIZE, SIZE);
        var walls = new Dictionary<int, HashSet<int>>();
        // A full wall in row 1024 and a wall at column 1024 in the other rows form a cross that
        // cuts the canvas into four rooms; the seed at (512, 512) lies in one of them.
        for (int row = 0; row < SIZE; row++) walls[row] = row == 1024 ? new HashSet<int>(Enumerable.Range(0, SIZE)) : [1024];
        var cache = new Coloring.Fill.RegionRunCache();
        var code = new Color(4 / 255f, 4 / 255f, 0, 1);
        // Records the region's runs under this code on a throwaway texture. The timed fills pass
        // the same cache and the packed form of the same code, so they must come after it.
        Coloring.Fill.FillColorUtil.BatchNnormalFillColor(walls, new Texture2D(SIZE, SIZE), code, new Coloring.Fill.Point(512, 512), cache);
        var times = new List<double>();
        for (int i = 0; i < 21; i++)
        {
            canvas.Clear(0);
            // Takes what the clear left pending before the clock starts, so that the timed fill
            // marks its own upload.
            canvas.TakePendingUpload();
            var sw = Stopwatch.StartNew();
            Coloring.Fill.FillColorUtil.FillColorExpandWidth(walls, canvas, new Color(0.8f, 0.2f, 0.2f), new Coloring.Fill.Point(512, 512), cache, code.ToColor32().Packed);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"tap on a 1,047,552-pixel region: fill and mark for upload median {times[10]:F2} ms (cached runs); the GPU upload is measured in the window tests");
    }

    /// <summary>
    /// A version-1 picture of square regions <paramref name="cell"/> pixels apart in 12 colours, written as
    /// /pictures/{id}/ (37 gives 56 x 56 = 3,136 regions, 64 gives 32 x 32 = 1,024).
    /// </summary>
    internal static GameData WriteGrid(string root, int id, int cell)
    {
        string dir = Path.Combine(root, "pictures", id.ToString());
        Directory.CreateDirectory(dir);
        bool Wall(int v) => v > 0 && v % cell == 0;
        var spans = new List<(int, int)>();
        int start = 0;
        // Collects the stretches between walls as inclusive pairs. For cell 37 the first is (0,
        // 36), the next (38, 73) and the last (2036, 2047), cut short by the picture's edge.
        for (int v = 1; v <= SIZE; v++)
            if (v == SIZE || Wall(v)) { spans.Add((start, v - 1)); start = v + 1; }
        var colors = Enumerable.Range(0, 12).Select(i => new ColorData { index = i + 1, r = 40 + i * 17 % 200, g = 200 - i * 13 % 180, b = 60 + i * 29 % 190 }).ToList();
        int index = 0;
        for (int row = 0; row < spans.Count; row++)
            for (int col = 0; col < spans.Count; col++)
            {
                var (x0, x1) = spans[col];
                var (y0, y1) = spans[row];
                // A step to the right moves the colour by 7 and a step down by 3, modulo 12, so
                // regions that share a side differ in colour. Column 1 of row 1 gets colour 10,
                // for example.
                colors[(col * 7 + row * 3) % 12].regions.Add(new TextRegion { index = index++, x = x0, y = y0, width = x1 - x0 + 1, height = y1 - y0 + 1, valid = true });
            }
        File.WriteAllBytes(Path.Combine(dir, "piece.json.gz"), Gzip.Compress(Encoding.UTF8.GetBytes(Json.Serialize(new ColorDataList { colors = colors }))));
        var sb = new StringBuilder("{\"walls\":[");
        var columns = string.Join(',', Enumerable.Range(0, SIZE).Where(Wall));
        var all = string.Join(',', Enumerable.Range(0, SIZE));
        // Map rows count from the opposite end to the regions' y: the wall at y = 37 is written as
        // row 2010. The image below uses the same flip, so its lines fall on the walls.
        for (int row = 0; row < SIZE; row++)
            sb.Append(row > 0 ? "," : "").Append("{\"row\":").Append(row).Append(",\"columns\":[").Append(Wall(SIZE - 1 - row) ? all : columns).Append("]}");
        File.WriteAllBytes(Path.Combine(dir, "map.json.gz"), Gzip.Compress(Encoding.UTF8.GetBytes(sb.Append("]}").ToString())));
        var px = new uint[SIZE * SIZE];
        for (int row = 0; row < SIZE; row++)
            for (int x = 0; x < SIZE; x++)
                if (Wall(x) || Wall(SIZE - 1 - row)) px[row * SIZE + x] = 0xFF303030u;
        File.WriteAllBytes(Path.Combine(dir, "image.png"), ImageCodec.EncodePng(SIZE, SIZE, px));
        return new GameData
        {
            itemID = id, version = 1, pieceUrl = $"/pictures/{id}/piece.json.gz", mapUrl = $"/pictures/{id}/map.json.gz",
            imageUrl = $"/pictures/{id}/image.png", thumbUrl = $"/pictures/{id}/image.png",
        };
    }
}
