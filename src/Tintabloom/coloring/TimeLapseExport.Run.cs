using Tintabloom.Coloring.Fill;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Platform;

namespace Tintabloom.Coloring;

public sealed partial class TimeLapseExport
{
    /// <summary>
    /// Makes the video on a worker thread. <see cref="TimeLapseResult.Done"/> only when the encoder exited with
    /// status 0 and left a non-empty file at <see cref="VideoPath"/>. Cancelling <paramref name="ct"/> (the
    /// screen was left, the window closed) kills the encoder and removes the file at once, on the cancelling
    /// thread, so nothing is left behind even when the process ends right after.
    /// </summary>
    public Task<TimeLapseResult> RunAsync(CancellationToken ct)
    {
        VideoPath = PersistentData.PathOf(Guid.NewGuid().ToString() + ".mp4");
        var path = VideoPath;
        return Task.Run(async () =>
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
            limit.CancelAfter(timeLimit);
            Mp4Encoder? encoder = null;
            var result = TimeLapseResult.Failed;
            try
            {
                result = await Encode(path, limit.Token, e => encoder = e).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever went wrong while reading, composing or writing, the export ends cleanly and says so.
                // A kill (cancel, time limit) shows up here as a cancellation or as a write into a closed pipe.
                if (ct.IsCancellationRequested) result = TimeLapseResult.Cancelled;
                else if (limit.IsCancellationRequested) Error = $"the export took longer than {timeLimit.TotalSeconds:0} s";
                else
                {
                    Error = $"{e.GetType().Name}: {e.Message}";
                    if (encoder is { HasExited: true } ended && ended.ErrorOutput.Length > 0) Error += $" (encoder: {ended.ErrorOutput})";
                }
            }
            finally
            {
                encoder?.Dispose();
                EncoderProcessId = null;
                if (result != TimeLapseResult.Done) TryDelete(path);
            }
            if (result == TimeLapseResult.Failed) Log.Error($"video of {record.itemID} failed: {Error}");
            return result;
        }, CancellationToken.None);
    }

    private async Task<TimeLapseResult> Encode(string path, CancellationToken ct, Action<Mp4Encoder> started)
    {
        // 1. The picture's own files: palette, line art and walls; for version 2 the code and origin images.
        var palette = PieceFile.Load(PersistentData.PathOf(record.GetPieceUrl()), record.version);
        var (art, walls) = GameController.ReadMap(record);
        Texture2D? code = null, origin = null, canvas = null;
        try
        {
            if (record.IsVersion2)
            {
                code = GameController.LoadCanvasImage(record.GetMapUrl());
                origin = GameController.LoadCanvasImage(record.GetOriginImage());
            }
            ct.ThrowIfCancellationRequested();

            // 2. The replay order and the frame plan.
            int regions = palette.colors.Sum(c => c.regions.Count);
            int perFrame = RegionsPerFrame(regions);
            var steps = GetUserPaintHistory(palette, pieces).Where(s => s.piece != null).ToList();
            if (steps.Count == 0) throw new InvalidDataException("no filled region to replay");
            Volatile.Write(ref totalFrames, FrameCount(steps.Count, perFrame));
            var composer = new TimeLapseFrameComposer(art, FRAME_SIZE);
            art.Destroy();
            canvas = new Texture2D(GameController.DEFAULT_IMAGE_SIZE, GameController.DEFAULT_IMAGE_SIZE);
            var cache = code == null ? null : RegionRunCache.FromCodeImage(code);

            // 3. The encoder, killed and its file removed the moment the export is cancelled or runs out of time.
            var encoder = Mp4Encoder.Start(path, FRAME_SIZE, FRAME_SIZE, FRAME_RATE, out var startError)
                ?? throw new IOException(startError ?? "the encoder did not start");
            started(encoder);
            EncoderProcessId = encoder.ProcessId;
            using var stop = ct.Register(() =>
            {
                encoder.Kill();
                TryDelete(path);
            });

            // 4. Replay: a frame after every full batch, and after a last partial one.
            int inBatch = 0;
            foreach (var step in steps)
            {
                ct.ThrowIfCancellationRequested();
                var seed = new Point(step.piece!.x, step.piece.y);
                if (code != null) FillColorUtil.BatchScanlineColorRegion(code, canvas, seed, step.region.GetColor().ToColor(), cache!);
                else FillColorUtil.ScanLineColorRegion(walls, canvas, seed, step.color, GameController.DEFAULT_IMAGE_SIZE);
                if (++inBatch < perFrame) continue;
                inBatch = 0;
                EmitFrame(encoder, composer, canvas, origin);
            }
            if (inBatch > 0) EmitFrame(encoder, composer, canvas, origin);
            for (int i = 0; i < HOLD_FRAMES; i++)
            {
                ct.ThrowIfCancellationRequested();
                encoder.WriteFrame(composer.Frame);
                Interlocked.Increment(ref framesDone);
            }

            // 5. Done only on status 0 and a file with something in it.
            var exit = await encoder.FinishAsync(timeLimit, ct).ConfigureAwait(false);
            ct.ThrowIfCancellationRequested();
            if (exit != 0)
            {
                Error = exit == null ? "the encoder was stopped" : $"the encoder exited with status {exit}: {encoder.ErrorOutput}";
                return TimeLapseResult.Failed;
            }
            if (!File.Exists(path) || new FileInfo(path).Length == 0)
            {
                Error = "the encoder wrote no video";
                return TimeLapseResult.Failed;
            }
            return TimeLapseResult.Done;
        }
        finally
        {
            art.Destroy();
            code?.Destroy();
            origin?.Destroy();
            canvas?.Destroy();
        }
    }

    private void EmitFrame(Mp4Encoder encoder, TimeLapseFrameComposer composer, Texture2D canvas, Texture2D? origin)
    {
        var frame = composer.Compose(canvas, origin);
        frameComposed?.Invoke(FramesDone + 1);
        encoder.WriteFrame(frame);
        Interlocked.Increment(ref framesDone);
    }
}
