/*
 * Checks that a coloring work left by a pause gets its thumbnail redrawn at the next start.
 * LeaveOnPause colours a picture, keeps the pixels a normal exit would draw and leaves a request
 * in PlayerPrefs; RunStartup then runs WorkThumbnailRedraw.AsyncRunPending in a fresh host, and
 * the tests compare its outcome, the thumbnail and the request keys. The two halves meet in files
 * and PlayerPrefs, and the first host is shut down before the second starts.
 */
using System.Diagnostics;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Prefs;
using Tintabloom.Menu;
using Tintabloom.Tests.Coloring.ColoringScreen;

namespace Tintabloom.Tests.Menu;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because PlayerPrefs
/// and WorkThumbnailRedraw.LastBatchSizes are static.
/// </summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class ThumbnailRedrawTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    /// <summary>A start-up stand-in: runs the pending redraw, then a step of its own, as the loading chain goes on.</summary>
    private sealed class StartupStandIn : Engine.Core.Screen
    {
        public RedrawOutcome? outcome;
        public bool wentOn;

        protected override void Start() => _ = Run(async ct =>
        {
            // wentOn is set after the await, so a redraw that throws or hangs leaves it false and
            // RunStartup fails by its assert.
            outcome = await WorkThumbnailRedraw.AsyncRunPending(ct);
            wentOn = true;
        });
    }

    private static StartupStandIn RunStartup()
    {
        var host = new HeadlessHost(540, 960);
        var screen = host.Show(new StartupStandIn());
        var sw = Stopwatch.StartNew();
        while (!screen.wentOn && sw.Elapsed.TotalSeconds < 20)
        {
            host.Step();
            if (host.Scheduler.WaitCount > 0) Thread.Sleep(1);
        }
        host.Shutdown();
        Assert.True(screen.wentOn, "the start-up did not go on after the redraw");
        return screen;
    }

    private static uint[] Pixels(string path) => ImageCodec.Decode(File.ReadAllBytes(path)).pixels;

    private static bool HasRequest() => PlayerPrefs.HasKey(GlobalConstant.REQUEST_DRAW_THUMB) || PlayerPrefs.HasKey(GlobalConstant.REQUEST_DRAW_GAME_VERSION);

    /// <summary>Colours two regions and is paused there; returns the thumbnail the screen would draw on leaving, which is then deleted.</summary>
    private static (string thumb, uint[] expected) LeaveOnPause(ColoringSession s, GameData record)
    {
        s.Open(record);
        s.TapRegion(10);
        s.Screen.OnColorSelected(s.Screen.uiColors[2].colorButton!);
        s.TapRegion(12);
        var thumb = s.PathOf(GameData.GetThumbUrl(record.itemID));
        // DrawWork writes the thumbnail that the later redraw is measured against, so its pixels
        // are read into memory before the file is deleted.
        Assert.True(s.Screen.DrawWork());
        var expected = Pixels(thumb);
        s.Screen.OnApplicationPause(true);
        s.Host.Shutdown();
        // With the file gone, a thumbnail found after RunStartup has to come from the redraw.
        File.Delete(thumb);
        Assert.Equal(record.itemID, PlayerPrefs.GetInt(GlobalConstant.REQUEST_DRAW_THUMB, -1));
        return (thumb, expected);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_work_left_on_pause_gets_the_thumbnail_leaving_would_have_drawn_and_the_request_is_cleared(int version)
    {
        using var s = new ColoringSession(fixture);
        var (thumb, leftNormally) = LeaveOnPause(s, fixture.Record(version));

        var start = RunStartup();

        Assert.Equal(RedrawOutcome.Drawn, start.outcome);
        Assert.Equal(leftNormally, Pixels(thumb));
        Assert.True(File.Exists(s.PathOf(GameData.GetFinishedWork(version))));
        Assert.False(HasRequest());
        Assert.Equal(RedrawOutcome.NotRequested, RunStartup().outcome);
    }

    [Fact]
    public void A_work_whose_fills_were_all_taken_back_before_a_pause_is_redrawn_blank()
    {
        using var s = new ColoringSession(fixture);
        var record = fixture.Record(2);
        s.Open(record);
        var thumb = s.PathOf(GameData.GetThumbUrl(record.itemID));
        Assert.True(s.Screen.DrawWork());
        var blank = Pixels(thumb);
        s.TapRegion(10);
        Assert.True(s.Screen.DrawWork());
        // Without this difference, the final comparison with blank would pass even if fills did
        // not show in the thumbnail.
        Assert.NotEqual(blank, Pixels(thumb));
        Assert.True(s.Screen.Undo());
        s.Screen.OnApplicationPause(true);
        s.Host.Shutdown();

        Assert.Equal(RedrawOutcome.Drawn, RunStartup().outcome);
        Assert.Equal(blank, Pixels(thumb));
        Assert.False(HasRequest());
    }

    [Fact]
    public void Progress_in_the_older_form_is_drawn_at_its_regions_centres()
    {
        using var s = new ColoringSession(fixture);
        var (thumb, leftNormally) = LeaveOnPause(s, fixture.Record(1));
        // Bare region numbers without tap positions replace the stored progress. The result must
        // equal the drawing with 10 and 12 filled, so the space is tolerated and 99 adds nothing.
        File.WriteAllText(s.PathOf(GameData.GetFinishedPieceUrl(1)), "10, 99,12");

        Assert.Equal(RedrawOutcome.Drawn, RunStartup().outcome);
        Assert.Equal(leftNormally, Pixels(thumb));
    }

    /// <summary>
    /// An absent file gives Missing and an unreadable one Failed, and both drop the request; an
    /// empty progress file gives Empty and keeps it. The digit in a file name is the picture id,
    /// which equals the version column.
    /// </summary>
    public static TheoryData<string, int, string, string?, RedrawOutcome, bool> Faults => new()
    {
        // case                        version  file                                     content (null: deleted)   outcome                  request kept
        { "corrupt piece file", 1, "getmicrosoft_1", "not gzip", RedrawOutcome.Failed, false },
        { "corrupt walls", 1, "getgoogle_1", "not gzip", RedrawOutcome.Failed, false },
        { "line art not an image", 1, "image_1", "<html>", RedrawOutcome.Failed, false },
        { "missing map", 1, "getgoogle_1", null, RedrawOutcome.Missing, false },
        { "missing origin image", 2, "origin_2", null, RedrawOutcome.Missing, false },
        { "origin image not an image", 2, "origin_2", "garbage", RedrawOutcome.Failed, false },
        { "code image not an image", 2, "getgoogle_2", "garbage", RedrawOutcome.Failed, false },
        { "empty progress file", 2, "getapple_2", "", RedrawOutcome.Empty, true },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_work_draws_nothing_and_the_start_up_goes_on(string _, int version, string file, string? content, RedrawOutcome expected, bool requestKept)
    {
        using var s = new ColoringSession(fixture);
        var (thumb, _) = LeaveOnPause(s, fixture.Record(version));
        // The damage comes after the picture was opened and left, so it is the redraw that meets
        // it, with a request already pending.
        if (content == null) File.Delete(s.PathOf(file));
        else File.WriteAllText(s.PathOf(file), content);

        var start = RunStartup();

        Assert.Equal(expected, start.outcome);
        Assert.False(File.Exists(thumb));
        Assert.Equal(requestKept, HasRequest());
    }

    [Fact]
    public void Regions_are_painted_at_most_twenty_a_frame()
    {
        using var s = new ColoringSession(fixture);
        var record = fixture.Grid.Clone();
        s.Open(record);
        s.Host.Shutdown();
        // 45 finished regions of the grid picture, as a tap stores them.
        var colors = PieceFile.Load(s.PathOf(GameData.GetPieceUrl(record.itemID)), 1);
        var regions = FinishedPieces.AllRegions(colors.colors).Take(45).ToList();
        // Tap points are region centres with y flipped in a 2048 high picture: y 100 and height 50
        // give 2047 - 125 = 1922.
        FinishedPieces.Write(s.PathOf(GameData.GetFinishedPieceUrl(record.itemID)),
            regions.Select(r => FinishedPiece.CreatePiece(r.index, r.x + r.width / 2, 2047 - (r.y + r.height / 2))).ToList());
        // Written by hand in place of a pause: the request is the picture id plus the game
        // version.
        PlayerPrefs.SetInt(GlobalConstant.REQUEST_DRAW_THUMB, record.itemID);
        PlayerPrefs.SetInt(GlobalConstant.REQUEST_DRAW_GAME_VERSION, 1);

        Assert.Equal(RedrawOutcome.Drawn, RunStartup().outcome);
        Assert.Equal(45, WorkThumbnailRedraw.LastBatchSizes.Sum());
        Assert.All(WorkThumbnailRedraw.LastBatchSizes, n => Assert.InRange(n, 1, 20));
        // At no more than 20 a batch, 45 regions need at least three batches, such as 20, 20 and
        // 5.
        Assert.True(WorkThumbnailRedraw.LastBatchSizes.Count >= 3);
    }
}
