/*
 * Covers what follows a finished picture: saving, sharing, replaying and reopening it, and the
 * rating dialog, plus the save made when the app is paused. The export tests call Finished for a
 * session whose finish panel is up, press a share or save button and then the image choice, and
 * step until a toast appears, which marks the end of the export. Files in the temporary gallery
 * and timestamps of the progress file show what was stored and what was left alone. Gallery.Folder
 * is static state, so Dispose puts it back.
 */
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Platform;
using Tintabloom.Engine.Prefs;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

[Collection(PersistentDataCollection.NAME)]
public sealed class EndAndExportTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>, IDisposable
{
    private readonly string gallery = Directory.CreateTempSubdirectory("tb-gallery-").FullName;
    /// <summary>
    /// Read while the test object is built, before Finished redirects the folder; xunit builds a
    /// new object per test case, so Dispose restores the value found at the start of that case.
    /// </summary>
    private readonly string previousGallery = Gallery.Folder;

    public void Dispose()
    {
        Gallery.Folder = previousGallery;
        try { Directory.Delete(gallery, true); } catch (IOException) { }
    }

    /// <summary>
    /// The gallery is redirected before the picture is opened, so a test that needs another folder
    /// must set Gallery.Folder after this call.
    /// </summary>
    private ColoringSession Finished(int version)
    {
        var s = new ColoringSession(fixture);
        Gallery.Folder = gallery;
        ShareSheet.RevealInFileManager = false;
        Clipboard.UseSystemTools = false;
        var screen = s.Open(fixture.Record(version));
        // Each pass takes the first colour that still has a palette button and spends the magic on
        // it. No frame runs between passes, so a used colour must lose its button at once or the
        // next pass would choose it again.
        for (int i = 0; i < 3; i++)
        {
            screen.OnColorSelected(screen.uiColors.First(c => c.colorButton != null).colorButton!);
            screen.OnButtonRealMagicClicked();
        }
        Assert.True(s.StepUntil(() => screen.finishPanelShown));
        return s;
    }

    private static string[] Toasts() => DialogManager.instance!.Toasts.Select(t => t.lbTitle.Value).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Save_writes_the_finished_picture_to_the_gallery_and_says_so(int version)
    {
        using var s = Finished(version);
        s.Screen.OnButtonSaveClicked();
        s.Screen.OnButtonSaveImageClicked();
        Assert.True(s.StepUntil(() => Toasts().Length > 0));

        // Single also fails on a second file, so one save must leave exactly one image behind.
        var file = Assert.Single(Directory.GetFiles(gallery));
        Assert.Contains($"{GameController.MESSAGE_SAVE_IMAGE_SUCCESS} Saved to {file}", Toasts());
        var image = Engine.Graphics.Texture2D.Decode(File.ReadAllBytes(file));
        Assert.Equal(1024, image.Width);
        Assert.True(s.Screen.exporter.saveImage);
    }

    [Fact]
    public void A_save_after_an_offline_start_leaves_the_local_achievements_alone()
    {
        using var s = Finished(1);
        var local = s.PathOf(GlobalData.ACHIEVEMENT_FILE);
        // The odd progress value of 41 makes any rewrite visible: counting the save or replacing
        // the list would change the text compared at the end.
        File.WriteAllText(local, "{\"achievements\":[{\"Kind\":7,\"Progress\":41}]}");
        GlobalData.MergeAchievements(null); // the server's achievements did not load

        s.Screen.OnButtonSaveClicked();
        s.Screen.OnButtonSaveImageClicked();
        Assert.True(s.StepUntil(() => Toasts().Length > 0));

        // Single allows the save message and nothing else, so an achievement toast would fail here
        // too.
        Assert.StartsWith(GameController.MESSAGE_SAVE_IMAGE_SUCCESS, Assert.Single(Toasts()));
        Assert.Equal("{\"achievements\":[{\"Kind\":7,\"Progress\":41}]}", File.ReadAllText(local));
    }

