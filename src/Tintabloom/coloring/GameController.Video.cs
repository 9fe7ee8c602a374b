using System.Globalization;
using Tintabloom.Engine;
using Tintabloom.Engine.Platform;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Media;
using Tintabloom.Shell;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>Toast after a video save that went wrong.</summary>
    public const string MESSAGE_SAVE_VIDEO_ERROR = "SAVE VIDEO ERROR";

    /// <summary>Toast after a video was saved.</summary>
    public const string MESSAGE_SAVE_VIDEO_SUCCESS = "Your time-lapse video is saved!";

    /// <summary>How long a video export may take before it is given up.</summary>
    public TimeSpan videoTimeLimit = TimeSpan.FromMinutes(5);

    /// <summary>The export in progress (or the last one), for the progress line and for tests.</summary>
    public TimeLapseExport? videoExport;

    /// <summary>The video file of the export in progress.</summary>
    public string? cacheVideoUrl;

    /// <summary>Where the last video was saved or shared to, for the toast and for tests.</summary>
    public string? lastVideoPath;

    /// <summary>The video choice: makes the time-lapse behind the progress dialog, then saves or shares it.</summary>
    public void OnButtonSaveVideoClicked()
    {
        OnCancelMoreControl();
        SoundManager.PlayButtonClicked();
        if (!Mp4Encoder.IsAvailable)
        {
            Toast(MESSAGE_VIDEO_NEEDS_FFMPEG, 2f);
            return;
        }
        ShowProgress();
        _ = Run(Record, nameof(Record));
    }

    /// <summary>
    /// The export: replays the fills into the encoder on a worker while the progress dialog counts the frames,
    /// then saves or shares the video. Leaving the screen cancels it (the encoder is killed, its file removed).
    /// </summary>
    public async Task Record(CancellationToken ct)
    {
        await Frames.RealSeconds(0.3, ct);
        var record = currentGameData!;
        var export = new TimeLapseExport(record, listFinishedPiece) { timeLimit = videoTimeLimit };
        videoExport = export;
        var work = export.RunAsync(ct);
        cacheVideoUrl = export.VideoPath;
        while (!work.IsCompleted)
        {
            DialogManager.SetProgressText(string.Create(CultureInfo.InvariantCulture, $"Making your video {export.Progress * 100:0}%"));
            await Frames.Next(ct);
        }
        var result = await work;
        try
        {
            ct.ThrowIfCancellationRequested();
            if (result == TimeLapseResult.Done) await HandleEncodeMp4Success(export.VideoPath!, ct);
            else await HandleEncodeMp4Failed(ct);
        }
        finally
        {
            // The copy in the videos folder is the user's; the one in the data directory goes in every case.
            TimeLapseExport.TryDelete(export.VideoPath!);
        }
    }

    /// <summary>The video is made: save it into the videos folder or share it, then remove the temporary file.</summary>
    public async Task HandleEncodeMp4Success(string outVideoPath, CancellationToken ct)
    {
        DialogManager.SetProgressText(null);
        await Frames.Next(ct);
        if (requestSave)
        {
            if (!exporter.hasPermission() && !exporter.requestPermission())
            {
                CloseProgress();
                return;
            }
            var saved = await Task.Run(() => Gallery.CopyVideo(outVideoPath, Guid.NewGuid().ToString() + ".mp4"), CancellationToken.None);
            OnSaveVideoFinished(saved != null, saved ?? "");
            return;
        }
        var shared = await Task.Run(() => Gallery.CopyVideo(outVideoPath, "share_{0}.mp4"), CancellationToken.None);
        if (shared != null) ShareSheet.Announce(shared, exporter.shareTitle, exporter.shareContent);
        await Frames.Next(ct);
        CloseProgress();
        lastVideoPath = shared;
        if (shared == null)
        {
            Toast(MESSAGE_SAVE_VIDEO_ERROR, 5f);
            return;
        }
        Toast($"Video saved to {shared} (path copied)", 3f);
        if (!exporter.shareImage)
        {
            exporter.shareImage = true;
            CountShareForAchievements();
        }
    }

    /// <summary>The gallery's answer for a saved video.</summary>
    public void OnSaveVideoFinished(bool success, string path)
    {
        CloseProgress();
        lastVideoPath = success ? path : null;
        if (!success)
        {
            Toast(MESSAGE_SAVE_VIDEO_ERROR, 5f);
            return;
        }
        Toast($"{MESSAGE_SAVE_VIDEO_SUCCESS} Saved to {path}", 3f);
        if (!exporter.saveImage)
        {
            exporter.saveImage = true;
            CountSaveForAchievements();
        }
    }

    /// <summary>The export failed (it has removed its file and stopped the encoder): close the dialog and say so.</summary>
    public async Task HandleEncodeMp4Failed(CancellationToken ct)
    {
        DialogManager.SetProgressText(null);
        CloseProgress();
        await Frames.Next(ct);
        Log.Warn($"video: {videoExport?.Error ?? "failed"}");
        Toast(MESSAGE_GENERATE_VIDEO_ERROR, 2f);
    }
}
