using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI;
using Tintabloom.Media;
using Tintabloom.Shell;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>Distance of the lowest toast from the bottom edge: clear of the finish panel's title (its top is 445 up).</summary>
    public const float TOAST_BOTTOM_MARGIN = 480;

    /// <summary>The screen's dialog overlay.</summary>
    public DialogManager dialogs = null!;

    /// <summary>The screen's curtain.</summary>
    public PanelBlockTouchController curtain = null!;

    /// <summary>A way back shown with a load error, above the dialog overlay.</summary>
    public Button btnErrorBack = null!;

    private float CurtainFadeDuration => curtain.fadeDuration;

    private void BuildShell()
    {
        curtain = new PanelBlockTouchController();
        // Toasts sit above the palette and above the finish panel's title and buttons, never over them.
        dialogs = new DialogManager { toastBottomMargin = TOAST_BOTTOM_MARGIN };
        dialogs.MusicSelectionDialogClosed += OnSelectMusicDialogClosed;
        btnErrorBack = Theme.MakeButton("Back to pictures", primary: false, width: 480);
        btnErrorBack.Anchor = Anchors.Bottom;
        btnErrorBack.AnchoredPosition = new Vector2(0, -260);
        btnErrorBack.Active = false;
        btnErrorBack.Clicked += OnButtonBackFromErrorClicked;
        Root.Children.Add(curtain);
        Root.Children.Add(dialogs);
        Root.Children.Add(btnErrorBack);
    }

    private static void ShowProgress() => DialogManager.ShowProgressDialog();

    private static void CloseProgress() => DialogManager.CloseProgressDialog();

    private static void CurtainIn() => PanelBlockTouchController.AnimateFadeIn();

    private static void CurtainOut() => PanelBlockTouchController.AnimateFadeOut();

    private static void Toast(string message, float seconds) => DialogManager.ShowToast(message, seconds);

    private static void ShowRateUs(string url) => DialogManager.ShowRateUsDialog(url);

    private static void ShowErrorDialog(string message, string button, Action retry) => DialogManager.ShowErrorDialog(message, button, retry);

    private static void CloseErrorDialog() => DialogManager.CloseErrorDialog();

    /// <summary>A download failed: the error dialog with "Retry" (which loads again) and a way back, never a stuck curtain.</summary>
    public void ShowErrorNetworkOnLoadGame() => ShowErrorOnLoadGame(GlobalConstant.ERROR_NETWORK);

    /// <summary>Ends a failed load: closes the progress dialog, lifts the curtain and shows the error with Retry and Back.</summary>
    public void ShowErrorOnLoadGame(string message)
    {
        lastLoadError = message;
        loadFinished = false;
        CloseProgress();
        CurtainOut();
        _ = Run(async ct =>
        {
            await Frames.Seconds(0.3, ct);
            ShowErrorDialog(message, "Retry", RetryLoad);
            btnErrorBack.Active = true;
        }, nameof(ShowErrorOnLoadGame));
    }

    private void RetryLoad()
    {
        btnErrorBack.Active = false;
        lastLoadError = null;
        if (currentGameData == null)
        {
            // Play had not taken its picture yet: start it over.
            _ = Run(AsyncPlayGame, nameof(AsyncPlayGame));
            return;
        }
        var write = progressWrite;
        _ = Run(async ct =>
        {
            // Fills written as a failure ended play are on disk before the load reads them back.
            if (write != null) await write;
            await AsyncLoadGameData(ct);
        }, nameof(AsyncLoadGameData));
    }

    /// <summary>
    /// Any sequence of this screen that dies (a load step, the way back, the end) may leave the curtain or the
    /// spinner up with nothing listening: it always ends in the error dialog, whose Retry opens the picture
    /// again and whose Back leaves. Fills made so far are written first.
    /// </summary>
    protected override void OnSequenceFailed(string name, Exception error)
    {
        if (name == nameof(ShowErrorOnLoadGame)) return; // the dialog itself failed; showing it again would loop
        loadInProgress?.Cancel();
        if (gameChanged && currentGameData != null) _ = SaveFinishedPieceAsync();
        gamePlaying = false;
        navigationBusy = false;
        FailLoad(GlobalConstant.ERROR_LOAD_GAME_DATA);
    }

    /// <summary>The music button: opens the music dialog; touches on the picture pause until it closes.</summary>
    public void OnButtonSelecMusicClicked()
    {
        SoundManager.PlayButtonClicked();
        uiZoomImage.DisableTouchListener();
        DialogManager.ShowMusicSelectionDialog(true);
        if (DialogManager.instance?.musicSelectionDialogTemplate == null) _ = Run(AsyncEnableTouchesLater, nameof(OnButtonSelecMusicClicked));
    }

    /// <summary>The music dialog closed: listen to touches again shortly after.</summary>
    public void OnSelectMusicDialogClosed() => Run(AsyncEnableTouchesLater, nameof(OnSelectMusicDialogClosed));

    private async Task AsyncEnableTouchesLater(CancellationToken ct)
    {
        await Frames.Seconds(0.35, ct);
        if (gamePlaying) uiZoomImage.EnableTouchListener();
    }

    private void FadeInMessage() => pnlMessage.FadeIn();

    private void HideMessage() => pnlMessage.HidePanel();
}
