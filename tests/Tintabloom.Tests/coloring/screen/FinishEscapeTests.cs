/*
 * Presses Esc on a finished picture, once with the choice between image and video open and once
 * while a video is being exported. Finished fills the whole picture and waits for the finish
 * panel, with the gallery folders pointing into a temporary directory, and PressEscape sends one
 * complete key press. Whether the same screen is still current tells if Esc went too far. The
 * export test needs a working video export, since it waits for the success toast and the mp4 file.
 */
using Tintabloom.Coloring;
using Tintabloom.Engine.Input;
using Tintabloom.Engine.Platform;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

/// <summary>Esc on the finished picture takes away only what is on top: the save-or-share choice, never a running export.</summary>
[Collection(PersistentDataCollection.NAME)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FinishEscapeTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>, IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tb-esc-").FullName;
    /// <summary>
    /// Both folders are static settings that outlast a test, so their values are taken before
    /// Finished changes them and put back in Dispose.
    /// </summary>
    private readonly string previousGallery = Gallery.Folder, previousVideos = Gallery.VideosFolder;

    public void Dispose()
    {
        Gallery.Folder = previousGallery;
        Gallery.VideosFolder = previousVideos;
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private ColoringSession Finished()
    {
        var s = new ColoringSession(fixture);
        Gallery.Folder = Path.Combine(root, "Pictures");
        Gallery.VideosFolder = Path.Combine(root, "Videos");
        ShareSheet.RevealInFileManager = false;
        Clipboard.UseSystemTools = false;
        var screen = s.Open(fixture.Record(1));
        // Runs until no colour has a palette button left, so it does not depend on the number of
        // colours. It ends only because the magic removes the button of the colour it completes.
        while (screen.uiColors.Any(c => c.colorButton != null))
        {
            screen.OnColorSelected(screen.uiColors.First(c => c.colorButton != null).colorButton!);
            screen.OnButtonRealMagicClicked();
            s.Host.Step();
        }
        Assert.True(s.StepUntil(() => screen.finishPanelShown, 60), "the finish panel did not show");
        return s;
    }

    private static void PressEscape(ColoringSession s)
    {
        s.Host.Input.InjectKeyDown(Key.Escape);
        // The key is held for one frame and released in the next, so two calls in a row count as
        // two separate presses.
        s.Host.Step();
        s.Host.Input.InjectKeyUp(Key.Escape);
        s.Host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Esc_closes_the_save_or_share_choice_and_keeps_the_finished_picture(bool save)
    {
        using var s = Finished();
        var screen = s.Screen;
        if (save) screen.OnButtonSaveClicked();
        else screen.OnButtonShareClicked();
        Assert.True(screen.IsChoiceShown);

        PressEscape(s);
        s.Host.StepSeconds(1);

        Assert.False(screen.IsChoiceShown);
        // The touch blocker has to go together with the choice, or the finish panel would be
        // visible but could not be used.
        Assert.False(screen.pnlBlockTouch.Active);
        Assert.Same(screen, s.Host.Screens.Current);

        // The next Esc is the finish panel's own: on to the menu.
        PressEscape(s);
        // Proves that the first press was used up by the choice: only now does Esc reach the panel
        // and leave the screen.
        Assert.True(s.StepUntil(() => s.Host.Screens.Current != screen), "a second Esc did not leave the finished picture");
    }

    [Fact]
    public void Esc_while_the_video_is_made_leaves_the_export_to_finish()
    {
        using var s = Finished();
        var screen = s.Screen;
        screen.OnButtonSaveClicked();
        screen.OnButtonSaveVideoClicked();
        // Makes sure the export is under way, as otherwise Esc would be tested against an idle
        // panel.
        Assert.True(DialogManager.IsProgressDialogShown());

        PressEscape(s);
        Assert.True(s.StepUntil(() => DialogManager.instance!.Toasts.Any(), 60), "the export ended without a word");

        Assert.Same(screen, s.Host.Screens.Current);
        // Single and the success text together show that Esc neither cancelled the export nor
        // caused a second message.
        Assert.StartsWith(GameController.MESSAGE_SAVE_VIDEO_SUCCESS, DialogManager.instance!.Toasts.Single().lbTitle.Value);
        Assert.Single(Directory.GetFiles(Gallery.VideosFolder, "*.mp4"));
    }
}
