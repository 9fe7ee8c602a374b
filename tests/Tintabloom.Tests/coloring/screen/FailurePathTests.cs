/*
 * Breaks the loading or storing of a picture in different ways and checks that the player gets an
 * error dialog, can go on or leave, and loses no stored progress. Faults come from broken content
 * records, from errors set on the fixture's server, or from files placed in the session's data
 * folder before the picture is opened. AssertErrorPath checks the state a failed load must reach,
 * and Retry then expects a working picture, so the cause has to be removed between the two. Server
 * faults outlive a session and are cleared in finally blocks.
 */
using Tintabloom.Content.Server;
using Tintabloom.Data;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

[Collection(PersistentDataCollection.NAME)]
public sealed class FailurePathTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    /// <summary>
    /// Checks a failed load from the outside in: the dialog and its text first, then that curtain
    /// and spinner are gone, the back button is there and play has not begun. The curtain may open
    /// some frames after the dialog appears, hence the second wait.
    /// </summary>
    private static void AssertErrorPath(ColoringSession s, string message)
    {
        Assert.True(s.StepUntil(() => s.ErrorShown() != null), "no error dialog");
        Assert.Equal(message, s.ErrorShown());
        Assert.Equal("Retry", DialogManager.instance!.errorDialog.lbAction.Value);
        Assert.True(s.StepUntil(() => !s.Screen.curtain.IsBlocking), "the curtain still blocks the screen");
        Assert.False(DialogManager.instance.progressDialog.Animator.GetBool(ProgressDialog.IS_DISPLAY));
        Assert.True(s.Screen.btnErrorBack.Active);
        Assert.False(s.Screen.gamePlaying);
    }

    private static void Retry(ColoringSession s)
    {
        DialogManager.OnButtonRetryClicked();
        // A selected colour is required as well as play, because the callers tap a region straight
        // afterwards and a tap needs a colour to fill with.
        Assert.True(s.StepUntil(() => s.Screen.gamePlaying && s.Screen.currentSelectedColor != null), "retry did not load the picture");
        Assert.True(s.StepUntil(() => !s.Screen.curtain.IsBlocking && !DialogManager.IsDialogVisible()), "the curtain still covers the picture");
    }

    [Theory]
    [InlineData(3, "getmicrosoft_3")] // piece file not gzip
    [InlineData(4, "getmicrosoft_4")] // piece file of the wrong shape
    [InlineData(5, "getgoogle_5")]    // map file not gzip
    [InlineData(8, "getgoogle_8")]    // map file of the wrong shape
    [InlineData(6, "image_6")]        // line art not an image
    [InlineData(7, "getgoogle_7")]    // code image not 2048 x 2048
    public void A_faulty_content_file_is_deleted_and_Retry_downloads_it_again(int id, string localName)
    {
        using var s = new ColoringSession(fixture);
        // Waiting for play would fail here, since the load is meant to stop before it.
        s.Open(fixture.BrokenRecord(id), waitForPlay: false);

        AssertErrorPath(s, GlobalConstant.ERROR_LOAD_GAME_DATA);
        // The local copy must be gone, or Retry would read the same faulty file again instead of
        // downloading it.
        Assert.False(File.Exists(s.PathOf(localName)));

        // The server's file is mended only after the deletion was checked, so the good content can
        // reach the screen only through a new download.
        fixture.Repair(id);
        Retry(s);
        s.TapRegion(10);
        Assert.Equal(255, s.FillAt(10).a);
    }

    [Theory]
    [InlineData("/pictures/1/piece.json.gz", false)]
    [InlineData("/pictures/1/map.json.gz", true)]
    [InlineData("/pictures/2/origin.png", false)]
    public void A_download_that_fails_shows_the_network_error_and_Retry_loads(string path, bool drop)
    {
        int version = path.Contains("/2/") ? 2 : 1;
        // A dropped connection and an error answer must both end in the network message, unlike
        // faulty content, which gives the load message.
        fixture.Server.Faults.Set(drop ? FaultOptions.AlwaysDrop(path) : FaultOptions.AlwaysError(path));
        using var s = new ColoringSession(fixture);
        try
        {
            s.Open(fixture.Record(version), waitForPlay: false);
            AssertErrorPath(s, GlobalConstant.ERROR_NETWORK);
            // What came before the failing file stays for next time.
            Assert.True(File.Exists(s.PathOf(GameData.GetPieceUrl(version))) || path.EndsWith("piece.json.gz"));
        }
        finally
        {
            // Cleared even when an assertion fails, because the fixture's server is shared by the
            // tests of this class, and before Retry, which needs working downloads.
            fixture.Server.Faults.ClearAll();
        }
        Retry(s);
    }

    [Fact]
    public void The_way_back_from_a_load_error_leaves_without_writing()
    {
        fixture.Server.Faults.Set(FaultOptions.AlwaysError("/pictures/1/"));
        using var s = new ColoringSession(fixture);
        try
        {
            s.Open(fixture.Record(1), waitForPlay: false);
            AssertErrorPath(s, GlobalConstant.ERROR_NETWORK);
            s.Screen.btnErrorBack.Click();
            Assert.True(s.StepUntil(() => s.Screen.IsCleanedUp));
        }
        finally
        {
            fixture.Server.Faults.ClearAll();
        }
        // Leaving after a failed load must not enter the picture in the player's own list, so that
        // file is not even created.
        Assert.False(File.Exists(s.PathOf(GlobalData.MY_ART_FILE)));
    }

    [Fact]
    public void A_corrupt_progress_file_is_kept_aside_never_overwritten()
    {
        // Cut off in the middle of an entry, so it cannot be parsed although it begins like real
        // progress.
        const string garbage = "{\"dataList\":[{\"index\":10,\"x\":5";
        using var s = new ColoringSession(fixture);
        var progress = s.PathOf(GameData.GetFinishedPieceUrl(1));
        File.WriteAllText(progress, garbage);

        s.Open(fixture.Record(1), waitForPlay: false);

        AssertErrorPath(s, GlobalConstant.ERROR_LOAD_GAME_DATA);
        Assert.True(File.Exists(progress + ".bad"), string.Join(", ", Directory.GetFiles(s.DataDir).Select(Path.GetFileName)));
        Assert.Equal(garbage, File.ReadAllText(progress + ".bad"));
        Retry(s);
        // Gives 10, the region looked for in the new progress file below. Going back then writes
        // that file, which must leave the .bad copy as it was.
        s.TapRegion(11 - 1);
        s.Back();
        Assert.Equal(garbage, File.ReadAllText(progress + ".bad"));
        Assert.Contains("\"index\":10", File.ReadAllText(progress));
    }

    [Fact]
    public void Old_style_progress_naming_no_region_loads_the_picture_blank_and_keeps_the_file()
    {
        // A list of bare numbers is readable as old progress, but none of these names a region
        // here. That counts as a blank picture and not as corruption, so no .bad copy appears and
        // the text stays unchanged.
        const string legacy = "9001, 9002,9003";
        using var s = new ColoringSession(fixture);
        var progress = s.PathOf(GameData.GetFinishedPieceUrl(1));
        File.WriteAllText(progress, legacy);

        s.Open(fixture.Record(1));

        Assert.Null(s.ErrorShown());
        Assert.Empty(s.Screen.listFinishedPiece);
        Assert.False(File.Exists(progress + ".bad"));
        Assert.Equal(legacy, File.ReadAllText(progress));
    }

    [Fact]
    public void A_failed_load_never_touches_the_stored_progress()
    {
        using var s = new ColoringSession(fixture);
        s.Open(fixture.Record(1));
        s.TapRegion(10);
        s.TapRegion(13);
        s.Back();
        var progress = s.PathOf(GameData.GetFinishedPieceUrl(1));
        var before = File.ReadAllText(progress);
        // Without its cached map the second opening has to ask the server, where it meets the
        // fault; with the file still there the load could succeed.
        File.Delete(s.PathOf(GameData.GetMapUrl(1)));
        fixture.Server.Faults.Set(FaultOptions.AlwaysError("/pictures/1/"));
        try
        {
            s.Open(fixture.Record(1), waitForPlay: false);
            AssertErrorPath(s, GlobalConstant.ERROR_NETWORK);
            s.Screen.btnErrorBack.Click();
            Assert.True(s.StepUntil(() => s.Screen.IsCleanedUp));
        }
        finally
        {
            fixture.Server.Faults.ClearAll();
        }
        Assert.Equal(before, File.ReadAllText(progress));
    }

    [Fact]
    public void A_progress_file_that_cannot_be_written_keeps_the_player_on_the_picture_with_an_error()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        // Makes a change that is not yet on disk. The next step relies on this, since a directory
        // cannot be created where a file already exists.
        s.TapRegion(10);
        // A folder where the file should go makes the atomic rename fail.
        Directory.CreateDirectory(s.PathOf(GameData.GetFinishedPieceUrl(1)));

        screen.OnButtonBackClicked();

        Assert.True(s.StepUntil(() => s.ErrorShown() != null));
        Assert.True(s.StepUntil(() => !screen.curtain.IsBlocking));
        // The screen must stay open with its change flag set, so the unsaved fill is still held in
        // memory and can be stored by a later attempt.
        Assert.False(screen.IsCleanedUp);
        Assert.True(screen.gameChanged);
    }
}
