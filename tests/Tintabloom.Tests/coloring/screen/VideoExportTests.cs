/*
 * Plays a picture to its finish panel, picks the video choice under save or share, and steps the
 * host until a toast reports the outcome. Finished and ChooseVideo do that common part; the tests
 * then inspect the file with VideoProbe, the toasts, the folders and the encoder process. Failures
 * are provoked by damaging the picture's files, blocking the output folder or pointing
 * Mp4Encoder.ProgramPath at small shell scripts. Gallery and encoder settings are static, so they
 * are saved when a test object is built and put back in Dispose.
 */
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Platform;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

/// <summary>The time-lapse export from the finish panel, with the real encoder and with stand-ins that fail.</summary>
[Collection(PersistentDataCollection.NAME)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class VideoExportTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so each case has its own folder and finds no
    /// videos left by another.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("tb-video-").FullName;
    /// <summary>
    /// These initialisers run before Finished redirects the gallery, so they hold the values to
    /// restore.
    /// </summary>
    private readonly string previousGallery = Gallery.Folder, previousVideos = Gallery.VideosFolder;
    private readonly string? previousEncoder = Mp4Encoder.ProgramPath;

    private string Videos => Path.Combine(root, "Videos");

    public void Dispose()
    {
        Gallery.Folder = previousGallery;
        Gallery.VideosFolder = previousVideos;
        Mp4Encoder.ProgramPath = previousEncoder;
        // A file still in use must not turn a passed test into a failed one, so a failed delete is
        // ignored.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Opens a picture, completes it and returns the session with the finish panel shown; the
    /// caller must dispose it. A given record takes the place of the version's fixture picture.
    /// </summary>
    private ColoringSession Finished(int version, ScreenFixture? on = null, GameData? record = null)
    {
        var s = new ColoringSession(on ?? fixture);
        Gallery.Folder = Path.Combine(root, "Pictures");
        Gallery.VideosFolder = Videos;
        // Keeps the tests from opening a file manager or touching the desktop's clipboard.
        ShareSheet.RevealInFileManager = false;
        Clipboard.UseSystemTools = false;
        var screen = s.Open(record ?? fixture.Record(version));
        // A completed colour loses its button, so selecting the first one left and using magic on
        // it ends when no buttons remain.
        while (screen.uiColors.Any(c => c.colorButton != null))
        {
            screen.OnColorSelected(screen.uiColors.First(c => c.colorButton != null).colorButton!);
            screen.OnButtonRealMagicClicked();
            s.Host.Step();
        }
        Assert.True(s.StepUntil(() => screen.finishPanelShown, 60), "the finish panel did not show");
        return s;
    }

    private static string[] Toasts() => DialogManager.instance!.Toasts.Select(t => t.lbTitle.Value).ToArray();

    /// <summary>
    /// A folder that was never created counts as holding no videos, so failure tests can use it
    /// without checking first.
    /// </summary>
    private static string[] VideosIn(string dir) => Directory.Exists(dir) ? Directory.GetFiles(dir, "*.mp4") : [];

    /// <summary>
    /// Writes an executable shell script to stand in for the encoder. The random name keeps scripts
    /// apart, and the Unix file mode is one reason the class is marked unsupported on Windows.
    /// </summary>
    private string FakeEncoder(string script)
    {
        var path = Path.Combine(root, $"encoder-{Guid.NewGuid():N}");
        File.WriteAllText(path, "#!/bin/sh\n" + script + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// Opens the save or share choice and picks video; the panel must close at once, before the
    /// export has ended.
    /// </summary>
    private static void ChooseVideo(ColoringSession s, bool save)
    {
        if (save) s.Screen.OnButtonSaveClicked();
        else s.Screen.OnButtonShareClicked();
        Assert.True(s.Screen.IsChoiceShown);
        s.Screen.OnButtonSaveVideoClicked();
        Assert.False(s.Screen.IsChoiceShown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Saved_video_is_h264_yuv420p_512_with_the_frames_of_the_table(int version)
    {
        using var s = Finished(version);
        ChooseVideo(s, save: true);
        Assert.True(s.StepUntil(() => Toasts().Length > 0, 60));

        var video = Assert.Single(VideosIn(Videos));
        // Comparing the whole list also proves that no second toast appeared.
        Assert.Equal([$"{GameController.MESSAGE_SAVE_VIDEO_SUCCESS} Saved to {video}"], Toasts());
        Assert.DoesNotContain(Toasts(), t => t.Contains(GameController.MESSAGE_SAVE_IMAGE_SUCCESS));
        var probe = VideoProbe.Probe(video);
        Assert.Equal(("h264", "yuv420p", 512, 512, "30/1"), (probe.codec, probe.pixFmt, probe.width, probe.height, probe.frameRate));
        // The fixture has four regions, so the expected length comes from the exporter's own frame
        // table for 4.
        Assert.Equal(TimeLapseExport.FrameCount(4, TimeLapseExport.RegionsPerFrame(4)), probe.frames);
        Assert.True(probe.faststart, "the index is not at the front of the file");
        // The video is first made in the data folder, and no copy may stay there after saving.
        Assert.Empty(VideosIn(s.DataDir));
        Assert.True(s.Screen.exporter.saveImage);
        Assert.False(DialogManager.instance!.progressDialog.Active && DialogManager.instance.progressDialog.Animator.GetBool(ProgressDialog.IS_DISPLAY));

        // The first frame shows the first region the user filled and nothing else; the last shows them all.
        var order = s.Screen.listFinishedPiece.Select(p => p.index).ToList();
        var first = VideoProbe.Frame(video, 0);
        var last = VideoProbe.Frame(video, probe.frames - 1);
        foreach (var r in new[] { 10, 11, 12, 13 })
        {
            var (x, y) = FixturePictures.CentreOf(r);
            // Version 2 pictures take their fill from the origin image, version 1 pictures from
            // the palette.
            var expected = version == 2 ? Engine.Graphics.Color32.FromPacked(FixturePictures.OriginOf(r)) : PaletteOf(r);
            // The canvas is 2048 wide and the video 512, hence the division by 4: region 10 has
            // its centre at (512, 1536), read at (128, 384).
            AssertNear(expected, last.GetPixel(x / 4, y / 4));
            if (r == order[0]) AssertNear(expected, first.GetPixel(x / 4, y / 4));
            else AssertNear(new Engine.Graphics.Color32(255, 255, 255, 255), first.GetPixel(x / 4, y / 4));
        }
    }

    /// <summary>
    /// Goes from region to owning colour to palette entry: region 13 belongs to colour 1, which
    /// gives (220, 40, 40).
    /// </summary>
    private static Engine.Graphics.Color32 PaletteOf(int region)
    {
        var color = FixturePictures.Regions.Single(q => q.index == region).color;
        var p = FixturePictures.Palette.Single(q => q.index == color);
        return new Engine.Graphics.Color32(p.r, p.g, p.b, 255);
    }

    // yuv420p keeps colours within a few steps.
    private static void AssertNear(Engine.Graphics.Color32 want, Engine.Graphics.Color32 got) =>
        Assert.True(Math.Abs(want.r - got.r) <= 12 && Math.Abs(want.g - got.g) <= 12 && Math.Abs(want.b - got.b) <= 12, $"want {want}, got {got}");

    [Fact]
    public void Shared_video_is_written_its_path_copied_and_the_temporary_file_removed()
    {
        using var s = Finished(1);
        ChooseVideo(s, save: false);
        Assert.True(s.StepUntil(() => Toasts().Length > 0, 60));

        var shared = s.Screen.lastVideoPath;
        Assert.NotNull(shared);
        Assert.Equal(Videos, Path.GetDirectoryName(shared));
        // Sharing hands over the path as clipboard text, so it must equal the path of the file
        // kept in the videos folder.
        Assert.Equal(shared, Clipboard.GetText());
        Assert.Contains(Toasts(), t => t.Contains(shared!));
        Assert.Empty(VideosIn(s.DataDir));
        Assert.True(s.Screen.exporter.shareImage);
    }

    [Fact]
    public void A_picture_of_3000_regions_keeps_30_regions_a_frame()
    {
        using var s = Finished(1, record: fixture.Grid.Clone());
        ChooseVideo(s, save: true);
        Assert.True(s.StepUntil(() => Toasts().Length > 0, 120));

        var probe = VideoProbe.Probe(Assert.Single(VideosIn(Videos)));
        // Integer division rounding up: (3136 + 29) / 30 = 105 frames, the last one only partly
        // used, followed by the hold frames.
        Assert.Equal((3136 + 29) / 30 + TimeLapseExport.HOLD_FRAMES, probe.frames);
    }

    /// <summary>
    /// Ways to make an export fail: the first two spoil its input, the others the encoder's start,
    /// its run or the time it may take.
    /// </summary>
    public enum Fault { MissingPieceFile, UnreadableLineArt, EncoderNotStarting, EncoderError, EncoderWritesNothing, EncoderStopsReading, TimeLimit }

    [Theory]
    [InlineData(Fault.MissingPieceFile)]
    [InlineData(Fault.UnreadableLineArt)]
    [InlineData(Fault.EncoderNotStarting)]
    [InlineData(Fault.EncoderError)]
    [InlineData(Fault.EncoderWritesNothing)]
    [InlineData(Fault.EncoderStopsReading)]
    [InlineData(Fault.TimeLimit)]
    public void Every_failure_ends_with_the_error_toast_no_file_and_no_encoder(Fault fault)
    {
        // The picture is finished before the fault is set up, so loading and filling succeed and
        // only the export meets it.
        using var s = Finished(1);
        switch (fault)
        {
            case Fault.MissingPieceFile: File.Delete(s.PathOf(GameData.GetPieceUrl(1))); break;
            case Fault.UnreadableLineArt: File.WriteAllText(s.PathOf(GameData.GetImageUrl(1)), "<html>not a picture</html>"); break;
            case Fault.EncoderNotStarting:
                // There, but not a program that can run.
                var notRunnable = Path.Combine(root, "ffmpeg");
                File.WriteAllText(notRunnable, "");
                // Without the execute permission the system refuses to start the file, although it
                // exists.
                File.SetUnixFileMode(notRunnable, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                Mp4Encoder.ProgramPath = notRunnable;
                break;
            // The last argument is the output path: an encoder that fails may leave half a file there.
            case Fault.EncoderError: Mp4Encoder.ProgramPath = FakeEncoder("for a; do out=\"$a\"; done; head -c 1000 > \"$out\"; echo 'broken input' >&2; exit 3"); break;
            // Reads all its input and exits with 0 but leaves no file, so the exit code alone must
            // not count as success.
            case Fault.EncoderWritesNothing: Mp4Encoder.ProgramPath = FakeEncoder("cat > /dev/null; exit 0"); break;
            // Exits with 0 without reading, so the export may find the pipe closed while it is
            // still sending frames.
            case Fault.EncoderStopsReading: Mp4Encoder.ProgramPath = FakeEncoder("exit 0"); break;
            case Fault.TimeLimit:
                // exec replaces the shell with sleep, so the process id is that of sleep itself
                // and killing it leaves no child behind.
                Mp4Encoder.ProgramPath = FakeEncoder("exec sleep 60");
                // One second is far below the 60 of the sleep, so the limit, not the encoder's
                // exit, ends the export.
                s.Screen.videoTimeLimit = TimeSpan.FromSeconds(1);
                break;
        }

        ChooseVideo(s, save: true);
        Assert.True(s.StepUntil(() => Toasts().Length > 0, 30));

        Assert.Equal([GameController.MESSAGE_GENERATE_VIDEO_ERROR], Toasts());
        Assert.False(DialogManager.instance!.progressDialog.Animator.GetBool(ProgressDialog.IS_DISPLAY));
        Assert.Empty(VideosIn(s.DataDir));
        Assert.Empty(VideosIn(Videos));
        // A null id shows that the export no longer holds a running encoder.
        Assert.Null(s.Screen.videoExport!.EncoderProcessId);
        Assert.False(s.Screen.exporter.saveImage);
    }

    [Fact]
    public void A_video_that_cannot_be_saved_says_so_and_leaves_no_temporary_file()
    {
        using var s = Finished(1);
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "blocked"), "");
        // A plain file stands where the folder should be, so the encoding succeeds but the video
        // cannot be stored.
        Gallery.VideosFolder = Path.Combine(root, "blocked");
        ChooseVideo(s, save: true);
        Assert.True(s.StepUntil(() => Toasts().Length > 0, 60));

        Assert.Equal([GameController.MESSAGE_SAVE_VIDEO_ERROR], Toasts());
        Assert.Empty(VideosIn(s.DataDir));
        Assert.False(s.Screen.exporter.saveImage);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_screen_or_closing_the_window_kills_the_encoder_and_removes_the_video(bool closeWindow)
    {
        using var s = Finished(1);
        // An encoder that never reads: the export waits on it until it is stopped.
        Mp4Encoder.ProgramPath = FakeEncoder("exec sleep 60");
        ChooseVideo(s, save: true);
        // Waits for the encoder to run, so that leaving interrupts an export in progress and not
        // one yet to start.
        Assert.True(s.StepUntil(() => s.Screen.videoExport?.EncoderProcessId != null));
        // The id and path are read before leaving, because the export drops its process id once
        // the encoder has ended.
        int pid = s.Screen.videoExport!.EncoderProcessId!.Value;
        var video = s.Screen.videoExport.VideoPath!;
        Assert.True(VideoProbe.IsAlive(pid));

        // Shutdown must stop the encoder before it returns; the Next button may take some steps
        // until the screen is cleaned up.
        if (closeWindow) s.Host.Shutdown();
        else
        {
            s.Screen.OnButtonNextClicked();
            Assert.True(s.StepUntil(() => s.Screen.IsCleanedUp));
        }

        Assert.False(VideoProbe.IsAlive(pid), "the encoder still runs");
        Assert.False(File.Exists(video));
        Assert.Empty(VideosIn(Videos));
    }

    [Fact]
    public void Without_an_encoder_the_video_choice_says_so_and_nothing_else_changes()
    {
        using var s = Finished(1);
        // Nothing exists at this path, unlike the file that cannot be run in the failure test:
        // here the screen reports the missing encoder and creates no export.
        Mp4Encoder.ProgramPath = Path.Combine(root, "no-such-encoder");
        s.Screen.OnButtonSaveClicked();
        // The hint has to be in the choice panel already, before the video button is clicked.
        Assert.Contains(s.Screen.pnlMoreControl.Children.SelectMany(c => c.Children).OfType<Engine.UI.Text>(), t => t.Value == GameController.MESSAGE_VIDEO_NEEDS_FFMPEG);

        s.Screen.OnButtonSaveVideoClicked();
        s.Host.Step();

        Assert.Equal([GameController.MESSAGE_VIDEO_NEEDS_FFMPEG], Toasts());
        Assert.False(DialogManager.instance!.progressDialog.Animator.GetBool(ProgressDialog.IS_DISPLAY));
        Assert.Null(s.Screen.videoExport);

        // The image choice still works.
        s.Screen.OnButtonSaveClicked();
        s.Screen.OnButtonSaveImageClicked();
        Assert.True(s.StepUntil(() => Toasts().Any(t => t.StartsWith(GameController.MESSAGE_SAVE_IMAGE_SUCCESS))));
    }

    [Fact]
    public void The_choice_panel_cancels_and_the_hashtag_button_copies()
    {
        using var s = Finished(1);
        s.Screen.OnButtonShareClicked();
        // The panel blocks touches to the screen behind it, and cancelling must lift that block
        // too.
        Assert.True(s.Screen.pnlBlockTouch.Active);
        s.Screen.OnCancelMoreControl();
        Assert.False(s.Screen.IsChoiceShown);
        Assert.False(s.Screen.pnlBlockTouch.Active);
        // Cancelling must write nothing; the folder may not exist at all, which counts as empty.
        Assert.Empty(Directory.Exists(Gallery.Folder) ? Directory.GetFiles(Gallery.Folder) : []);

        Assert.True(s.Screen.buttonCopyHashtag.ActiveInHierarchy);
        s.Screen.buttonCopyHashtag.Click();
        s.Host.Step();
        // The clipboard gets the bare hashtag, while the toast carries the longer message.
        Assert.Equal("#Tintabloom", Clipboard.GetText());
        Assert.Contains("#Tintabloom has copied into your clipboard!", Toasts());
    }
}
