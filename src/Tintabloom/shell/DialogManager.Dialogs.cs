using Tintabloom.Engine;
using Tintabloom.Engine.Platform;
using Tintabloom.Engine.UI;

namespace Tintabloom.Shell;

public sealed partial class DialogManager
{
    /// <summary>Makes the music selection dialog for new overlays (the music feature's dialog unless replaced). Its close button is
    /// the descendant named <see cref="MUSIC_CLOSE_BUTTON"/>.</summary>
    public static Func<Node>? defaultMusicSelectionDialogTemplate = () => new Media.DialogMusicSelectionController();

    /// <summary>Name of the music dialog's close button.</summary>
    public const string MUSIC_CLOSE_BUTTON = "btnClose";

    /// <summary>Makes the rate-us dialog.</summary>
    public Func<DialogRateUseController> rateUsDialogTemplate = () => new DialogRateUseController();

    /// <summary>Makes the music selection dialog; null until the music feature supplies one.</summary>
    public Func<Node>? musicSelectionDialogTemplate;

    /// <summary>Raised when the music dialog's close button was pressed (the coloring screen listens to touches again).</summary>
    public event Action? MusicSelectionDialogClosed;

    /// <summary>Shows the progress dialog over the dimmed screen.</summary>
    public static void ShowProgressDialog()
    {
        if (Current(nameof(ShowProgressDialog)) is not { } d) return;
        d.OpenOverlay();
        d.progressDialog.Animator.SetBool(ProgressDialog.IS_DISPLAY, true);
    }

    /// <summary>Shows how far a long task behind the progress dialog is; null hides the line.</summary>
    public static void SetProgressText(string? text)
    {
        if (Current(nameof(SetProgressText)) is not { } d) return;
        d.progressDialog.SetProgressText(text);
    }

    /// <summary>Hides the progress dialog; the overlay is hidden 0.3 s later.</summary>
    public static void CloseProgressDialog()
    {
        if (Current(nameof(CloseProgressDialog)) is not { } d) return;
        d.progressDialog.Animator.SetBool(ProgressDialog.IS_DISPLAY, false);
        d.CloseOverlay();
    }

    /// <summary>Shows the error dialog with a message and one button whose press runs <paramref name="errorCallback"/> once.
    /// A second call while it is shown replaces the texts and the callback. <paramref name="icon"/> names the icon font's glyph.</summary>
    public static void ShowErrorDialog(string message, string buttonTitle, Action? errorCallback, string icon = ErrorDialogController.DEFAULT_ICON)
    {
        if (Current(nameof(ShowErrorDialog)) is not { } d) return;
        d.OpenOverlay();
        d.errorDialog.SetTexts(message, buttonTitle, icon);
        d.errorDialog.Animator.SetInteger(ErrorDialogController.DIALOG_STATE, 1);
        d.errorCallback = errorCallback;
    }

    /// <summary>Hides the error dialog; the overlay is hidden 0.3 s later.</summary>
    public static void CloseErrorDialog()
    {
        if (Current(nameof(CloseErrorDialog)) is not { } d) return;
        d.errorDialog.Animator.SetInteger(ErrorDialogController.DIALOG_STATE, 2);
        d.CloseOverlay();
    }

    /// <summary>The error dialog's button: closes the dialog, then runs the kept callback once and forgets it.</summary>
    public static void OnButtonRetryClicked()
    {
        if (Current(nameof(OnButtonRetryClicked)) is not { } d) return;
        CloseErrorDialog();
        var callback = d.errorCallback;
        d.errorCallback = null;
        callback?.Invoke();
    }

    /// <summary>Shows the rate-us dialog; its open button opens <paramref name="applicationUrl"/> in the browser.</summary>
    public static void ShowRateUsDialog(string applicationUrl)
    {
        if (Current(nameof(ShowRateUsDialog)) is not { } d) return;
        d.OpenOverlay();
        var dialog = d.rateUsDialogTemplate();
        dialog.uri = applicationUrl ?? "";
        dialog.btnClose.Clicked += () => OnDialogRateUsButtonCloseClicked(dialog);
        dialog.btnOpenUrl.Clicked += () => OnDialogRateUsButtonOpenUrlClicked(dialog);
        d.Children.Add(dialog);
        dialog.Animator.SetInteger(ErrorDialogController.DIALOG_STATE, 1);
    }

    /// <summary>Closes a rate-us dialog.</summary>
    public static void OnDialogRateUsButtonCloseClicked(DialogRateUseController dialog)
    {
        if (Current(nameof(OnDialogRateUsButtonCloseClicked)) is not { } d) return;
        dialog.Animator.SetInteger(ErrorDialogController.DIALOG_STATE, 2);
        d.CloseOverlay();
    }

    /// <summary>Closes a rate-us dialog and opens its address in the browser (http and https only).</summary>
    public static void OnDialogRateUsButtonOpenUrlClicked(DialogRateUseController dialog)
    {
        OnDialogRateUsButtonCloseClicked(dialog);
        _ = BrowserLink.Open(dialog.uri, "rate-us", CancellationToken.None);
    }

    /// <summary>Shows the music selection dialog, as the overlay's first dialog when <paramref name="setFirstSibling"/> is set
    /// (beneath the progress and error dialogs it may open). Without a template it logs and does nothing.</summary>
    public static void ShowMusicSelectionDialog(bool setFirstSibling)
    {
        if (Current(nameof(ShowMusicSelectionDialog)) is not { } d) return;
        if (d.musicSelectionDialogTemplate is not { } make)
        {
            Log.Warn("dialogs: no music selection dialog is available");
            return;
        }
        var dialog = make();
        d.OpenOverlay();
        // Index 1: just above the dimming image, beneath every other dialog.
        if (setFirstSibling) d.Children.Insert(1, dialog);
        else d.Children.Add(dialog);
        if (dialog.Find(MUSIC_CLOSE_BUTTON) is Button close) close.Clicked += () => OnDialogSelectMusicButtonCloseClicked(dialog);
        else Log.Warn($"dialogs: the music dialog has no '{MUSIC_CLOSE_BUTTON}' button");
        dialog.Animator.SetInteger(ErrorDialogController.DIALOG_STATE, 1);
    }

    /// <summary>Closes the music dialog and tells the screen (the coloring screen listens to touches again).</summary>
    public static void OnDialogSelectMusicButtonCloseClicked(Node dialog)
    {
        if (Current(nameof(OnDialogSelectMusicButtonCloseClicked)) is not { } d) return;
        dialog.Animator.SetInteger(ErrorDialogController.DIALOG_STATE, 2);
        d.CloseOverlay();
        d.MusicSelectionDialogClosed?.Invoke();
    }

    /// <summary>
    /// Closes the topmost rate-us or music dialog, as its close button does (the Esc key); false when none is open.
    /// The progress and error dialogs stay: a step is running, or Retry is the way on.
    /// </summary>
    public static bool CloseTopDialog()
    {
        if (instance is not { IsDestroyed: false } d) return false;
        for (int i = d.Children.Count - 1; i >= 0; i--)
        {
            var child = d.Children[i];
            if (child == d.progressDialog || child == d.errorDialog || child.Animator.GetInteger(ErrorDialogController.DIALOG_STATE) != 1) continue;
            if (child is DialogRateUseController rate)
            {
                OnDialogRateUsButtonCloseClicked(rate);
                return true;
            }
            if (child.Find(MUSIC_CLOSE_BUTTON) is Button)
            {
                OnDialogSelectMusicButtonCloseClicked(child);
                return true;
            }
        }
        return false;
    }
}
