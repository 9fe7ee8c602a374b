using Tintabloom.Coloring.Fill;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Media;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>Regions the animation fills per frame.</summary>
    public int totalPiecePerFrame = 2;

    /// <summary>Regions filled in the current frame of the animation.</summary>
    public int pieceProgress;

    /// <summary>Set once the finish panel showed in this round of the end sequence.</summary>
    public bool finishPanelShown;

    /// <summary>Running: the end sequence or the animation (so replay waits for it).</summary>
    public bool endSequenceRunning;

    /// <summary>The end sequence: stop play, store the work, recenter, then replay the coloring.</summary>
    public async Task OnGameEnd(CancellationToken ct)
    {
        endSequenceRunning = true;
        hintMaterial.Textures.Remove("_MainTex");
        // A layer without a texture would draw as a plain white sheet over the picture.
        hintLayer.Texture = null;
        hintLayer.Active = false;
        hintFillTexture?.Destroy();
        hintFillTexture = null;
        await Frames.Next(ct);
        gamePlaying = false;
        undoHistory.Clear();
        RefreshUndoButton();
        uiZoomImage.DisableTouchListener();
        foreach (var b in new[] { btnBack, buttonHint, btnZoomIn, buttonMagic, buttonMusic }) b.Active = false;
        foreach (var r in uiColors.SelectMany(c => c.uiTextRegions)) r.DestroyLabel();
        ApplyFinishLayout(keepOnScreen: gameChanged);
        if (gameChanged)
        {
            bool saved = SaveFinishedPiece();
            DrawWork();
            if (!saved) Toast("Your progress could not be saved", 2f);
            currentGameData!.isFinished = true;
            GlobalData.CacheNewGame(currentGameData);
            GlobalData.CacheNewMyArt(currentGameData);
            uiZoomImage.RecenterImage(OnRecenterImageFinished);
            listColorController.DisableScroll();
            requestShowRateUs = true;
            GlobalGameState.requestShowFullScreenAd = true;
            GlobalGameState.newGameFinished = true;
            gameChanged = false;
            SoundManager.PlayMusicWin();
        }
        else OnRecenterImageFinished();
    }

    /// <summary>The view is back at rest: show the stop button and start the animation.</summary>
    public void OnRecenterImageFinished()
    {
        requestAnimateFinished = true;
        buttonStop.Active = true;
        colorPanel.Active = false;
        _ = Run(AsyncAnimateFinishedArt, nameof(AsyncAnimateFinishedArt));
    }

    /// <summary>Regions per frame of the animation, by the picture's region count.</summary>
    public static int PiecesPerFrame(int regions) => regions switch
    {
        < 300 => 1,
        < 700 => 2,
        < 1000 => 3,
        < 1500 => 4,
        < 2000 => 5,
        < 3000 => 6,
        _ => 2,
    };

    /// <summary>Replays the coloring on a blank canvas, a batch of regions per frame, then opens the finish panel.</summary>
    public async Task AsyncAnimateFinishedArt(CancellationToken ct)
    {
        await Frames.Next(ct);
        var data = currentGameData!;
        try
        {
            await AnimateRegions(data, ct);
        }
        catch (Exception e) when (e is ContentFileError or IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            // The finish panel still opens; the stop button stays as the way on.
            Log.Error($"finished-art animation of {data.itemID} ended early", e);
        }
        originMaskTexture?.Apply();
        await Frames.Next(ct);
        endSequenceRunning = false;
        OnButtonStopClicked();
    }

    private async Task AnimateRegions(GameData data, CancellationToken ct)
    {
        originMaskTexture?.Destroy();
        originMaskTexture = data.IsVersion2 ? AlphaMask(NewBlankCanvas()) : NewBlankCanvas();
        if (data.IsVersion2)
        {
            fillTopImage.Color = Color.clear;
            originTexture ??= DrawOnly(LoadCanvasImage(data.GetOriginImage()));
            maskOriginMat.SetTexture("_MainTex", originTexture);
            maskOriginMat.SetTexture("_MaskTex", originMaskTexture);
            fillImage.Texture = originTexture;
            fillImage.Material = maskOriginMat;
            fillImage.Color = Color.white;
            hintFillTexture?.Destroy();
            hintFillTexture = LoadCanvasImage(data.GetMapUrl());
        }
        else
        {
            fillImage.Color = Color.clear;
            fillTopImage.Texture = originMaskTexture;
            fillTopImage.Color = Color.white;
        }
        await Frames.Next(ct);
        var palette = PieceFile.Load(PersistentData.PathOf(data.GetPieceUrl()), data.version);
        if (listFinishedPiece.Count == 0) LoadFinishedPiece();
        await Frames.Next(ct);
        int n = palette.colors.Sum(c => c.regions.Count);
        totalPiecePerFrame = PiecesPerFrame(n);
        pieceProgress = 0;
        if (data.IsVersion2)
        {
            var all = palette.colors.SelectMany(c => c.regions).ToList();
            var cache = RegionRunCache.FromCodeImage(hintFillTexture!);
            foreach (var piece in listFinishedPiece)
            {
                if (!requestAnimateFinished) return;
                var region = Util.SearchTextRegion(all, piece.index);
                if (region == null) continue;
                FillColorUtil.BatchScanlineColorRegion(hintFillTexture!, originMaskTexture, new Point(piece.x, piece.y), region.GetColor().ToColor(), cache);
                await CountAnimatedPiece(ct);
            }
            return;
        }
        foreach (var color in palette.colors)
        {
            var paint = color.GetColor();
            foreach (var region in color.regions)
            {
                if (!requestAnimateFinished) return;
                var seed = new Point(region.x + region.width / 2, DEFAULT_IMAGE_SIZE - 1 - (region.y + region.height / 2));
                FillColorUtil.BatchFillColorExpandWidth(scanLineWallPixels, originMaskTexture, paint, seed);
                await CountAnimatedPiece(ct);
            }
        }
    }

    private async Task CountAnimatedPiece(CancellationToken ct)
    {
        if (++pieceProgress < totalPiecePerFrame) return;
        pieceProgress = 0;
        originMaskTexture!.Apply();
        await Frames.Next(ct);
    }

    /// <summary>The stop button, and the animation's end: show the finish panel and perhaps ask for a rating.</summary>
    public void OnButtonStopClicked()
    {
        SoundManager.PlayButtonClicked();
        requestAnimateFinished = false;
        buttonStop.Active = false;
        finishControlPanel.Active = true;
        finishControlPanel.Group = new Engine.UI.CanvasGroup { Alpha = 1, Interactable = true, BlocksRaycasts = true };
        FadeInMessage();
        if (!finishPanelShown)
        {
            finishPanelShown = true;
            _ = Run(AsyncAnimateDisplayFunctionButtons, nameof(AsyncAnimateDisplayFunctionButtons));
        }
        if (requestShowRateUs)
        {
            Log.Info("REQUEST SHOW RATE US!!!");
            requestShowRateUs = false;
            RequestShowRateUs();
        }
    }

    /// <summary>Slides the four finish buttons in, one after another.</summary>
    public async Task AsyncAnimateDisplayFunctionButtons(CancellationToken ct)
    {
        int round = displayRound;
        buttonInstagram.AnimateDisplay();
        await Frames.Seconds(0.1, ct);
        if (round != displayRound) return;
        buttonShare.AnimateDisplay();
        buttonNext.AnimateDisplay();
        await Frames.Seconds(0.1, ct);
        if (round != displayRound) return;
        buttonSave.AnimateDisplay();
    }

    // Counts the times the buttons were put back, so that a slide-in still under way then (replay pressed at once)
    // starts no button behind the hidden panel.
    private int displayRound;

    /// <summary>Puts the four finish buttons back at rest.</summary>
    public void HideFunctionButton()
    {
        displayRound++;
        foreach (var b in new[] { buttonInstagram, buttonNext, buttonSave, buttonShare }) b.HideButton();
    }

    /// <summary>
    /// The rating rule: after every d-th finished picture of this run, d taken from the interval list by how
    /// often the dialog came. An empty list or a divisor that is not positive never asks, and neither does a
    /// game with no rating page configured (a dialog that opens nothing real is worse than none).
    /// </summary>
    public bool RequestShowRateUs()
    {
        totalFinishedGame++;
        if (ContentConfig.Resolve(andStoreUrl) == null) return false;
        if (listGameFinishedDelay.Count == 0) return false;
        int i = Math.Clamp(PlayerPrefs.GetInt(CURRENT_DELAY_FINISHED, 0), 0, listGameFinishedDelay.Count - 1);
        int d = listGameFinishedDelay[i];
        if (d <= 0) return false;
        totalFinishedGame %= d;
        if (totalFinishedGame != 0) return false;
        if (i < listGameFinishedDelay.Count - 1) PlayerPrefs.SetInt(CURRENT_DELAY_FINISHED, i + 1);
        ShowRateUs(andStoreUrl);
        return true;
    }

    private async Task AsyncLayoutFunctionButtons(CancellationToken ct)
    {
        await Frames.Next(ct);
        int distance = (int)(-anchorObject.AnchoredPosition.Y - -buttonInstagram.AnchoredPosition.Y);
        foreach (var b in new[] { buttonInstagram, buttonNext, buttonSave, buttonShare }) b.UpdateDistance(distance);
        pnlMessage.AnchoredPosition = new System.Numerics.Vector2(pnlMessage.AnchoredPosition.X, anchorObject.AnchoredPosition.Y - 250);
    }
}
