/*
 * Times two pieces of menu work frame by frame in a real window and prints median, 95th percentile
 * and longest frame. The redraw test writes ten synthetic works to disk with WriteWork, then lets
 * RedrawScreen request and await one redraw at a time while the test pumps frames and watches its
 * public fields. The pager test does the same kind of pumping over PagerScreen for a fixed 600
 * frames. Timings are reported and not asserted; the assertions cover outcomes, files, advances
 * and host errors.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Menu;
using Xunit.Abstractions;

namespace Tintabloom.WindowTests.Menu;

/// <summary>Measurements printed for the notes: the start-up thumbnail redraw and the pager's frames, in a real window.</summary>
[Collection("window")]
public sealed class WorksMeasurementTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("tb-works-measure-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Sorts the caller's list in place, so frame order is lost afterwards, and needs at least one
    /// entry. For 600 values it returns those at index 300, 570 and 599; with an even count the
    /// median is the upper of the two middle values.
    /// </summary>
    private static (double Median, double P95, double Max) Stats(List<double> xs)
    {
        xs.Sort();
        return (xs[xs.Count / 2], xs[(int)(xs.Count * 0.95)], xs[^1]);
    }

    private const int SIZE = 2048, CELL = 64;

    /// <summary>
    /// Walls lie at 64, 128 and so on up to 1984, which is 31 lines. Position 0 is excluded, so the
    /// first region starts at the very edge.
    /// </summary>
    private static bool IsWall(int v) => v > 0 && v % CELL == 0;

    /// <summary>A version-1 work of 1,024 square regions (walls every 64 pixels), every region filled, as the coloring screen stores it.</summary>
    private static void WriteWork(int id)
    {
        // Inclusive start and end of each gap between walls, used for both axes. The first is 0 to
        // 63, the next 65 to 127 and the last 1985 to 2047: 32 spans, hence 32 × 32 regions.
        var spans = new List<(int, int)>();
        for (int v = 0, start = 0; v <= SIZE; v++)
            if (v == SIZE || IsWall(v)) { spans.Add((start, v - 1)); start = v + 1; }
        var colors = Enumerable.Range(1, 12).Select(i => new ColorData { index = i, r = 30 + i * 17, g = 220 - i * 13, b = 60 + i * 11 }).ToList();
        var pieces = new List<FinishedPiece>();
        int index = 0;
        foreach (var (y0, y1) in spans)
            foreach (var (x0, x1) in spans)
            {
                var r = new TextRegion { index = index++, x = x0, y = y0, width = x1 - x0 + 1, height = y1 - y0 + 1, valid = true };
                // The index was already incremented above, so region 0 goes to position 7 and
                // region 1 to position 2. As 7 and 12 share no factor, twelve regions in a row
                // reach all twelve colours.
                colors[(index * 7) % 12].regions.Add(r);
                // Region y runs opposite to the rows of the map and the image, so the piece's
                // point is flipped. Region 0 is 64 wide and high, which puts its piece at x 32, y
                // 2047 - 32 = 2015.
                pieces.Add(FinishedPiece.CreatePiece(r.index, r.x + r.width / 2, SIZE - 1 - (r.y + r.height / 2)));
            }
        Util.WriteCompressFile(PersistentData.PathOf(GameData.GetPieceUrl(id)), Json.Serialize(new ColorDataList { colors = colors }));
        var walls = new StringBuilder("{\"walls\":[");
        // The two column lists are built once and reused for each row: wall columns for an
        // ordinary row, the full width for a wall row.
        var columns = string.Join(',', Enumerable.Range(0, SIZE).Where(IsWall));
        var all = string.Join(',', Enumerable.Range(0, SIZE));
        // Rows are flipped like the pieces. The wall at 64 falls on row 1983, not on row 64, so
        // map, image and pieces must keep the same flip to agree.
        for (int row = 0; row < SIZE; row++)
            walls.Append(row > 0 ? "," : "").Append("{\"row\":").Append(row).Append(",\"columns\":[").Append(IsWall(SIZE - 1 - row) ? all : columns).Append("]}");
        Util.WriteCompressFile(PersistentData.PathOf(GameData.GetMapUrl(id)), walls.Append("]}").ToString());
        // Row-major pixels; whatever is not a wall stays zero.
        var px = new uint[SIZE * SIZE];
        for (int row = 0; row < SIZE; row++)
            for (int x = 0; x < SIZE; x++)
                if (IsWall(x) || IsWall(SIZE - 1 - row)) px[row * SIZE + x] = 0xFF303030u;
        File.WriteAllBytes(PersistentData.PathOf(GameData.GetImageUrl(id)), ImageCodec.EncodePng(SIZE, SIZE, px));
        FinishedPieces.Write(PersistentData.PathOf(GameData.GetFinishedPieceUrl(id)), pieces);
    }

    /// <summary>Redraws the ten works one after the other on one screen, as the start-up chain would (no screen change between them).</summary>
    private sealed class RedrawScreen : Engine.Core.Screen
    {
        public int current;
        public bool done;
        public readonly List<RedrawOutcome> outcomes = new();

        protected override void Start() => _ = Run(async ct =>
        {
            // The screen's first frame (the window's first frame too) is not part of a redraw.
            await Frames.Next(ct);
            for (current = 1; current <= 10; current++)
            {
                // AsyncRunPending is given no id, so the request is left in PlayerPrefs before
                // each call.
                PlayerPrefs.SetInt(Data.GlobalConstant.REQUEST_DRAW_THUMB, current);
                PlayerPrefs.SetInt(Data.GlobalConstant.REQUEST_DRAW_GAME_VERSION, 1);
                outcomes.Add(await WorkThumbnailRedraw.AsyncRunPending(ct));
            }
            done = true;
        });
    }

    [Fact]
    public void Start_up_redraw_of_ten_stale_thumbnails()
    {
        Display.Require();
        // The data path comes first, because the preferences are reloaded and the works are
        // written after it.
        PersistentData.Path = dataDir;
        PlayerPrefs.SaveDelay = TimeSpan.Zero;
        PlayerPrefs.Reload();
        for (int id = 1; id <= 10; id++) WriteWork(id);
        using var host = new RaylibHost { MouseEnabled = false };
        var screen = new RedrawScreen();
        host.Screens.Show(() => screen);
        // These frames run before the clock starts, which keeps window start-up out of the
        // figures.
        host.Frames(2);
        var frames = new List<double>();
        (double Ms, int Work, int Frame, double Gc) longest = (0, 0, 0, 0);
        var total = Stopwatch.StartNew();
        for (int n = 0; !screen.done && total.Elapsed.TotalSeconds < 120; n++)
        {
            // GetTotalPauseDuration is cumulative for the process, so the difference across one
            // frame is the collector's share of that frame.
            var pause = GC.GetTotalPauseDuration();
            host.Frame();
            frames.Add(host.LastFrameWork * 1000);
            // The longest frame is recorded here with its number and work, since Stats later sorts
            // the list and those links would be gone.
            if (frames[^1] > longest.Ms) longest = (frames[^1], screen.current, n, (GC.GetTotalPauseDuration() - pause).TotalMilliseconds);
        }
        total.Stop();
        // Also catches a run cut off at 120 seconds, which would have fewer than ten outcomes.
        Assert.Equal(Enumerable.Repeat(RedrawOutcome.Drawn, 10), screen.outcomes);
        for (int id = 1; id <= 10; id++) Assert.True(File.Exists(PersistentData.PathOf(GameData.GetThumbUrl(id))));
        var (median, p95, max) = Stats(frames);
        // The load average is read from /proc, so this line needs Linux. It is printed because a
        // busy machine lengthens the frame times.
        output.WriteLine($"redraw of 10 works of 1,024 filled regions: total {total.Elapsed.TotalSeconds:0.00} s ({total.Elapsed.TotalMilliseconds / 10:0} ms a work), {frames.Count} frames, frame work median {median:0.00} ms, p95 {p95:0.00} ms, longest {max:0.00} ms (frame {longest.Frame}, in work {longest.Work}, {longest.Gc:0.0} ms of it in GC pauses); load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        Assert.Empty(host.Errors);
    }

    private sealed class PagerScreen : Engine.Core.Screen
    {
        public readonly SnapPagerController pager = new() { AnchoredPosition = new Vector2(0, 200), timeDelayAfterCenter = 0.25f, centerDuration = 0.3f };

        protected override void Start()
        {
            Root.Children.Add(pager);
            pager.PreparePages(Enumerable.Range(1, 5).Select(i => new PageItem { ItemID = 990_000 + i, Title = $"Page {i}", SubTitle = "A card of the banner pager", Action = "OPEN", ItemKind = PageItem.PAGE_ITEM_KIND_OPEN_URL }).ToList());
            // Cards get generated textures here, so the measured frames draw pictures without
            // depending on a download.
            foreach (var card in pager.pageItems)
            {
                var t = new Texture2D(256, 256);
                t.Pixels.AsSpan().Fill(new Color32((byte)(card.itemIndex * 50), 120, 200, 255).Packed);
                card.imageThumb.Texture = t;
                card.imageThumb.Color = Color.white;
            }
        }
    }

    [Fact]
    public void Pager_frames_while_snapping_and_advancing()
    {
        Display.Require();
        PersistentData.Path = dataDir;
        using var host = new RaylibHost { MouseEnabled = false };
        var screen = new PagerScreen();
        host.Screens.Show(() => screen);
        host.Frames(30);
        var work = new List<double>();
        int moving = 0, start = screen.pager.centerIndex, advances = 0, last = start;
        for (int i = 0; i < 600; i++)
        {
            host.Frame();
            work.Add(host.LastFrameWork * 1000);
            if (screen.pager.m_CenterProgress) moving++;
            // A change of centre counts as one advance, however many cards it passes. With 0.25 s
            // idle and 0.3 s snapping, a round lasts about 0.55 s, so 600 frames at 60 a second
            // would hold about 18.
            if (screen.pager.centerIndex != last) { advances++; last = screen.pager.centerIndex; }
        }
        var (median, p95, max) = Stats(work);
        output.WriteLine($"pager, 5 cards, advancing every 0.25 s idle with 0.3 s snaps: {advances} advances, {moving} of 600 frames snapping; frame work median {median:0.00} ms, p95 {p95:0.00} ms, longest {max:0.00} ms");
        Assert.True(advances >= 5);
        Assert.Empty(host.Errors);
    }
}
