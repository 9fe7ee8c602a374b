/*
 * Fills regions, advances the host by simulated seconds and then reads the progress file itself to
 * see what was saved. AUTOSAVE_DELAY sets when a background write is due, ProgressPending marks
 * fills not yet handed to one, and ProgressWrite is the task to wait for before reading. The tests
 * cover a lone autosave, an autosave overlapping an explicit save, and the write that Back starts.
 */
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Prefs;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

/// <summary>Fills are user data: they reach the disk shortly after they are made, without waiting for back or pause.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class ProgressSafetyTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    /// <summary>
    /// Takes the id from the open picture, so it works only after Open.
    /// </summary>
    private static string Progress(ColoringSession s) => s.PathOf(GameData.GetFinishedPieceUrl(s.Screen.currentGameData!.itemID));

    /// <summary>
    /// Both conditions are needed: a completed ProgressWrite may belong to an earlier fill while a
    /// newer one is still pending.
    /// </summary>
    private static void WaitForWrite(ColoringSession s) =>
        Assert.True(s.StepUntil(() => !s.Screen.ProgressPending && s.Screen.ProgressWrite is { IsCompleted: true }), "no progress write finished");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_fill_is_on_disk_within_two_seconds_with_no_back_or_pause(int version)
    {
        using var s = new ColoringSession(fixture);
        s.Open(fixture.Record(version));
        s.TapRegion(10);
        // Half a delay must leave no file; the full delay stepped afterwards brings the total to
        // one and a half, past the point where the write is due.
        s.Host.StepSeconds(GameController.AUTOSAVE_DELAY / 2);
        Assert.False(File.Exists(Progress(s)), "written before the fills settled");

        s.Host.StepSeconds(GameController.AUTOSAVE_DELAY);
        WaitForWrite(s);

        Assert.Contains("\"index\":10", File.ReadAllText(Progress(s)));
        // The id stored here asks for a new thumbnail of this picture; -1 would mean no request
        // was made.
        Assert.Equal(s.Screen.currentGameData!.itemID, PlayerPrefs.GetInt(GlobalConstant.REQUEST_DRAW_THUMB, -1));
        Assert.Contains(GlobalData.myArtDataList.dataList, g => g.itemID == s.Screen.currentGameData!.itemID);
    }

    [Fact]
    public async Task Later_fills_are_written_again_and_an_older_snapshot_never_wins()
    {
        using var s = new ColoringSession(fixture);
        s.Open(fixture.Record(1));
        s.TapRegion(10);
        // Stepping just past the delay makes the first write due before region 13 is filled, so
        // its snapshot holds region 10 alone.
        s.Host.StepSeconds(GameController.AUTOSAVE_DELAY + 0.1);
        s.TapRegion(13);
        // Back's save starts while the first background write may still be going.
        Assert.True(await s.Screen.SaveFinishedPieceAsync().WaitAsync(TimeSpan.FromSeconds(10)));
        s.Host.StepSeconds(GameController.AUTOSAVE_DELAY + 0.1);
        WaitForWrite(s);
        var text = File.ReadAllText(Progress(s));
        // If the older snapshot landed last, index 10 would still be found but index 13 would be
        // missing.
        Assert.Contains("\"index\":10", text);
        Assert.Contains("\"index\":13", text);
    }

    [Fact]
    public async Task Back_writes_the_fills_before_its_curtain_has_faded_in()
    {
        using var s = new ColoringSession(fixture);
        s.Open(fixture.Record(1));
        s.TapRegion(10);

        s.Screen.OnButtonBackClicked();
        // The host is not stepped between the click and this wait, so the write has to start
        // within the click itself and not after the fade.
        Assert.True(await s.Screen.ProgressWrite!.WaitAsync(TimeSpan.FromSeconds(10)));

        Assert.False(s.Screen.IsCleanedUp);
        Assert.Contains("\"index\":10", File.ReadAllText(Progress(s)));
        Assert.True(s.StepUntil(() => s.Screen.IsCleanedUp));
    }
}