    [Fact]
    public void A_save_that_cannot_write_reports_an_error_and_counts_nothing()
    {
        using var s = Finished(1);
        // A file where the gallery folder should be: nothing can be written into it.
        var blocked = Path.Combine(gallery, "blocked");
        File.WriteAllText(blocked, "");
        Gallery.Folder = blocked;

        s.Screen.OnButtonSaveClicked();
        s.Screen.OnButtonSaveImageClicked();
        Assert.True(s.StepUntil(() => Toasts().Length > 0));

        Assert.Contains(GameController.MESSAGE_SAVE_IMAGE_ERROR, Toasts());
        Assert.DoesNotContain(Toasts(), t => t.StartsWith(GameController.MESSAGE_SAVE_IMAGE_SUCCESS));
        // After a successful save this flag is true, so it has to stay false when the write fails.
        Assert.False(s.Screen.exporter.saveImage);
    }

    [Fact]
    public void Share_writes_the_file_puts_its_path_on_the_clipboard_and_tells_where()
    {
        using var s = Finished(1);
        s.Screen.OnButtonShareClicked();
        s.Screen.OnButtonSaveImageClicked();
        Assert.True(s.StepUntil(() => Toasts().Length > 0));

        Assert.NotNull(s.Screen.lastSharedPath);
        Assert.True(File.Exists(s.Screen.lastSharedPath));
        Assert.Equal(s.Screen.lastSharedPath, Clipboard.GetText());
        Assert.Contains(Toasts(), t => t.Contains(s.Screen.lastSharedPath!));
    }

