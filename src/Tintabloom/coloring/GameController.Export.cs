using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Platform;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Media;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>Toast after a save or share that wrote no file.</summary>
    public const string MESSAGE_SAVE_IMAGE_ERROR = "Oops... The image could not be saved!";

    /// <summary>The choice panel was opened by save (true) or share (false).</summary>
    public bool requestSave;

    /// <summary>Path of the last shared file, for the toast and for tests.</summary>
    public string? lastSharedPath;

    /// <summary>Writes the work's thumbnail; false (after logging) when it could not be made or written.</summary>
    public bool DrawWork()
    {
        var data = currentGameData;
        if (data == null || originMaskTexture == null) return false;
        var work = originMaskTexture;
        return WithLineArtPixels(art => WorkComposer.DrawWork(data, work, art, OriginPixels, maskRegionWithColorMat, combine2ImageMat));
    }

    /// <summary>The finish panel's save: the image-or-video choice, for the gallery.</summary>
    public void OnButtonSaveClicked()
    {
        if (navigationBusy) return;
        SoundManager.PlayButtonClicked();
        requestSave = true;
        ShowMoreControl();
    }

    /// <summary>The finish panel's share: the image-or-video choice, for sharing.</summary>
    public void OnButtonShareClicked()
    {
        if (navigationBusy) return;
        SoundManager.PlayButtonClicked();
        requestSave = false;
        ShowMoreControl();
    }

    /// <summary>The image choice: saves or shares the finished picture behind the progress dialog.</summary>
    public void OnButtonSaveImageClicked()
    {
        OnCancelMoreControl();
        SoundManager.PlayButtonClicked();
        ShowProgress();
        if (requestSave) _ = Run(ct => AsyncSavePicture(currentGameData!, ct), nameof(AsyncSavePicture));
        else _ = Run(AsyncSharePicture, nameof(AsyncSharePicture));
    }

    /// <summary>Saves the finished picture; success is told, and counted, only when the file was written.</summary>
    public async Task AsyncSavePicture(GameData record, CancellationToken ct)
    {
        await Frames.RealSeconds(0.5, ct);
        ConfigureExporter();
        Texture2D? canvas = await AsyncComposeCanvas(record, ct);
        SaveImageResult result;
        try
        {
            result = await exporter.SaveFinishedImage(record, () => ComposeFinishedImage(record, canvas), ct);
        }
        finally
        {
            canvas?.Destroy();
        }
        CloseProgress();
        await Frames.Next(ct);
        if (result == SaveImageResult.Saved) Toast($"{MESSAGE_SAVE_IMAGE_SUCCESS} Saved to {exporter.lastSavedPath}", 3f);
        else if (result == SaveImageResult.Failed) Toast(MESSAGE_SAVE_IMAGE_ERROR, 2f);
    }

    /// <summary>Shares the finished picture: the file is written, its path goes on the clipboard, and a toast says where.</summary>
    public async Task AsyncSharePicture(CancellationToken ct)
    {
        var record = currentGameData!;
        await Frames.RealSeconds(0.5, ct);
        ConfigureExporter();
        Texture2D? canvas = await AsyncComposeCanvas(record, ct);
        try
        {
            lastSharedPath = await exporter.ShareFinishedImage(record, () => ComposeFinishedImage(record, canvas), ct);
        }
        finally
        {
            canvas?.Destroy();
        }
        await Frames.Next(ct);
        CloseProgress();
        if (lastSharedPath != null) Toast($"Saved to {lastSharedPath} (path copied)", 3f);
        else Toast(MESSAGE_SAVE_IMAGE_ERROR, 2f);
    }

    private void ConfigureExporter()
    {
        exporter.contentBaseUrl = ContentConfig.BaseUrl;
        exporter.onSaveCounted ??= CountSaveForAchievements;
        exporter.onShareCounted ??= CountShareForAchievements;
    }

    // Without a list to count into (the server's achievements did not load, and none were kept) nothing is counted:
    // counting into an empty list would write an empty achievement file over the user's progress.
    private static void CountSaveForAchievements()
    {
        if (GlobalData.EnsureAchievements()) GlobalData.HandleSaveImage();
    }

    private static void CountShareForAchievements()
    {
        if (GlobalData.EnsureAchievements()) GlobalData.HandleShareImage();
    }

    /// <summary>
    /// Version 1: every region painted on a blank canvas, 50 regions a frame (null for version 2, which uses its origin image).
    /// </summary>
    private async Task<Texture2D?> AsyncComposeCanvas(GameData record, CancellationToken ct)
    {
        if (record.IsVersion2) return null;
        ColorDataList palette;
        try
        {
            palette = PieceFile.Load(PersistentData.PathOf(record.GetPieceUrl()), record.version);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            Log.Error($"finished image {record.itemID}: the piece file cannot be read", e);
            return null;
        }
        var canvas = NewBlankCanvas();
        int count = 0;
        foreach (var color in palette.colors)
        {
            var paint = color.GetColor();
            foreach (var r in color.regions)
            {
                var seed = new Coloring.Fill.Point(r.x + r.width / 2, DEFAULT_IMAGE_SIZE - 1 - (r.y + r.height / 2));
                Coloring.Fill.FillColorUtil.BatchFillColorExpandWidth(scanLineWallPixels, canvas, paint, seed);
                if (++count % REGIONS_PER_BUILD_FRAME == 0) await Frames.Next(ct);
            }
        }
        canvas.Apply();
        return canvas;
    }

    private Texture2D? ComposeFinishedImage(GameData record, Texture2D? canvas)
    {
        return WithLineArtPixels(art => WorkComposer.CreateFinishedImage(record, art, canvas, combine2ImageMat));
    }
}
