/*
 * Checks how a picture fetched ahead by PicturePrefetch is handed to the screen that opens it:
 * reused when ready, waited for while still running, and left to the screen's own error dialog
 * when it fails. The first two tests compare the server's RequestCount before and after opening,
 * which tells reuse from a second download. The prefetch and the server's faults outlive a
 * session, so the tests clear them in finally blocks.
 */
using Tintabloom.Coloring;
using Tintabloom.Content.Server;
using Tintabloom.Data;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters here because
/// PicturePrefetch and DialogManager are static.
/// </summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class PicturePrefetchTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    private static bool AllOnDisk(ColoringSession s, GameData record) =>
        GameController.ContentFilesOf(record).All(f => File.Exists(s.PathOf(f.name)));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_picture_fetched_ahead_opens_from_it_without_asking_the_server_again(int version)
    {
        using var s = new ColoringSession(fixture);
        var record = fixture.Record(version);
        try
        {
            PicturePrefetch.Start(record);
            Assert.True(SpinWait.SpinUntil(() => PicturePrefetch.IsReady, TimeSpan.FromSeconds(10)), "the prefetch did not finish");
            Assert.True(AllOnDisk(s, record));
            int requests = fixture.Server.RequestCount;

            s.Open(record);

            // An unchanged count shows the screen opened entirely from the fetched files, and the
            // null Pending shows it took the prefetch over.
            Assert.Equal(requests, fixture.Server.RequestCount);
            Assert.Null(PicturePrefetch.Pending);
            s.TapRegion(10);
            Assert.Equal(255, s.FillAt(10).a);
        }
        finally
        {
            PicturePrefetch.Discard();
        }
    }

    [Fact]
    public void A_screen_that_opens_while_a_slow_prefetch_runs_waits_for_it_and_asks_for_each_file_once()
    {
        // The one-second delay keeps the prefetch unfinished when Open is called right after
        // Start.
        fixture.Server.Faults.Set(FaultOptions.AlwaysDelay(TimeSpan.FromSeconds(1), "/pictures/1/"));
        using var s = new ColoringSession(fixture);
        var record = fixture.Record(1);
        try
        {
            int requests = fixture.Server.RequestCount;
            PicturePrefetch.Start(record);
            s.Open(record);

            Assert.True(s.Screen.gamePlaying, s.Screen.lastLoadError);
            // One request per content file: a screen that started its own downloads beside the
            // prefetch would raise the difference.
            Assert.Equal(GameController.ContentFilesOf(record).Count, fixture.Server.RequestCount - requests);
        }
        finally
        {
            fixture.Server.Faults.ClearAll();
            PicturePrefetch.Discard();
        }
    }

    [Fact]
    public void A_prefetch_that_fails_leaves_the_error_to_the_screen_and_Retry_loads()
    {
        fixture.Server.Faults.Set(FaultOptions.AlwaysError("/pictures/1/map"));
        using var s = new ColoringSession(fixture);
        var record = fixture.Record(1);
        try
        {
            PicturePrefetch.Start(record);
            // The map request fails, so play does not begin and Open must not wait for it.
            s.Open(record, waitForPlay: false);
            Assert.True(s.StepUntil(() => s.ErrorShown() != null), "no error dialog");
            Assert.Equal(GlobalConstant.ERROR_NETWORK, s.ErrorShown());
        }
        finally
        {
            fixture.Server.Faults.ClearAll();
        }
        // Retry comes after the faults are cleared, so this load can get its map file.
        DialogManager.OnButtonRetryClicked();
        Assert.True(s.StepUntil(() => s.Screen.gamePlaying && s.Screen.currentSelectedColor != null), "retry did not load the picture");
        Assert.True(AllOnDisk(s, record));
    }
}
