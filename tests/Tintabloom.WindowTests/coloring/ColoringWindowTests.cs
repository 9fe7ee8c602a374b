/*
 * Opens the colouring screen in a real window on pictures served by the shared fixture, then
 * checks screenshots of it and measures frame times. Every test starts with Open, which sets the
 * picked record, shows the screen and runs frames until the picture can be played. Positions are
 * worked out in picture pixels and turned into window positions through the hint layer, so they
 * hold at the current zoom and pan. Input is injected and handled in the frames that follow. The
 * two Measure tests print their timings and set no limit on them.
 */
using System.Diagnostics;
using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Shell;
using Tintabloom.Tests;
using Tintabloom.Tests.Coloring.ColoringScreen;

namespace Tintabloom.WindowTests.Coloring;

[Collection("window")]
public sealed class ColoringWindowTests : IClassFixture<ScreenFixture>, IDisposable
{
    /// <summary>
    /// An empty screen registered under 0, so that the host has something there besides the
    /// colouring screen.
    /// </summary>
    private sealed class MenuStandIn : Engine.Core.Screen { }

    private readonly ScreenFixture fixture;
    private readonly string dataDir = Directory.CreateTempSubdirectory("tb-window-").FullName;

    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public ColoringWindowTests(ScreenFixture fixture, Xunit.Abstractions.ITestOutputHelper output)
    {
        this.fixture = fixture;
        this.output = output;
        // xUnit builds a new instance for each test, so each one starts with player state reset
        // onto its own empty directory.
        PlayerMachine.Reset(dataDir, fixture.Server.BaseUrl);
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Opens the record and returns once the picture is playable. The caller owns the host and must
    /// dispose it. The picked record is global state, so it has to be set before the screen is
    /// created.
    /// </summary>
    private static (RaylibHost host, GameController screen) Open(GameData record)
    {
        Display.Require();
        GlobalGameState.pickedItem = record;
        var host = new RaylibHost { MouseEnabled = false };
        host.Screens.Register(0, () => new MenuStandIn());
        var screen = new GameController();
        host.Screens.Show(() => screen);
        var sw = Stopwatch.StartNew();
        // Playing alone is not enough: a colour must be selected, the curtain neither blocking nor
        // visible, and no dialog open, or the first injected touch could be swallowed. The loop
        // gives up after 20 s, and the assertion below then reports a picture that never started.
        while (sw.Elapsed.TotalSeconds < 20 && !(screen.gamePlaying && screen.currentSelectedColor != null && !screen.curtain.IsBlocking && screen.curtain.Opacity <= 0.01f && !DialogManager.IsDialogVisible()))
            host.Frame();
        Assert.True(screen.gamePlaying, "the picture did not open in the window");
        host.Frames(20);
        return (host, screen);
    }

    /// <summary>
    /// Maps a picture pixel, counted from the top-left corner, to the window. The layer's origin is
    /// its centre with y pointing up, and the half aims at the middle of the pixel: (0, 0) becomes
    /// (-1023.5, 1023.5) and (2047, 2047) becomes (1023.5, -1023.5).
    /// </summary>
    private static Vector2 ScreenOf(GameController screen, int x, int y) => screen.hintLayer.LocalToScreen(new Vector2(x - 1024 + 0.5f, 1024 - y - 0.5f));

    private static Color32 At(Func<int, int, Color32> px, Vector2 p) => px((int)p.X, (int)p.Y);

    private static void Click(RaylibHost host, Vector2 at)
    {
        // Down and up are kept in different frames, so the screen sees a held touch and then its
        // release.
        host.Input.InjectTouchDown(0, at);
        host.Frames(2);
        host.Input.InjectTouchUp(0);
        host.Frames(3);
    }

    private static Vector2 CentreOf(GameController screen, int region)
    {
        var (x, y) = FixturePictures.CentreOf(region);
        return ScreenOf(screen, x, y);
    }

    [Fact]
    public void The_picture_at_start_then_part_filled_then_finished_shows_on_screen()
    {
        var (host, screen) = Open(fixture.Record(1));
        using var _ = host;
        var start = Display.ShotPath("coloring-start");
        host.Screenshot(start);
        var px = Display.Load(start);
        Display.Near(Color.white, At(px, CentreOf(screen, 11) + new Vector2(40, 40)), where: "an unselected region is clean paper");
        var lineY = (int)ScreenOf(screen, 1024, 1600).Y;
        var wallX = (int)ScreenOf(screen, 1024, 1600).X;
        // Looks at three neighbouring columns, because rounding to whole window pixels can put the
        // thin line one column to either side.
        Assert.True(Enumerable.Range(wallX - 1, 3).Any(x => px(x, lineY).r < 200), "the line art shows");
        var button = screen.uiColors[0].colorButton!.foreground.ScreenRect.Center;
        Display.Near(new Color(220 / 255f, 40 / 255f, 40 / 255f), At(px, button + new Vector2(0, 20)), where: "the first palette button");
        // The selected colour's regions are highlighted, the others not.
        var highlighted = At(px, CentreOf(screen, 10) + new Vector2(6, 6));
        // Either of two points three pixels apart may carry the highlight; one that is darker than
        // paper is enough.
        Assert.True(highlighted.r < 250 || At(px, CentreOf(screen, 10) + new Vector2(9, 6)).r < 250, "the selected colour's region is highlighted");

        Click(host, CentreOf(screen, 10) + new Vector2(20, 20));
        host.Frames(3);
        var part = Display.ShotPath("coloring-part");
        host.Screenshot(part);
        px = Display.Load(part);
        Display.Near(new Color(220 / 255f, 40 / 255f, 40 / 255f), At(px, CentreOf(screen, 10) + new Vector2(30, 30)), where: "the filled region");
        Display.Near(Color.white, At(px, CentreOf(screen, 11) + new Vector2(40, 40)), where: "an unfilled region");

        // The list is copied before the loop, because selecting and filling colours may change the
        // collection being walked. Entries without a button are left out, as there is nothing to
        // select.
        foreach (var c in screen.uiColors.Where(c => c.colorButton != null).ToList())
        {
            screen.OnColorSelected(c.colorButton!);
            screen.OnButtonRealMagicClicked();
            host.Frames(2);
        }
        // The finish sequence is animated, so frames run until the panel is shown, the save button
        // has stopped moving and the message is fully opaque, for at most 20 s.
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 20 && !(screen.finishPanelShown && !screen.buttonSave.startAnimateDisplay && screen.pnlMessage.Opacity >= 1)) host.Frame();
        host.Frames(30);
        var finish = Display.ShotPath("coloring-finish");
        host.Screenshot(finish);
        px = Display.Load(finish);
        Display.Near(new Color(40 / 255f, 160 / 255f, 60 / 255f), At(px, CentreOf(screen, 11) + new Vector2(40, 40)), where: "the finished picture");
        Display.Near(Color.white, At(px, screen.buttonSave.ScreenRect.Center + new Vector2(30, -25)), tolerance: 20, where: "the save button's face");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Zoomed_in_the_labels_show_and_the_lines_stay_sharp()
    {
        var (host, screen) = Open(fixture.Grid.Clone());
        using var _ = host;
        var zone = screen.pnlTouchZone.ScreenRect;
        // The pointer is placed over the picture before the wheel turns, so the zoom is aimed at
        // the middle of the touch zone.
        host.Input.InjectPointer(zone.Center);
        for (int i = 0; i < 12; i++)
        {
            host.Input.InjectWheel(2);
            host.Frame();
        }
        // Lets the zoom and the labels settle before anything is measured or photographed.
        host.Frames(90);
        Assert.True(screen.uiZoomImage.CurrentScale > 2, $"zoom {screen.uiZoomImage.CurrentScale}");
        var shot = Display.ShotPath("coloring-zoomed");
        host.Screenshot(shot);
        var px = Display.Load(shot);
        // Counts only labels that exist, are active and have their centre inside the touch zone;
        // labels outside it would have no pixels to check.
        var labelled = screen.uiColors.SelectMany(c => c.uiTextRegions).Where(r => r.labelObject is { Active: true } l && zone.Contains(l.ScreenRect.Center)).ToList();
        Assert.True(labelled.Count > 20, $"{labelled.Count} labels in view");
        // A label is drawn: some dark pixels near its centre.
        var label = labelled[labelled.Count / 2].labelObject!.ScreenRect;
        int dark = 0;
        for (int y = (int)label.Y; y < label.YMax; y++)
            for (int x = (int)label.X; x < label.XMax; x++)
                if (px(x, y).r < 160) dark++;
        Assert.True(dark > 10, $"label pixels: {dark}");
        // A wall line, two canvas pixels thick on screen or more, is dark all along its width.
        var a = ScreenOf(screen, GridPicture.CELL * 27, 1000);
        // Takes the darkest of five columns around the wall. The limit of 90 is stricter than the
        // 200 used at the starting zoom, so a line blurred by magnification fails.
        Assert.True(Enumerable.Range((int)a.X - 2, 5).Any(x => px(x, (int)a.Y).r < 90), "the line is crisp");
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Sorts the caller's list in place and picks by index, so the list must not be empty and loses
    /// its time order. With 100 values it returns those at indexes 50, 95 and 99.
    /// </summary>
    private static (double Median, double P95, double Max) Stats(List<double> xs)
    {
        xs.Sort();
        return (xs[xs.Count / 2], xs[(int)(xs.Count * 0.95)], xs[^1]);
    }

    [Fact]
    public void Measure_zoom_and_pan_with_labels()
    {
        var (host, screen) = Open(fixture.Grid.Clone());
        using var _ = host;
        var zone = screen.pnlTouchZone.ScreenRect;
        var work = new List<double>();
        var interval = new List<double>();
        var clock = Stopwatch.StartNew();
        double last = 0;
        // Records two figures per frame: the work the host reports, in milliseconds, and the time
        // since the previous frame ended, which also includes any waiting.
        void Frame()
        {
            host.Frame();
            work.Add(host.LastFrameWork * 1000);
            double now = clock.Elapsed.TotalMilliseconds;
            interval.Add(now - last);
            last = now;
        }
        host.Input.InjectPointer(zone.Center);
        // Zoom in notch by notch, pan around with the labels shown, zoom out again.
        for (int i = 0; i < 30; i++)
        {
            host.Input.InjectWheel(1);
            Frame();
            Frame();
        }
        var at = zone.Center;
        host.Input.InjectTouchDown(0, at);
        Frame();
        for (int i = 1; i <= 180; i++)
        {
            // Both offsets start near zero, so the drag begins without a jump: step 1 moves about
            // 8 across and 0.2 up. After that x swings within 160 either way and y between 0 and
            // -440.
            host.Input.InjectTouchMove(0, at + new Vector2(MathF.Sin(i / 20f) * 160, MathF.Cos(i / 25f) * 220 - 220));
            Frame();
        }
        host.Input.InjectTouchUp(0);
        Frame();
        for (int i = 0; i < 30; i++)
        {
            host.Input.InjectWheel(-1);
            Frame();
            Frame();
        }
        int labels = screen.uiColors.SelectMany(c => c.uiTextRegions).Count(r => r.labelObject != null);
        var (wm, wp, wx) = Stats(work);
        // The first interval is dropped because it runs from the start of the clock and not from
        // an earlier frame.
        var (im, ip, _) = Stats(interval.Skip(1).ToList());
        output.WriteLine($"zoom and pan, {GridPicture.SIZE}² picture of 3,136 regions, {labels} labels made: frame work median {wm:0.00} ms, p95 {wp:0.00} ms, max {wx:0.00} ms; frame interval median {im:0.00} ms, p95 {ip:0.00} ms");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Measure_a_tap_on_a_region_of_a_million_pixels()
    {
        // The frame of the click, fill and upload included.
        var (host2, screen2) = Open(fixture.Record(1));
        using var __ = host2;
        // The centre of the lower-left quarter of the picture, since the layer's origin is in the
        // middle and y points up.
        var c = screen2.hintLayer.LocalToScreen(new Vector2(-512, -512));
        host2.Input.InjectTouchDown(0, c);
        host2.Frames(2);
        // The release is handled by the single frame that follows, so its work time is that of the
        // click; the frame after it is timed separately.
        host2.Input.InjectTouchUp(0);
        host2.Frame();
        double clickFrame = host2.LastFrameWork * 1000;
        host2.Frame();
        double uploadFrame = host2.LastFrameWork * 1000;
        // Exactly one finished piece proves that the tap filled a region, without which the
        // timings would mean nothing.
        Assert.Single(screen2.listFinishedPiece);
        output.WriteLine($"tap on a 1,047,552-pixel region: frame of the click {clickFrame:0.00} ms, last upload {host2.LastUploadSeconds * 1000:0.00} ms, next frame {uploadFrame:0.00} ms");
        output.WriteLine($"peak resident memory of the test process: {File.ReadAllLines("/proc/self/status").First(l => l.StartsWith("VmHWM"))}");
    }
}
