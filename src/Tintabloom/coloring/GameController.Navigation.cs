using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Input;
using Tintabloom.Engine.Prefs;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Media;
using Tintabloom.Shell;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>Index of the screen back and next return to.</summary>
    public static int MenuScreenIndex = 0;

    /// <summary>Back to the menu, storing the work when it changed. A second press while this runs is ignored.</summary>
    public void OnButtonBackClicked()
    {
        if (navigationBusy) return;
        navigationBusy = true;
        SoundManager.PlayButtonClicked();
        // The fills go to disk at once, before the curtain, so that a kill during it loses nothing.
        var save = gameChanged && currentGameData != null ? SaveFinishedPieceAsync() : null;
        _ = Run(ct => AsyncBack(save, ct), nameof(OnButtonBackClicked));
    }

    private async Task AsyncBack(Task<bool>? save, CancellationToken ct)
    {
        await Frames.Next(ct);
        CurtainIn();
        await Frames.RealSeconds(0.5, ct);
        if (gameChanged && currentGameData != null)
        {
            if (!await (save ?? SaveFinishedPieceAsync()))
            {
                // The file on disk keeps its older progress; staying lets the user try again.
                CurtainOut();
                navigationBusy = false;
                ShowErrorDialog("Oops... Your progress could not be saved.\nPlease check the disk and retry", "Retry", OnButtonBackClicked);
                return;
            }
            ReleaseShownPicture();
            DrawWork();
            currentGameData.isFinished = false;
            GlobalData.CacheNewMyArt(currentGameData);
            GlobalData.RemoveFromFinished(currentGameData);
            UpdateAchievement();
            GlobalGameState.requestShowFullScreenAd = true;
            gameChanged = false;
        }
        LeaveScreen();
    }

    /// <summary>The finish panel's next: back to the menu (the end sequence already stored the work).</summary>
    public void OnButtonNextClicked()
    {
        if (navigationBusy) return;
        navigationBusy = true;
        SoundManager.PlayButtonClicked();
        _ = Run(AsyncNext, nameof(OnButtonNextClicked));
    }

    private async Task AsyncNext(CancellationToken ct)
    {
        await Frames.Next(ct);
        CurtainIn();
        await Frames.RealSeconds(0.5, ct);
        LeaveScreen();
    }

    /// <summary>The finish panel's replay: plays the finished-art animation again. Ignored while one is running.</summary>
    public void OnButtonShareInstagramClicked()
    {
        if (navigationBusy || endSequenceRunning) return;
        navigationBusy = true;
        _ = Run(AsyncReplay, nameof(OnButtonShareInstagramClicked));
    }

    private async Task AsyncReplay(CancellationToken ct)
    {
        try
        {
            await Frames.Next(ct);
            HideFunctionButton();
            HideMessage();
            finishControlPanel.Active = false;
            finishPanelShown = false;
            await Frames.RealSeconds(0.5, ct);
            await OnGameEnd(ct);
        }
        finally
        {
            navigationBusy = false;
        }
    }

    /// <summary>The zoom-out button: back to the resting view, then the button hides.</summary>
    public void OnButtonZoomOutClicked()
    {
        SoundManager.PlayButtonClicked();
        uiZoomImage.RecenterImage(() => btnZoomIn.Active = false);
    }

    /// <summary>Pause (and resume): stores changed work so that it survives the program being closed.</summary>
    public void OnApplicationPause(bool pauseStatus)
    {
        if (currentGameData == null || !gameChanged) return;
        if (!SaveFinishedPiece()) Log.Error($"picture {currentGameData.itemID}: progress not saved on pause");
        PlayerPrefs.SetInt(GlobalConstant.REQUEST_DRAW_THUMB, currentGameData.itemID);
        PlayerPrefs.SetInt(GlobalConstant.REQUEST_DRAW_GAME_VERSION, currentGameData.version);
        if (totalColorFinished == uiColors.Count)
        {
            currentGameData.isFinished = true;
            GlobalData.CacheNewGame(currentGameData);
        }
        else GlobalData.RemoveFromFinished(currentGameData);
        GlobalData.CacheNewMyArt(currentGameData);
    }

    private void LeaveScreen()
    {
        CleanUp();
        try
        {
            Screens.Load(MenuScreenIndex);
        }
        catch (ArgumentOutOfRangeException)
        {
            // Opened on its own (tests, tools): there is nothing to go back to.
            Host.Quit();
        }
    }

    private void HandleKeys()
    {
        HandleUndoKeys();
        // The music dialog closes itself on Esc; the picture stays.
        if (Input.GetKeyDown(Key.Escape) && !DialogMusicSelectionController.IsShowing)
        {
            // Esc takes away the topmost thing only. A running step (an export behind the progress dialog)
            // holds the screen as its overlay holds the buttons: leaving would drop the work unannounced.
            if (DialogManager.IsProgressDialogShown()) return;
            if (DialogManager.CloseTopDialog()) return;
            if (IsChoiceShown) OnCancelMoreControl();
            else if (gamePlaying) OnButtonBackClicked();
            else if (finishPanelShown) OnButtonNextClicked();
            // Only once a load has failed: leaving mid-load would leave its worker painting behind.
            else if (btnErrorBack.Active) OnButtonBackFromErrorClicked();
        }
    }

    /// <summary>Leaves without saving: the way back from a load error.</summary>
    public void OnButtonBackFromErrorClicked()
    {
        if (navigationBusy) return;
        navigationBusy = true;
        CloseErrorDialog();
        _ = Run(AsyncNext, nameof(OnButtonBackFromErrorClicked));
    }

    /// <summary>Releases the screen's textures and lists before it is left.</summary>
    public void CleanUp()
    {
        if (fillTopImage.Texture != null && fillTopImage.Texture != originMaskTexture) fillTopImage.Texture.Destroy();
        fillTopImage.Texture = null;
        fillTopImage.Color = Engine.Graphics.Color.clear;
        fillImage.Texture = null;
        fillImage.Color = Engine.Graphics.Color.clear;
        fillImage.Material = null;
        maskOriginMat.Textures.Remove("_MainTex");
        maskOriginMat.Textures.Remove("_MaskTex");
        hintMaterial.Textures.Remove("_MainTex");
        hintMaterial.Textures.Remove("_FillTex");
        hintMaterial.SetColor("_MaskColor", new Engine.Graphics.Color(0, 0, 0, 1));
        hintLayer.Texture = null;
        hintLayer.Active = false;
        DestroyTextures();
        listFinishedPiece.Clear();
        undoHistory.Clear();
        scanLineWallPixels = new Dictionary<int, HashSet<int>>();
        uiTextRegions.Clear();
        currentSelectedColor = null;
        ClearPalette();
        uiColors.Clear();
        regionRuns.Clear();
    }

    private void DestroyTextures()
    {
        PicturePrefetch.Discard();
        originMaskTexture?.Destroy();
        originMaskTexture = null;
        hintFillTexture?.Destroy();
        hintFillTexture = null;
        originTexture?.Destroy();
        originTexture = null;
        DropLineArtLayer();
    }
}
