/*
 * Finishes a picture in a real window, then takes screenshots of the finish panel, the save choice
 * panel and the progress of a video export. The single test drives the screen by calling its
 * button handlers directly and uses RunUntil to step frames until a state is reached. The export
 * runs against a slow shell script put in place of the encoder through the static
 * Mp4Encoder.ProgramPath, which Dispose puts back.
 */
using System.Diagnostics;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Platform;
using Tintabloom.Engine.Prefs;
using Tintabloom.Shell;
using Tintabloom.Tests;
using Tintabloom.Tests.Coloring.ColoringScreen;

namespace Tintabloom.WindowTests.Coloring;

/// <summary>The finish panel's choice panel and the video export's progress in a real window, portrait and wide.</summary>
[Collection("window")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class VideoWindowTests : IClassFixture<ScreenFixture>, IDisposable
{
    private sealed class MenuStandIn : Engine.Core.Screen { }

    private readonly ScreenFixture fixture;
    private readonly string dataDir = Directory.CreateTempSubdirectory("tb-window-video-").FullName;
    /// <summary>
    /// Read when the instance is created, before the test changes the static path.
    /// </summary>
    private readonly string? previousEncoder = Mp4Encoder.ProgramPath;

    public VideoWindowTests(ScreenFixture fixture)
    {
        this.fixture = fixture;
        PlayerMachine.Reset(dataDir, fixture.Server.BaseUrl);
    }

    public void Dispose()
    {
        // The script lives in dataDir, so the path is put back before that folder is deleted.
        Mp4Encoder.ProgramPath = previousEncoder;
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The condition is tested before the first frame, so a state already reached costs no frames.
    /// It is evaluated again for the assert, so it must still hold at that moment.
    /// </summary>
    private static void RunUntil(RaylibHost host, Func<bool> condition, double seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds && !condition()) host.Frame();
        Assert.True(condition(), "the window did not get there in time");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void Choice_panel_and_export_progress_show_over_the_finished_picture(int width, int height)
    {
        Display.Require();
        GlobalGameState.pickedItem = fixture.Record(1);
        using var host = new RaylibHost(width, height) { MouseEnabled = false };
        host.Screens.Register(0, () => new MenuStandIn());
        var screen = new GameController();
        host.Screens.Show(() => screen);
        RunUntil(host, () => screen.gamePlaying && screen.currentSelectedColor != null && !DialogManager.IsDialogVisible());
        // Relies on a finished colour losing its colorButton: each pass selects the first colour
        // that still has one and completes it with the magic button, until none is left.
        while (screen.uiColors.Any(c => c.colorButton != null))
        {
            screen.OnColorSelected(screen.uiColors.First(c => c.colorButton != null).colorButton!);
            screen.OnButtonRealMagicClicked();
            host.Frames(2);
        }
        // Waits for the save button's animation and the message's fade as well, because a
        // half-faded panel would give blended colours.
        RunUntil(host, () => screen.finishPanelShown && !screen.buttonSave.startAnimateDisplay && screen.pnlMessage.Opacity >= 1);
        host.Frames(20);
        var finish = Display.ShotPath($"video-finish-{width}x{height}");
        host.Screenshot(finish);
        var px = Display.Load(finish);
        var tag = screen.buttonCopyHashtag.ScreenRect;
        Assert.True(tag.Width > 0 && tag.Y >= 0 && tag.YMax <= height, "the hashtag button is in the window");
        // Samples 60 % across and 8 pixels below the top edge: a button at x = 100 that is 200
        // wide is read at x = 220.
        Display.Near(Color.white, px((int)(tag.X + tag.Width * 0.6f), (int)(tag.Y + 8)), tolerance: 16, where: "the hashtag button's face");

        screen.OnButtonSaveClicked();
        host.Frames(10);
        var choice = Display.ShotPath($"video-choice-{width}x{height}");
        host.Screenshot(choice);
        px = Display.Load(choice);
        var panel = screen.pnlMoreControl.ScreenRect;
        Assert.True(panel.X >= 0 && panel.XMax <= width && panel.Y >= 0 && panel.YMax <= height, $"the choice panel {panel} fits the window");
        var video = screen.buttonSaveVideo.ScreenRect;
        Display.Near(Theme.AccentSoft, px((int)(video.X + 10), (int)(video.Y + video.Height / 2)), tolerance: 16, where: "the video tile");
        Display.Near(Color.white, px((int)(panel.X + panel.Width / 2), (int)(panel.Y + 20)), tolerance: 16, where: "the choice card");

        // An encoder that reads a frame now and then, so the progress can be seen moving.
        var slow = Path.Combine(dataDir, "slow-encoder");
        // It ends when its input does (head succeeds on an empty read, so the byte count is what stops it).
        File.WriteAllText(slow, "#!/bin/sh\nwhile [ \"$(head -c 1048576 | wc -c)\" -gt 0 ]; do sleep 0.1; done\n");
        // A newly written file has no execute permission, and without it the script could not be
        // started. The script takes up to 1 MiB, then sleeps 0.1 s, which holds it below about 10
        // MiB a second.
        File.SetUnixFileMode(slow, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Must be in place before the export is started on the next line.
        Mp4Encoder.ProgramPath = slow;
        screen.OnButtonSaveVideoClicked();
        // The pattern doesn't match null, so this waits for the export to exist and then to pass a
        // tenth.
        RunUntil(host, () => screen.videoExport is { Progress: > 0.1f });
        host.Frames(10);
        var progress = Display.ShotPath($"video-progress-{width}x{height}");
        host.Screenshot(progress);
        var text = DialogManager.instance!.progressDialog.lbProgress;
        Assert.True(text.ActiveInHierarchy);
        Assert.StartsWith("Making your video", text.Value);
        Assert.Empty(host.Errors);
    }
}
