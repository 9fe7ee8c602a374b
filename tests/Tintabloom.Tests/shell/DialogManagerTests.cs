/*
 * Shows dialogs and toasts through the static DialogManager calls on a screen from
 * ShellScreen.Open, then reads blocking, opacity, dimming and child order back from that screen's
 * Dialogs object. The screen has to be open before the first static call, because the calls act on
 * its dialogs. Time moves only as the test steps the host, so the waits are chosen to fall just
 * before or just after a known moment, mainly the 0.3 s close step. Tests that swap the URL
 * launcher or listen to the log undo that in a finally block, since both are static and outlive
 * the test.
 */
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Platform;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Shell;

/// <summary>
/// xUnit runs classes that share a collection name one after another. These tests need that,
/// because DialogManager and UrlOpener.Launcher are static and a parallel class would change them
/// midway.
/// </summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class DialogManagerTests
{
    /// <summary>
    /// The line break belongs to the text: the label is later compared with the whole string, so a
    /// dialog that trimmed or split it would fail.
    /// </summary>
    private const string MESSAGE = "Oops... LOAD GAME DATA ERROR\nPlease check your internet connection and retry";

    [Fact]
    public void Closing_the_progress_dialog_stops_blocking_input_after_the_close_step()
    {
        var (host, s) = ShellScreen.Open();
        DialogManager.ShowProgressDialog();
        // Half a second lets the dialog finish opening, so the close below starts from a settled
        // state.
        host.StepSeconds(0.5);
        Assert.True(s.Dialogs.IsBlocking);
        Assert.True(s.Dialogs.progressDialog.IsLoading);

        DialogManager.CloseProgressDialog();
        // The close step takes 0.3 s. After 0.25 s the overlay must still block, and the 0.1 s
        // further on brings the total to 0.35 s, when it must be gone.
        host.StepSeconds(0.25);
        Assert.True(s.Dialogs.IsBlocking);
        Assert.True(DialogManager.IsDialogVisible());
        host.StepSeconds(0.1);
        Assert.False(s.Dialogs.IsBlocking);
        Assert.Equal(0, s.Dialogs.Opacity);
        Assert.False(DialogManager.IsDialogVisible());
        Assert.False(s.Dialogs.progressDialog.Active);
        Assert.False(s.Dialogs.progressDialog.IsLoading);
    }

    /// <summary>
    /// The caller's 0.3 s wait is as long as the close step, so the error dialog opens at about the
    /// moment the overlay is hidden. If the close step ended after it, or hid whatever was showing,
    /// the new dialog would vanish and the player would have nothing to retry with.
    /// </summary>
    [Fact]
    public void Error_dialog_shown_by_the_callers_wait_after_a_close_stays_visible_and_blocking()
    {
        var (host, s) = ShellScreen.Open();
        DialogManager.ShowProgressDialog();
        host.StepSeconds(0.5);
        // The failing load: close, wait 0.3 s, show the error; the close step starts first in the same frame.
        s.Start(async ct =>
        {
            DialogManager.CloseProgressDialog();
            await ShellScreen.Wait(0.3, ct);
            DialogManager.ShowErrorDialog(MESSAGE, "Retry", null);
        });
        // One second is far past both 0.3 s waits, so a late hide would already have shown in the
        // checks below.
        host.StepSeconds(1.0);
        Assert.True(s.Dialogs.errorDialog.Active);
        Assert.Equal(1f, s.Dialogs.errorDialog.Alpha, 3);
        Assert.Equal(MESSAGE, s.Dialogs.errorDialog.lbMessage.Value);
        Assert.Equal("Retry", s.Dialogs.errorDialog.lbAction.Value);
        Assert.True(s.Dialogs.IsBlocking);
        Assert.Equal(1f, s.Dialogs.Opacity);
        Assert.True(DialogManager.IsDialogVisible());
    }

    /// <summary>
    /// The callback opens the progress dialog while the error dialog is still closing. The new
    /// dialog must cancel the pending close step; otherwise that step would run out 0.3 s later and
    /// unblock input during the reload.
    /// </summary>
    [Fact]
    public void Retry_closes_the_error_runs_the_callback_once_and_the_reshown_progress_keeps_blocking()
    {
        var (host, s) = ShellScreen.Open();
        int runs = 0;
        // Asserts are passed as lambdas so that they read the counter and the dialog state when
        // their step is reached, not while the chain is being built. The waits are in frames: 30
        // are 0.5 s and 36 are 0.6 s, twice the close step.
        new StepScript(host)
            .AddStep("show the error with a retry that reloads", () => DialogManager.ShowErrorDialog(MESSAGE, "Retry", () =>
            {
                // A counter rather than a flag, so that a second run from the later button press
                // would be noticed.
                runs++;
                DialogManager.ShowProgressDialog();
            }))
            .AddWaitStep("let it pop in", 30)
            .AddStep("tap Retry", () => host.Tap(s.Dialogs.errorDialog.btnAction.ScreenRect.Center))
            .AddAssert("the callback ran once and was forgotten", () => runs == 1 && s.Dialogs.errorCallback == null)
            .AddAssert("no close step is left to hide the reload", () => s.Dialogs.PendingCloseSteps == 0)
            // Long past the error dialog's 0.3 s close step: the reload's progress dialog must still block.
            .AddWaitStep("wait past the close step", 36)
            .AddAssert("the overlay still blocks", () => s.Dialogs.IsBlocking && s.Dialogs.Opacity == 1f)
            .AddAssert("progress shows and the error is gone", () => s.Dialogs.progressDialog.Active && !s.Dialogs.errorDialog.Active)
            .AddStep("press the button again from code", DialogManager.OnButtonRetryClicked)
            .AddAssert("nothing runs twice", () => runs == 1)
            .Run();
    }

    /// <summary>
    /// A null callback is a valid argument: the button then just closes the dialog, and the host
    /// must have collected no error from it.
    /// </summary>
    [Fact]
    public void Retry_without_a_callback_only_closes_the_dialog()
    {
        var (host, s) = ShellScreen.Open();
        DialogManager.ShowErrorDialog(MESSAGE, "Retry", null);
        host.StepSeconds(0.4);
        DialogManager.OnButtonRetryClicked();
        // 0.4 s outlasts the 0.3 s close step.
        host.StepSeconds(0.4);
        Assert.False(s.Dialogs.errorDialog.Active);
        Assert.False(s.Dialogs.IsBlocking);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The second call arrives 0.2 s after the first, with the first dialog still up. The list ends
    /// with "second" alone, so the earlier callback is dropped, neither run at replacement nor
    /// queued behind the new one.
    /// </summary>
    [Fact]
    public void A_second_error_dialog_replaces_texts_and_callback()
    {
        var (host, s) = ShellScreen.Open();
        var ran = new List<string>();
        DialogManager.ShowErrorDialog("first", "Retry", () => ran.Add("first"));
        host.StepSeconds(0.2);
        DialogManager.ShowErrorDialog("second", "Again", () => ran.Add("second"));
        host.StepSeconds(0.2);
        Assert.Equal("second", s.Dialogs.errorDialog.lbMessage.Value);
        Assert.Equal("Again", s.Dialogs.errorDialog.lbAction.Value);
        DialogManager.OnButtonRetryClicked();
        Assert.Equal(["second"], ran);
    }

    /// <summary>
    /// The fade speed is alpha per frame and the last step must be cut to the limit. With 0.5 and
    /// 0.06 the quotient is 8.33, so 9 frames: eight reach 0.48, and the ninth would reach 0.54 but
    /// has to stop at 0.5. A speed of 2 overshoots 0.6 in its first frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.06f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.35f, 0.1f)]
    [InlineData(0.6f, 2f)]
    public void Dimming_stops_exactly_at_max_alpha_and_at_zero(float maxAlpha, float fadeSpeed)
    {
        var (host, s) = ShellScreen.Open();
        s.Dialogs.maxAlpha = maxAlpha;
        s.Dialogs.fadeSpeed = fadeSpeed;
        // Taken before any dimming, to show at the end that the fade changed alpha and left red,
        // green and blue alone.
        var tint = s.Dialogs.dimImage.Color;
        DialogManager.ShowProgressDialog();
        int framesIn = (int)Math.Ceiling(maxAlpha / fadeSpeed);
        // This is zero frames when one step covers the whole fade, as with 0.5 and 0.5; the check
        // then sees the alpha before it has moved.
        host.Step(framesIn - 1);
        Assert.True(s.Dialogs.DimAlpha < maxAlpha);
        host.Step();
        Assert.Equal(maxAlpha, s.Dialogs.DimAlpha);
        Assert.False(s.Dialogs.requestOpenDialog);
        // Twenty idle frames would expose a fade that creeps on or swings back after reaching its
        // limit.
        host.Step(20);
        Assert.Equal(maxAlpha, s.Dialogs.DimAlpha);

        DialogManager.CloseProgressDialog();
        // The extra 20 frames outlast the 18 frames of the 0.3 s close step, and framesIn leaves
        // room for the fade itself.
        host.Step(framesIn + 20);
        Assert.Equal(0f, s.Dialogs.DimAlpha);
        Assert.Equal((tint.r, tint.g, tint.b), (s.Dialogs.dimImage.Color.r, s.Dialogs.dimImage.Color.g, s.Dialogs.dimImage.Color.b));
    }

    [Fact]
    public void Input_under_the_overlay_is_blocked_while_a_dialog_shows()
    {
        var (host, s) = ShellScreen.Open();
        host.Tap(ShellScreen.Centre);
        // A first tap without a dialog proves that taps do reach the control below; without it the
        // blocked taps later would prove nothing.
        Assert.Equal(1, s.UnderClicks);

        DialogManager.ShowProgressDialog();
        host.Step();
        host.Tap(ShellScreen.Centre);
        // A tap near the corner, away from the dialog in the middle, must be swallowed as well.
        host.Tap(new System.Numerics.Vector2(20, 20));
        Assert.Equal(1, s.UnderClicks);

        DialogManager.CloseProgressDialog();
        host.StepSeconds(0.35);
        host.Tap(ShellScreen.Centre);
        Assert.Equal(2, s.UnderClicks);
    }

    /// <summary>
    /// On a clock starting with the first toast, the second appears at 0.05 s (3 frames). The first
    /// is destroyed at 2.0 s and the second at 0.05 + 3 + 0.5 = 3.55 s.
    /// </summary>
    [Fact]
    public void Two_toasts_both_show_and_each_goes_after_its_own_length()
    {
        var (host, s) = ShellScreen.Open();
        DialogManager.ShowToast("Hashtag copied", 1.5f);
        host.Step(3);
        DialogManager.ShowToast("Oops... SAVE VIDEO ERROR", 3f);
        host.StepSeconds(0.5);
        // Copied to an array because destroyed toasts leave the Toasts collection, while the test
        // still has to ask each one whether it is destroyed.
        var toasts = s.Dialogs.Toasts.ToArray();
        Assert.Equal(2, toasts.Length);
        Assert.All(toasts, t => Assert.Equal(1f, t.Opacity, 2));
        // Beside the overlay, never inside it: a toast neither dims nor blocks.
        Assert.All(toasts, t => Assert.Same(s.Root, t.Parent));
        Assert.NotEqual(toasts[0].ScreenRect.Y, toasts[1].ScreenRect.Y);
        host.Tap(ShellScreen.Centre);
        Assert.Equal(1, s.UnderClicks);

        // First: hides at 1.5 s, destroyed 0.5 s later (2.0 s after it was shown).
        host.StepSeconds(2.0 - 0.05 - 0.5 - 3 / 60.0 - 2 / 60.0);
        Assert.False(toasts[0].IsDestroyed);
        host.StepSeconds(0.1);
        Assert.True(toasts[0].IsDestroyed);
        Assert.False(toasts[1].IsDestroyed);
        Assert.Equal(1, toasts[1].Animator.GetInteger(ErrorDialogController.DIALOG_STATE));

        // Moves from 2.05 s to 3.45 s, just short of the second toast's end at 3.55 s; the 0.2 s
        // after that passes it.
        host.StepSeconds(3.5 - 2.0 - 0.1);
        Assert.False(toasts[1].IsDestroyed);
        host.StepSeconds(0.2);
        Assert.True(toasts[1].IsDestroyed);
        Assert.Empty(s.Dialogs.Toasts);
    }

    /// <summary>
    /// The button is tapped twice but the address may open only once, so the dialog has to ignore
    /// taps once it is closing.
    /// </summary>
    [Fact]
    public void Rate_us_opens_its_address_and_goes_away_after_hiding()
    {
        var launcher = new RecordingLauncher();
        var previous = UrlOpener.Launcher;
        // With the recorder in place no real browser is started.
        UrlOpener.Launcher = launcher;
        try
        {
            var (host, s) = ShellScreen.Open();
            DialogManager.ShowRateUsDialog("https://tintabloom.example/rate");
            host.StepSeconds(0.4);
            // The reference is fetched while the dialog is open, because it is no longer a child
            // once destroyed.
            var dialog = s.Dialogs.Children.OfType<DialogRateUseController>().Single();
            Assert.True(s.Dialogs.IsBlocking);
            host.Tap(dialog.btnOpenUrl.ScreenRect.Center);
            host.Tap(dialog.btnOpenUrl.ScreenRect.Center);
            host.StepSeconds(0.4);
            Assert.Equal(["https://tintabloom.example/rate"], launcher.Opened);
            Assert.True(dialog.IsDestroyed);
            Assert.False(s.Dialogs.IsBlocking);
        }
        finally
        {
            UrlOpener.Launcher = previous;
        }
    }

    [Fact]
    public void Music_dialog_without_a_template_is_logged_and_nothing_opens()
    {
        var (host, s) = ShellScreen.Open();
        s.Dialogs.musicSelectionDialogTemplate = null;
        var log = new List<string>();
        Engine.Log.Written += log.Add;
        try
        {
            DialogManager.ShowMusicSelectionDialog(true);
        }
        finally
        {
            Engine.Log.Written -= log.Add;
        }
        // One frame gives a wrongly opened dialog the chance to appear before the check.
        host.Step();
        Assert.Contains(log, l => l.Contains("no music selection dialog"));
        Assert.False(DialogManager.IsDialogVisible());
    }

    /// <summary>
    /// The music dialog shares the overlay with the progress dialog. Closing the progress dialog
    /// must therefore leave the overlay blocking and dimmed for as long as the music dialog is
    /// open.
    /// </summary>
    [Fact]
    public void Music_dialog_sits_beneath_the_other_dialogs_and_a_progress_close_does_not_hide_it()
    {
        var (host, s) = ShellScreen.Open();
        // The dialog finds its close button by this name, which is why the click further down
        // raises the closed event.
        var close = new Engine.UI.Button { Name = DialogManager.MUSIC_CLOSE_BUTTON };
        var music = new Engine.UI.Image { Name = "music", Children = { close } };
        s.Dialogs.musicSelectionDialogTemplate = () => music;
        int closed = 0;
        s.Dialogs.MusicSelectionDialogClosed += () => closed++;

        DialogManager.ShowMusicSelectionDialog(true);
        // A lower child index lies beneath, so at index 1 the progress and error dialogs can still
        // cover the music dialog.
        Assert.Equal(1, s.Dialogs.Children.IndexOf(music));
        Assert.True(s.Dialogs.Children.IndexOf(music) < s.Dialogs.Children.IndexOf(s.Dialogs.progressDialog));

        // The dialog fetches its list behind the progress dialog, then closes it: the music dialog stays usable.
        DialogManager.ShowProgressDialog();
        host.StepSeconds(0.3);
        DialogManager.CloseProgressDialog();
        // Twice the length of the close step, so a hide started by the progress dialog would have
        // finished by now.
        host.StepSeconds(0.6);
        Assert.True(s.Dialogs.IsBlocking);
        Assert.Equal(1f, s.Dialogs.Opacity);
        Assert.Equal(s.Dialogs.maxAlpha, s.Dialogs.DimAlpha);

        close.Click();
        host.StepSeconds(0.4);
        Assert.Equal(1, closed);
        Assert.False(s.Dialogs.IsBlocking);
    }

    private sealed class RecordingLauncher : IProcessLauncher
    {
        public List<string> Opened { get; } = [];

        public bool Launch(string program, params string[] arguments)
        {
            // Keeps the last argument, where the address is expected, whatever options precede it.
            // An empty argument list would throw here.
            Opened.Add(arguments[^1]);
            return true;
        }
    }
}