    [Fact]
    public void Replay_plays_the_animation_again_without_storing_and_a_second_press_is_ignored()
    {
        using var s = Finished(1);
        // Taken after the finish panel showed, so the finished state is already on disk and a
        // later write would move the timestamp.
        var stamp = File.GetLastWriteTimeUtc(s.PathOf(GameData.GetFinishedPieceUrl(1)));
        s.Screen.OnButtonShareInstagramClicked();
        s.Screen.OnButtonShareInstagramClicked();
        // The panel is still up when replay is pressed. Waiting for it to go first keeps the next
        // wait from passing on the old panel.
        Assert.True(s.StepUntil(() => !s.Screen.finishPanelShown));
        Assert.True(s.StepUntil(() => s.Screen.finishPanelShown));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(s.PathOf(GameData.GetFinishedPieceUrl(1))));
        Assert.False(s.Screen.navigationBusy);
    }

    [Fact]
    public void Reopening_a_finished_picture_goes_straight_to_its_animation_and_stores_nothing()
    {
        using var s = Finished(1);
        var progress = s.PathOf(GameData.GetFinishedPieceUrl(1));
        var stamp = File.GetLastWriteTimeUtc(progress);

        var again = s.Open(fixture.Record(1));

        Assert.True(s.StepUntil(() => again.finishPanelShown));
        // No colours are left to choose in a finished picture, so the palette has to be empty.
        Assert.Empty(again.listColorController.items);
        Assert.False(again.gameChanged);
        Assert.False(again.requestShowRateUs);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(progress));
        // These four regions must be opaque even though nothing was tapped in this second opening,
        // so their fills come from the stored progress.
        foreach (var r in new[] { 10, 11, 12, 13 }) Assert.Equal(255, s.FillAt(r).a);
    }

    [Theory]
    [InlineData(new[] { 3, 5 }, new[] { 3, 8, 13, 18 })]
    [InlineData(new[] { 1 }, new[] { 1, 2, 3, 4 })]
    [InlineData(new int[0], new int[0])]
    [InlineData(new[] { 0 }, new int[0])]
    [InlineData(new[] { -2, 4 }, new int[0])]
    public void The_rating_dialog_comes_after_every_nth_finished_picture(int[] intervals, int[] expected)
    {
        // The intervals are used in order and the last one repeats: with 3 and 5 the dialog comes
        // at 3, then 3 + 5 = 8, 13 and 18. An empty list, or one holding a zero or negative
        // interval, gives no dialog at all, even if a valid 4 follows the -2.
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        screen.listGameFinishedDelay = intervals.ToList();
        screen.andStoreUrl = "https://tintabloom.example/rate";
        GameController.totalFinishedGame = 0;
        // The position in the interval list is kept in the preferences, so a value left by another
        // test would shift the first dialog.
        PlayerPrefs.DeleteKey(GameController.CURRENT_DELAY_FINISHED);
        var asked = new List<int>();
        for (int n = 1; n <= 20; n++)
            if (screen.RequestShowRateUs()) asked.Add(n);
        // Only as many entries as expected are compared, because an interval of 1 asks far more
        // than four times in 20 rounds. With nothing expected this comparison passes for any
        // result, so the next line checks that case.
        Assert.Equal(expected, asked.Take(expected.Length));
        if (expected.Length == 0) Assert.Empty(asked);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1600, 600)]
    [InlineData(800, 600)]
    public void The_save_toast_says_where_the_file_went_and_covers_no_part_of_the_finish_panel(int width, int height)
    {
        using var s = Finished(1);
        s.Host.Resize(width, height);
        var buttons = new[] { s.Screen.buttonSave, s.Screen.buttonShare, s.Screen.buttonInstagram, s.Screen.buttonNext };
        // The buttons slide in and the message fades in; measuring before both have settled would
        // compare rectangles that are still changing.
        Assert.True(s.StepUntil(() => buttons.All(b => !b.startAnimateDisplay) && s.Screen.pnlMessage.Group!.Alpha >= 1));
        s.Screen.OnButtonSaveClicked();
        s.Screen.OnButtonSaveImageClicked();
        Assert.True(s.StepUntil(() => Toasts().Length > 0));
        s.Host.StepSeconds(0.6);

        var toast = DialogManager.instance!.Toasts.Single();
        Assert.Contains(Assert.Single(Directory.GetFiles(gallery)), toast.lbTitle.Value);
        foreach (var part in buttons.Cast<Engine.UI.Node>().Append(s.Screen.pnlMessage))
        {
            // The product is an area, so a toast that merely touches a button's edge passes.
            var overlap = toast.ScreenRect.Intersect(part.ScreenRect);
            Assert.True(overlap.Width * overlap.Height == 0, $"the toast {toast.ScreenRect} covers {part.Name} {part.ScreenRect}");
        }
        Assert.True(toast.ScreenRect.X >= 0 && toast.ScreenRect.XMax <= width, "the toast is wider than the window");
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    public void Without_a_rating_page_the_rating_dialog_never_comes(string url)
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        // With an interval of 1 and a usable address the dialog is due after each finished
        // picture, so five refusals in a row can only come from the url.
        screen.listGameFinishedDelay = [1];
        screen.andStoreUrl = url;
        Assert.DoesNotContain(true, Enumerable.Range(0, 5).Select(_ => screen.RequestShowRateUs()));
        Assert.Empty(DialogManager.instance!.Children.OfType<DialogRateUseController>());
    }

    [Fact]
    public void Pause_with_changes_saves_the_progress_and_asks_for_a_thumbnail_redraw()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        s.TapRegion(10);

        screen.OnApplicationPause(true);

        Assert.Contains("\"index\":10", File.ReadAllText(s.PathOf(GameData.GetFinishedPieceUrl(1))));
        // The default of -1 tells a missing key apart from a stored value.
        Assert.Equal(1, PlayerPrefs.GetInt(GlobalConstant.REQUEST_DRAW_THUMB, -1));
        Assert.Equal(1, GlobalData.myArtDataList.dataList[0].itemID);
        // Saving on pause leaves the change flag set, so code that reads it afterwards still sees
        // a changed picture.
        Assert.True(screen.gameChanged);
    }
}
