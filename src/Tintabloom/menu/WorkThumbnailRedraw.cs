using System.Diagnostics;
using Tintabloom.Coloring;
using Tintabloom.Coloring.Fill;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Engine.Scheduling;

namespace Tintabloom.Menu;

/// <summary>
/// Redraws the thumbnail of a work left on the coloring screen when the program was closed there, before the
/// catalogue loads. Files are read, decoded, composed and written on workers; the regions are painted on
/// the main thread, at most <see cref="totalPiecePerFrame"/> a frame and within <see cref="FrameBudgetMs"/>.
/// Whatever happens, the start-up goes on: a failure is logged, frees what it made and clears the request.
/// </summary>
public static class WorkThumbnailRedraw
{
    /// <summary>Regions painted per frame at most.</summary>
    public static int totalPiecePerFrame = 20;

    /// <summary>Painting time per frame after which the rest waits for the next frame, in milliseconds.</summary>
    public static double FrameBudgetMs = 6;

    /// <summary>Regions painted in each frame of the last redraw, in order.</summary>
    public static IReadOnlyList<int> LastBatchSizes { get; private set; } = [];

    /// <summary>Runs the redraw asked for by the preference keys, when they name a work (an id of 1 or more).</summary>
    public static Task<RedrawOutcome> AsyncRunPending(CancellationToken ct)
    {
        int id = PlayerPrefs.GetInt(GlobalConstant.REQUEST_DRAW_THUMB, -1);
        if (id < 1) return Task.FromResult(RedrawOutcome.NotRequested);
        return AsyncDrawWorkOnGameStart(id, PlayerPrefs.GetInt(GlobalConstant.REQUEST_DRAW_GAME_VERSION, -1), ct);
    }

    /// <summary>Redraws the finished-work image and the thumbnail of a work from its stored progress.</summary>
    public static async Task<RedrawOutcome> AsyncDrawWorkOnGameStart(int gameID, int gameVersion, CancellationToken ct)
    {
        await Frames.Next(ct);
        bool version2 = gameVersion == 2;
        var missing = RequiredFiles(gameID, version2).FirstOrDefault(name => !File.Exists(PersistentData.PathOf(name)));
        if (missing != null)
        {
            Log.Warn($"thumbnail redraw {gameID}: {missing} is missing; nothing is drawn");
            DeleteRequest();
            return RedrawOutcome.Missing;
        }
        RedrawWork? work = null;
        var outcome = RedrawOutcome.Failed;
        try
        {
            // The worker's result is awaited whatever the token says, so that what it made is always freed here.
            work = await Task.Run(() => RedrawWork.Load(gameID, version2), CancellationToken.None);
            if (work.pieces == null)
            {
                Log.Info($"thumbnail redraw {gameID}: the finished-pieces file is empty; the request stays");
                return RedrawOutcome.Empty;
            }
            ct.ThrowIfCancellationRequested();
            await Paint(work, ct);
            outcome = await Task.Run(work.Finish, CancellationToken.None) ? RedrawOutcome.Drawn : RedrawOutcome.Failed;
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return RedrawOutcome.Cancelled;
        }
        catch (Exception e)
        {
            Log.Error($"thumbnail redraw {gameID}: nothing is drawn", e);
            outcome = RedrawOutcome.Failed;
        }
        finally
        {
            work?.Dispose();
        }
        DeleteRequest();
        return outcome;
    }

    /// <summary>The local files a redraw reads: image, piece, map and finished pieces, and the origin image of version 2.</summary>
    public static IEnumerable<string> RequiredFiles(int gameID, bool version2)
    {
        yield return GameData.GetImageUrl(gameID);
        yield return GameData.GetPieceUrl(gameID);
        yield return GameData.GetMapUrl(gameID);
        yield return GameData.GetFinishedPieceUrl(gameID);
        if (version2) yield return GameData.GetOriginImage(gameID);
    }

    private static void DeleteRequest()
    {
        PlayerPrefs.DeleteKey(GlobalConstant.REQUEST_DRAW_THUMB);
        PlayerPrefs.DeleteKey(GlobalConstant.REQUEST_DRAW_GAME_VERSION);
    }

    /// <summary>Paints every finished region, yielding the frame after each batch.</summary>
    private static async Task Paint(RedrawWork work, CancellationToken ct)
    {
        int pieceProgress = 0, inFrame = 0;
        var batches = new List<int>();
        LastBatchSizes = batches;
        var frame = Stopwatch.StartNew();
        foreach (var step in work.Regions())
        {
            if (!work.PaintOne(step)) continue;
            inFrame++;
            pieceProgress = (pieceProgress + 1) % Math.Max(1, totalPiecePerFrame);
            if (pieceProgress != 0 && frame.Elapsed.TotalMilliseconds < FrameBudgetMs) continue;
            pieceProgress = 0;
            batches.Add(inFrame);
            inFrame = 0;
            await Frames.Next(ct);
            frame.Restart();
        }
        if (inFrame > 0) batches.Add(inFrame);
    }
}
