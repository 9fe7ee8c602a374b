/*
 * Drives the music selection dialog through a headless host, with its list and songs served by a
 * content server that the constructor starts on a temporary directory. A test sets its server
 * faults or song files, opens the dialog, clicks buttons, and lets StepUntil run frames until the
 * expected state appears. Downloads land in the fixture's directory, which is where the tests look
 * for song files. The server address, the list address and the loaded list are static, so the
 * constructor sets them before the shell opens and Dispose puts them back.
 */
using System.Diagnostics;
using Tintabloom.Coloring;
using Tintabloom.Content.Server;
using Tintabloom.Data;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Prefs;
using Tintabloom.Media;
using Tintabloom.Shell;
using Tintabloom.Tests.Shell;

namespace Tintabloom.Tests.Media;

/// <summary>The music dialog against the real content server with a small music list, including its faults.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class MusicDialogTests : IDisposable
{
    // An MPEG frame header is enough for the silent backend to accept the file as a song.
    private static readonly byte[] mp3 = [(byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0, 0, 0, 0xFF, 0xFB, 0x90, 0x64, 1, 2, 3, 4];

    private readonly GameServicesFixture f = new();
    private readonly string tree = Directory.CreateTempSubdirectory("tb-music-tree-").FullName;
    private readonly RunningContentServer server;
    private readonly HeadlessHost host;
    private readonly ShellScreen screen;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the address from before
    /// the test server's own is assigned, and Dispose can restore it.
    /// </summary>
    private readonly string previousBase = ContentConfig.BaseUrl;

    public MusicDialogTests()
    {
        Directory.CreateDirectory(Path.Combine(tree, "music"));
        // Five entries give four rows: the id "../x" is skipped when rows are built, while
        // "song_nourl" gets a row but has nothing to download from.
        File.WriteAllText(Path.Combine(tree, "music", "music.json"), Json.Serialize(new MusicItemDataList
        {
            dataList =
            [
                new MusicItem { id = SoundManager.DEFAULT_MUSIC_ID, title = "Tintabloom", subTitle = "The built-in tune" },
                new MusicItem { id = "song_a", title = "Song A", url = "/music/song_a.mp3" },
                new MusicItem { id = "../x", title = "Escapes", url = "/music/song_a.mp3" },
                new MusicItem { id = "song_b", title = "Song B", url = "/music/song_b.mp3" },
                new MusicItem { id = "song_nourl", title = "No address" },
            ],
        }));
        File.WriteAllBytes(Path.Combine(tree, "music", "song_a.mp3"), mp3);
        File.WriteAllBytes(Path.Combine(tree, "music", "song_b.mp3"), mp3);
        // Served successfully but not parseable as a list, so the retry test can cover a bad
        // answer as well as a failed request.
        File.WriteAllText(Path.Combine(tree, "music", "broken.json"), "<html>not the list</html>");
        // A constructor cannot await, so the start is waited for here; the base address can only
        // be read from the running server.
        server = ContentServer.StartAsync(tree).GetAwaiter().GetResult();
        ContentConfig.BaseUrl = server.BaseUrl;
        GlobalConstant.MusicListUrl = "";
        // The list is static and outlives a dialog. Clearing it keeps one test from building rows
        // out of a list that another test loaded.
        GlobalData.musicDataList = null;
        f.CaptureLog();
        f.StartSound();
        (host, screen) = ShellScreen.Open();
    }

    public void Dispose()
    {
        // An InvalidOperationException from the shutdown is swallowed so that the server, the
        // static addresses and the temporary directory are still cleaned up.
        try { host.Shutdown(); } catch (InvalidOperationException) { }
        server.StopAsync().GetAwaiter().GetResult();
        ContentConfig.BaseUrl = previousBase;
        GlobalConstant.MusicListUrl = "";
        GlobalData.musicDataList = null;
        f.Dispose();
        // Deleted after the server has stopped, because the server reads its files from this
        // directory.
        Directory.Delete(tree, true);
    }

    /// <summary>
    /// Alternates between testing the condition and running one frame, until the condition holds or
    /// the wall-clock limit passes. The test comes first, so a condition that already holds
    /// advances no frame. Callers assert the returned value, since a timeout gives false and does
    /// not throw.
    /// </summary>
    private bool StepUntil(Func<bool> condition, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            host.Step();
            // Requests finish in real time, not in frames, so while something is waiting the loop
            // yields a millisecond and does not spin.
            if (host.Scheduler.WaitCount > 0) Thread.Sleep(1);
        }
        // The last frame may have made the condition true just as the time ran out, so it is
        // tested once more.
        return condition();
    }

    /// <summary>
    /// Searched anew on each use and without destroyed dialogs, so after a close and a reopen it
    /// gives the new dialog; null when none is open.
    /// </summary>
    private DialogMusicSelectionController? Dialog => DialogManager.instance!.Children.OfType<DialogMusicSelectionController>().FirstOrDefault(d => !d.IsDestroyed);

    /// <summary>
    /// Returns only once the rows exist, because Row would throw before that, and then runs another
    /// 0.3 seconds of frames before the test starts to click. Faults on the list or on a song must
    /// be set before the request they are meant to hit.
    /// </summary>
    private DialogMusicSelectionController Open()
    {
        DialogManager.ShowMusicSelectionDialog(true);
        var dialog = Dialog!;
        Assert.True(StepUntil(() => dialog._initialized), "the rows were not built");
        host.StepSeconds(0.3);
        return dialog;
    }

    /// <summary>
    /// Single makes a missing row or a doubled id fail the test at once.
    /// </summary>
    private MusicSelectItem Row(string id) => Dialog!.musicSelectItemList.Single(r => r.itemID == id);

    private string SongFile(string id) => Path.Combine(f.Dir, id + ".mp3");

    private string[] Toasts() => DialogManager.instance!.Toasts.Select(t => t.lbTitle.Value).ToArray();

    /// <summary>
    /// Visibility is read from the animator's state and not from the label, whose text alone would
    /// not tell whether the dialog is showing. Null means that no error is shown.
    /// </summary>
    private string? ErrorShown()
    {
        var d = DialogManager.instance!;
        return d.errorDialog.Animator.GetInteger(ErrorDialogController.DIALOG_STATE) == 1 ? d.errorDialog.lbMessage.Value : null;
    }

    /// <summary>
    /// Rows keep the order of the list, and the sound manager's current track decides which row
    /// starts out selected and playing.
    /// </summary>
    [Fact]
    public void Rows_follow_the_list_an_unsafe_id_is_skipped_and_the_built_in_track_is_the_selection()
    {
        var dialog = Open();

        Assert.Equal([SoundManager.DEFAULT_MUSIC_ID, "song_a", "song_b", "song_nourl"], dialog.musicSelectItemList.Select(r => r.itemID));
        Assert.Contains(f.Log, l => l.Contains("'../x' skipped"));
        var builtIn = Row(SoundManager.DEFAULT_MUSIC_ID);
        Assert.True(builtIn.selected);
        Assert.Equal(MusicSelectItemState.Playing, builtIn.state);
        Assert.True(builtIn.buttonStop.Active);
        Assert.True(SoundManager.IsPlayingBgMusic());
        var song = Row("song_a");
        Assert.Equal((false, true, false, false), (song.isDownloaded, song.buttonDownload.Active, song.buttonPlay.Active, song.buttonApply.Interactable));
        Assert.Equal(MusicSelectItemState.Normal, song.state);
        // Joined to the song directory, "../x.mp3" would land one level up, so that is where a
        // stray file is looked for.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(f.Dir)!, "x.mp3")));
    }

    [Fact]
    public void Download_one_at_a_time_then_apply_plays_and_stores_it_and_stop_stops()
    {
        // The 400 ms delay holds the first download open long enough for the second row to be
        // clicked while it runs.
        server.Faults.Set(FaultOptions.AlwaysDelay(TimeSpan.FromMilliseconds(400), "/music/song_a"));
        var dialog = Open();
        var a = Row("song_a");
        var b = Row("song_b");

        a.buttonDownload.Click();
        Assert.Equal(MusicSelectItemState.Downloading, a.state);
        Assert.Equal("LOADING\n...", a.txtInfo.Value);
        // With a download under way this click is ignored: the row stays Normal, and no song_b
        // file exists once song_a has arrived.
        b.buttonDownload.Click();
        Assert.Equal(MusicSelectItemState.Normal, b.state);
        Assert.True(StepUntil(() => a.isDownloaded));

        Assert.Equal(mp3, File.ReadAllBytes(SongFile("song_a")));
        Assert.False(File.Exists(SongFile("song_b")));
        Assert.False(dialog._downloading);
        Assert.Equal((MusicSelectItemState.Normal, true, false), (a.state, a.buttonPlay.Active, a.buttonDownload.Active));

        a.buttonPlay.Click();
        // The song is loaded in a later frame, not inside the click, so the playing state has to
        // be waited for.
        Assert.True(StepUntil(() => a.state == MusicSelectItemState.Playing));
        Assert.Equal("song_a", SoundManager.GetCurrentBGMusicID());
        Assert.Equal("song_a.mp3", SoundManager.instance!.backgroundMusic.Clip!.Name);
        Assert.Equal("song_a", PlayerPrefs.GetString(SoundManager.CURRENT_MUSIC_ID_KEY));
        Assert.True(a.selected);
        Assert.False(Row(SoundManager.DEFAULT_MUSIC_ID).selected);
        var clip = SoundManager.instance.backgroundMusic.Clip;

        // Applying the song that already plays must not reload it; the same clip object after
        // three frames shows that it was left alone.
        a.buttonApply.Click();
        host.Step(3);
        Assert.Same(clip, SoundManager.instance.backgroundMusic.Clip);

        a.buttonStop.Click();
        Assert.False(SoundManager.IsPlayingBgMusic());
        Assert.Equal(MusicSelectItemState.Normal, a.state);
    }

    // A server error or a dropped connection blames the connection; a song the server does not have (yet) does not.
    [Theory]
    [InlineData("error", GlobalConstant.ERROR_DOWNLOAD_MUSIC_FAILED)]
    [InlineData("drop", GlobalConstant.ERROR_DOWNLOAD_MUSIC_FAILED)]
    [InlineData("missing", GlobalConstant.ERROR_SONG_NOT_FOUND)]
    public void A_failed_download_leaves_no_file_and_offers_the_download_again(string fault, string message)
    {
        var song = Path.Combine(tree, "music", "song_b.mp3");
        // A missing song is made by deleting the served file, the other two cases by a fault on
        // its path.
        if (fault == "missing") File.Delete(song);
        else server.Faults.Set(fault == "error" ? FaultOptions.AlwaysError("/music/song_b") : FaultOptions.AlwaysDrop("/music/song_b"));
        var dialog = Open();
        var b = Row("song_b");

        b.buttonDownload.Click();
        // The flag falls on failure too, so it marks the end of the attempt whatever its outcome.
        Assert.True(StepUntil(() => !dialog._downloading));

        Assert.Equal([message], Toasts());
        // The pattern also matches longer names that contain the id, so a partial file under
        // another suffix would be caught.
        Assert.Empty(Directory.GetFiles(f.Dir, "*song_b*"));
        Assert.Equal((MusicSelectItemState.Normal, true, false), (b.state, b.buttonDownload.Active, b.isDownloaded));

        // The next try, with the server well again, works.
        server.Faults.Clear("/music/song_b");
        // Only the missing case needs the file back; for the other two this writes the same bytes
        // again.
        File.WriteAllBytes(song, mp3);
        b.buttonDownload.Click();
        Assert.True(StepUntil(() => b.isDownloaded));
    }

    [Fact]
    public void A_song_without_an_address_says_it_was_not_found()
    {
        var dialog = Open();
        Row("song_nourl").buttonDownload.Click();
        // Waits for the toast and not for the downloading flag, which could be false before the
        // click has had any effect.
        Assert.True(StepUntil(() => Toasts().Length > 0));
        Assert.Equal([GlobalConstant.ERROR_SONG_NOT_FOUND], Toasts());
        Assert.False(dialog._downloading);
    }

    /// <summary>
    /// The three cases are a server error, a dropped connection and an answer that is not a list;
    /// each must end in the same message.
    /// </summary>
    [Theory]
    [InlineData("error", "")]
    [InlineData("drop", "")]
    [InlineData("", "/music/broken.json")]
    public void A_list_that_does_not_load_shows_retry_and_retry_builds_the_rows(string fault, string address)
    {
        // Address and faults are set before the dialog is shown, since showing it starts the
        // fetch.
        GlobalConstant.MusicListUrl = address;
        if (fault == "error") server.Faults.Set(FaultOptions.AlwaysError("/music/music.json"));
        if (fault == "drop") server.Faults.Set(FaultOptions.AlwaysDrop("/music/music.json"));
        DialogManager.ShowMusicSelectionDialog(true);
        var dialog = Dialog!;
        Assert.True(StepUntil(() => ErrorShown() != null));
        Assert.Equal(GlobalConstant.ERROR_LOAD_GAME_DATA, ErrorShown());
        // Nothing may be kept from a failed load, so that the retry fetches the list again.
        Assert.Null(GlobalData.musicDataList);
        Assert.Empty(dialog.musicSelectItemList);

        // Both causes are lifted whichever case ran, so the retry reads the good list: five
        // entries less the skipped one make four rows.
        server.Faults.Clear("/music/music.json");
        GlobalConstant.MusicListUrl = "";
        DialogManager.OnButtonRetryClicked();
        Assert.True(StepUntil(() => dialog._initialized));
        Assert.Equal(4, dialog.musicSelectItemList.Count);
    }

    /// <summary>
    /// Down and up each get a frame of their own, so the host sees a whole key press and the key is
    /// not still held when the next one is sent.
    /// </summary>
    private void PressEscape()
    {
        host.Input.InjectKeyDown(Engine.Input.Key.Escape);
        host.Step();
        host.Input.InjectKeyUp(Engine.Input.Key.Escape);
        host.Step();
    }

    [Fact]
    public void Esc_closes_the_dialog_unless_the_error_dialog_stands_over_it()
    {
        server.Faults.Set(FaultOptions.AlwaysError("/music/music.json"));
        DialogManager.ShowMusicSelectionDialog(true);
        var dialog = Dialog!;
        Assert.True(StepUntil(() => ErrorShown() != null));
        PressEscape();
        // Half a second of frames gives a wrongly started close the time to finish before the
        // dialog is checked.
        host.StepSeconds(0.5);
        Assert.False(dialog.IsDestroyed);

        server.Faults.Clear("/music/music.json");
        DialogManager.OnButtonRetryClicked();
        Assert.True(StepUntil(() => dialog._initialized));
        host.StepSeconds(0.3);
        PressEscape();
        Assert.True(StepUntil(() => dialog.IsDestroyed), "Esc did not close the dialog");
    }

    // Closed while its list loads, or while the retry dialog of a failed load shows: neither dialog stays over the
    // screen (a progress dialog left there would block the menu for good, and its retry has nothing to retry).
    [Theory]
    [InlineData("loading")]
    [InlineData("failed")]
    public void Closing_the_dialog_during_its_list_fetch_takes_the_progress_and_retry_dialogs_with_it(string when)
    {
        // The slow answer takes 800 ms, so the dialog is closed while the request is open; the 900
        // ms sleep below outlasts it.
        server.Faults.Set(when == "loading"
            ? FaultOptions.AlwaysDelay(TimeSpan.FromMilliseconds(800), "/music/music.json")
            : FaultOptions.AlwaysError("/music/music.json"));
        DialogManager.ShowMusicSelectionDialog(true);
        var dialog = Dialog!;
        if (when == "loading") Assert.True(StepUntil(DialogManager.IsProgressDialogShown));
        else Assert.True(StepUntil(() => ErrorShown() != null));

        dialog.btnClose.Click();
        Assert.True(StepUntil(() => dialog.IsDestroyed));
        // Past the slow answer too: it must not bring the retry dialog back.
        Thread.Sleep(900);
        // The sleep passes real time without running frames, so a late answer could only show its
        // effect in the frames run here.
        host.StepSeconds(1);

        Assert.False(DialogManager.IsProgressDialogShown());
        Assert.Null(ErrorShown());
        Assert.Null(DialogManager.instance!.errorCallback);
        Assert.False(DialogManager.IsDialogVisible(), "the overlay still covers the screen");
    }

    /// <summary>
    /// A click on play only queues the load, so a stop or another play in the same frame comes
    /// before it. Both files are written before the dialog opens, which makes the rows count as
    /// downloaded.
    /// </summary>
    [Fact]
    public void A_stop_or_another_choice_before_the_load_drops_it()
    {
        File.WriteAllBytes(SongFile("song_a"), mp3);
        File.WriteAllBytes(SongFile("song_b"), mp3);
        Open();
        var a = Row("song_a");

        a.buttonPlay.Click();
        a.buttonStop.Click();
        host.Step(3);
        Assert.False(SoundManager.IsPlayingBgMusic());
        Assert.Equal(MusicSelectItemState.Normal, a.state);

        a.buttonPlay.Click();
        Row("song_b").buttonPlay.Click();
        Assert.True(StepUntil(() => Row("song_b").state == MusicSelectItemState.Playing));
        // More frames after song_b has started, in which a load of song_a that was not dropped
        // would still take over.
        host.Step(3);
        Assert.Equal("song_b", SoundManager.GetCurrentBGMusicID());
        Assert.Equal(MusicSelectItemState.Normal, a.state);
        Assert.False(a.selected);
    }

    /// <summary>
    /// A row counts as downloaded because its file exists; the content is only judged when the song
    /// is loaded, and a failure there deletes the file so that the download button returns.
    /// </summary>
    [Fact]
    public void A_song_file_that_does_not_load_is_removed_and_offered_again()
    {
        File.WriteAllText(SongFile("song_a"), "<html>an error page saved as a song</html>");
        Open();
        var a = Row("song_a");
        Assert.True(a.isDownloaded);

        a.buttonPlay.Click();
        Assert.True(StepUntil(() => !a.isDownloaded));

        Assert.False(File.Exists(SongFile("song_a")));
        Assert.Equal((MusicSelectItemState.Normal, true), (a.state, a.buttonDownload.Active));
    }

    [Fact]
    public void Closing_the_dialog_during_a_download_leaves_no_file_and_no_row()
    {
        server.Faults.Set(FaultOptions.AlwaysDelay(TimeSpan.FromMilliseconds(500), "/music/song_a"));
        var dialog = Open();
        var a = Row("song_a");
        a.buttonDownload.Click();
        // One frame lets the download get going before the dialog is closed; the 700 ms sleep then
        // outlasts its 500 ms delay.
        host.Step();

        dialog.btnClose.Click();
        Assert.True(StepUntil(() => dialog.IsDestroyed));
        Thread.Sleep(700);
        host.Step(5);

        Assert.True(a.IsDestroyed);
        Assert.Empty(Directory.GetFiles(f.Dir, "*song_a*"));
        Assert.False(dialog._downloading);
        // The next dialog downloads again.
        var again = Open();
        // The delay is still set, so this download is slow as well, but it fits well within the
        // ten seconds of StepUntil.
        Row("song_a").buttonDownload.Click();
        Assert.True(StepUntil(() => Row("song_a").isDownloaded));
    }

    [Fact]
    public void With_music_off_the_stored_song_is_selected_without_playing_and_applying_plays_it()
    {
        File.WriteAllBytes(SongFile("song_b"), mp3);
        PlayerPrefs.SetString(SoundManager.CURRENT_MUSIC_ID_KEY, "song_b");
        SettingsController.instance!.OnButtonEnableMusicClicked();
        // The click before this toggles the setting, so the result is checked to be off and not
        // assumed.
        Assert.False(SettingsController.instance.IsEnableMusic());
        SoundManager.StopBackgroundMusic();

        Open();
        var b = Row("song_b");
        Assert.True(b.selected);
        Assert.Equal(MusicSelectItemState.Normal, b.state);
        Assert.False(SoundManager.IsPlayingBgMusic());

        // Applying starts the song although the music setting is still off.
        b.buttonApply.Click();
        Assert.True(StepUntil(() => b.state == MusicSelectItemState.Playing));
        Assert.True(SoundManager.IsPlayingBgMusic());
        Assert.Equal("song_b", SoundManager.GetCurrentBGMusicID());
    }

    [Fact]
    public void The_settings_tab_opens_the_dialog()
    {
        var settings = SettingsController.instance!;
        var tab = new SettingsTab(settings);
        screen.Root.Children.Insert(0, tab);
        host.Step();

        // Goes through the tab's own button and not through DialogManager, so it covers the link
        // between the two.
        tab.buttonSelectMusic.Click();
        Assert.NotNull(Dialog);
        Assert.True(StepUntil(() => Dialog!._initialized));
    }
}
