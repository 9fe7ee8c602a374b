/*
 * Opens a picture in a real window, steps the host frame by frame, and checks the finder's rings,
 * arrows and button pulse, and the size of the number labels, by reading pixels from screenshots.
 * Both tests start through Open, which hands the picture over in the static
 * GlobalGameState.pickedItem and returns once play has begun. Positions come from the screen's own
 * element tree and colours from the image Shot returns, so a shot has to be taken while the tree
 * still describes the same state.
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

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because the picked
/// picture and the settings are static and would be overwritten by a parallel test.
/// </summary>
[Collection("window")]
public sealed class FinderWindowTests : IClassFixture<ScreenFixture>, IDisposable
{
    private sealed class MenuStandIn : Engine.Core.Screen { }

    private readonly ScreenFixture fixture;
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists when Reset receives
    /// it. xUnit builds a new instance per test case, so the portrait and wide runs get separate
    /// folders.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("tb-finder-window-").FullName;

    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public FinderWindowTests(ScreenFixture fixture, Xunit.Abstractions.ITestOutputHelper output)
    {
        this.fixture = fixture;
        this.output = output;
        PlayerMachine.Reset(dataDir, fixture.Server.BaseUrl);
    }

    public void Dispose()
    {
        // A folder that can't be removed, for example because a file in it is still open, does not
        // fail the test.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (RaylibHost host, GameController screen) Open(GameData record, int width, int height)
    {
        Display.Require();
        // Has to be set before the screen is shown, because the GameController constructor is
        // given no record.
        GlobalGameState.pickedItem = record;
        var host = new RaylibHost(width, height) { MouseEnabled = false };
        host.Screens.Register(0, () => new MenuStandIn());
        var screen = new GameController();
        host.Screens.Show(() => screen);
        var sw = Stopwatch.StartNew();
        // The time limit turns a picture that never opens into a failed assert instead of a hang.
        // The curtain must have faded too, or it would tint the pixels read later.
        while (sw.Elapsed.TotalSeconds < 20 && !(screen.gamePlaying && screen.currentSelectedColor != null && !screen.curtain.IsBlocking && screen.curtain.Opacity <= 0.01f))
            host.Frame();
        Assert.True(screen.gamePlaying, "the picture did not open in the window");
        host.Frames(20);
        return (host, screen);
    }

    /// <summary>
    /// Press and release fall in different frames so the screen sees both states; the last frame
    /// lets it handle the release.
    /// </summary>
    private static void Click(RaylibHost host, Vector2 at)
    {
        host.Input.InjectTouchDown(0, at);
        host.Frames(2);
        host.Input.InjectTouchUp(0);
        host.Frame();
    }

    private static Func<int, int, Color32> Shot(RaylibHost host, string name)
    {
        var path = Display.ShotPath(name);
        // The shot is of the frame it renders, so what is read from the tree after it is what it shows.
        host.Screenshot(path);
        return Display.Load(path);
    }

    // The accent over paper, at any point of the pulse: clearly more red than green.
    private static bool Pinkish(Color32 c) => c.r > 200 && c.r - c.g > 50;

    /// <summary>
    /// The stages depend on each other: rings in the opening view, an arrow once a region has left
    /// the view, a click on that arrow, then a click on a region of another colour.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void Rings_arrows_the_move_and_the_pulse_show_in_the_window(int width, int height)
    {
        var (host, screen) = Open(fixture.Record(1), width, height);
        using var _ = host;
        var tag = $"{width}x{height}";

        var px = Shot(host, $"finder-rings-{tag}");
        var rings = screen.finderRings.Where(r => r.Active).ToList();
        Assert.Equal(2, rings.Count);
        foreach (var ring in rings)
        {
            // Scanning inwards from the ring's edge on each side in the view, the accent band comes within a few pixels.
            var r = ring.ScreenRect;
            var view = screen.pnlTouchZone.ScreenRect;
            // Pairs each side's midpoint with its inward direction. A side counts if that point
            // and the one 12 pixels further in are both in the view, since a ring may be partly
            // cut off. With a left edge at x = 100, the samples run from x = 100 to 111.
            var sides = new[] { (new Vector2(r.X, r.Center.Y), Vector2.UnitX), (new Vector2(r.XMax, r.Center.Y), -Vector2.UnitX),
                (new Vector2(r.Center.X, r.Y), Vector2.UnitY), (new Vector2(r.Center.X, r.YMax), -Vector2.UnitY) }
                .Where(p => view.Contains(p.Item1) && view.Contains(p.Item1 + p.Item2 * 12)).ToList();
            Assert.True(sides.Count >= 2, $"ring at {r}");
            foreach (var (edge, inward) in sides)
                Assert.True(Enumerable.Range(0, 12).Any(i => Pinkish(px((int)(edge + inward * i).X, (int)(edge + inward * i).Y))), $"ring at {r}, side at {edge}");
        }

        var topLeft = screen.uiColors[0].uiTextRegions[0];
        // Zooming in on one region pushes the other out of the view, which is what brings up the
        // arrow.
        screen.uiZoomImage.ZoomToPosition(topLeft.startPosition, 3f);
        for (int i = 0; i < 120 && screen.uiZoomImage.requestZoomToPosition; i++) host.Frame();
        host.Frames(5);
        px = Shot(host, $"finder-arrow-{tag}");
        // Assert.Single returns the one match and fails on none or on several.
        var arrow = Assert.Single(screen.finderArrows, a => a.Active);
        var face = arrow.ScreenRect;
        Assert.True(Pinkish(px((int)face.Center.X, (int)face.Center.Y)), "the arrowhead in the middle of the arrow");
        Display.Near(Color.white, px((int)(face.X + face.Width * 0.1f), (int)face.Center.Y), tolerance: 16, where: "the arrow's white face");

        Click(host, face.Center);
        for (int i = 0; i < 120 && screen.uiZoomImage.requestZoomToPosition; i++) host.Frame();
        host.Frames(5);
        Shot(host, $"finder-moved-{tag}");
        var bottomRight = screen.uiColors[0].uiTextRegions[1];
        // Region positions have y up and layer points y down, so (-300, 200) becomes (-300, -200).
        var centre = screen.hintLayer.LocalToScreen(new Vector2(bottomRight.startPosition.X, -bottomRight.startPosition.Y));
        Assert.True(Vector2.Distance(centre, screen.pnlTouchZone.ScreenRect.Center) < 2, "the view moved to the region");

        var second = screen.uiColors[1].colorButton!;
        float before = second.ScreenRect.Width;
        var region11 = screen.uiColors[1].uiTextRegions[0];
        // Zooms back out so that the region clicked next lies in the view.
        screen.uiZoomImage.ResetToInitialScale();
        host.Frames(3);
        Click(host, screen.hintLayer.LocalToScreen(new Vector2(region11.startPosition.X, -region11.startPosition.Y)));
        host.Frames(3);
        float during = second.ScreenRect.Width;
        Shot(host, $"finder-pulse-{tag}");
        // A button 60 pixels wide at rest must measure more than 64.8 here.
        Assert.True(during > before * 1.08f, $"the button pulses: {before} then {during}");
        Assert.False(region11.isFinished);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void Large_numbers_draw_large_enough_to_read(int width, int height)
    {
        // Set after the constructor's reset and before the screen is built, so the labels are laid
        // out at this size.
        SettingsController.instance!.numberSize = NumberSize.LARGE;
        var (host, screen) = Open(fixture.Grid.Clone(), width, height);
        using var _ = host;
        screen.uiZoomImage.ZoomToPosition(Vector3.Zero, 2f);
        for (int i = 0; i < 240; i++) host.Frame();
        var px = Shot(host, $"finder-large-{width}x{height}");
        var zone = screen.pnlTouchZone.ScreenRect;
        // Picks the visible two-digit label nearest the middle of the view; First throws if there
        // is none.
        var label = screen.uiColors.SelectMany(c => c.uiTextRegions)
            .Where(r => r.labelObject is { Active: true } l && zone.Contains(l.ScreenRect.Center) && r.colorNumber >= 10)
            .Select(r => r.labelObject!.ScreenRect).OrderBy(r => Vector2.Distance(r.Center, zone.Center)).First();
        // The ink of the digits: its height on screen in pixels.
        int top = int.MaxValue, bottom = int.MinValue;
        for (int y = (int)label.Y; y < label.YMax; y++)
            for (int x = (int)label.X; x < label.XMax; x++)
                if (px(x, y).r < 170 && px(x, y).g < 170)
                {
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
        // Rows 100 to 110 give 11. If no dark pixel was found, the untouched start values wrap
        // around to 2, which still fails the check below.
        int ink = bottom - top + 1;
        output.WriteLine($"large numbers in a {width}x{height} window: digits {ink} px tall, font {GameController.LABEL_FONT_SIZE * NumberSize.ScaleOf(NumberSize.LARGE) * screen.textLayer.WorldMatrix.M11:0.0} px");
        // Normal numbers are about 9 pixels tall in the portrait window.
        Assert.True(ink >= 11, $"digits {ink} px tall in {label}");
        Assert.Empty(host.Errors);
    }
}
