/*
 * Measures saving a finished picture as a video through the coloring screen's own button handlers.
 * For each grid size Run exports once to warm up and three times for the figures. Export writes a
 * file that marks the regions as filled, opens the screen, waits for the finish panel and only
 * then starts the clock and asks for the video. While the calling thread steps the host, a task
 * samples the encoder's memory; /proc supplies the memory figures and ffprobe counts the frames of
 * the saved file.
 */
using System.Diagnostics;
using System.Globalization;
using Tintabloom.Coloring;
using Tintabloom.Content.Server;
using Tintabloom.Data;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Platform;
using Tintabloom.Engine.Prefs;
using Tintabloom.Shell;

namespace Tintabloom.Bench;

/// <summary>
/// The time-lapse export of a finished picture on the coloring screen (headless host, real ffmpeg): wall time
/// from the video choice to the saved file, frames, file size, and the resident memory of this process before
/// and at its peak during the export (the encoder's own memory is sampled apart). Pictures of 1,024 and 3,136
/// regions, every region filled in a shuffled order. Run with: bench/run video.
/// </summary>
public static class ExportBench
{
    private sealed class Stand : Engine.Core.Screen { }

    /// <summary>Runs both exports and prints one line each.</summary>
    public static void Run()
    {
        if (!Mp4Encoder.IsAvailable)
        {
            Console.WriteLine("video: ffmpeg is not installed; nothing measured");
            return;
        }
        using var game = new BenchGame();
        // Inside the data directory, so the videos go when the game is disposed.
        Gallery.VideosFolder = Path.Combine(game.data, "Videos");
        foreach (var (id, cell) in new[] { (31, 64), (32, 37) })
        {
            var record = ColoringScreenBench.WriteGrid(game.tree, id, cell);
            // The first run also downloads the picture and warms the code paths; three more are measured.
            Export(record);
            // ToList runs the three exports once, here. After sorting by time, index 1 is the
            // median run, and its frames, size and memory are printed with it; the largest rise
            // and the encoder peak are taken over the three runs.
            var runs = Enumerable.Range(0, 3).Select(_ => Export(record)).OrderBy(r => r.seconds).ToList();
            var m = runs[1];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"video of {m.regions:n0} regions: median {m.seconds:F2} s from the choice to the saved file (min {runs[0].seconds:F2}, max {runs[2].seconds:F2}), {m.frames} frames (ffprobe counts {m.probed}; {TimeLapseExport.RegionsPerFrame(m.regions)} regions a frame), {m.bytes / 1024.0:F0} KB; game process resident {m.before / 1024.0:F0} MB before, peak {m.peak / 1024.0:F0} MB during (largest rise over the runs {runs.Max(r => r.peak - r.before) / 1024.0:F0} MB); encoder peak {runs.Max(r => r.encoderPeak) / 1024.0:F0} MB"));
        }
    }

    private static (int regions, double seconds, int frames, string probed, long bytes, long before, long peak, long encoderPeak) Export(GameData record)
    {
        WriteFinished(record);
        GlobalGameState.pickedItem = record.Clone();
        GlobalGameState.requestReplay = false;
        var host = new HeadlessHost(540, 960);
        host.Screens.Register(0, () => new Stand());
        var screen = new GameController();
        host.Screens.Show(() => screen);
        Until(host, () => screen.finishPanelShown, 60, "the finish panel did not show");
        // Each export starts with an empty video folder.
        foreach (var old in Directory.Exists(Gallery.VideosFolder) ? Directory.GetFiles(Gallery.VideosFolder) : []) File.Delete(old);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The order matters: the present size is read, then the peak is reset, so that the VmHWM
        // read after the export covers the export and not the opening of the picture.
        long before = Resident("VmRSS");
        ResetPeak();
        long encoderPeak = 0;
        using var sampling = new CancellationTokenSource();
        var sampler = Task.Run(() =>
        {
            while (!sampling.IsCancellationRequested)
            {
                // The id is null while there is no encoder process, and the pattern then skips the
                // sample. Sampling every 5 ms can miss a shorter spike.
                if (screen.videoExport?.EncoderProcessId is int pid) encoderPeak = Math.Max(encoderPeak, Resident("VmRSS", pid));
                Thread.Sleep(5);
            }
        });
        var wall = Stopwatch.StartNew();
        screen.OnButtonSaveClicked();
        screen.OnButtonSaveVideoClicked();
        // Ends on a saved path or on an error, so a failed export does not have to wait for the
        // 300-second limit; the missing path then throws below.
        Until(host, () => screen.lastVideoPath != null || screen.videoExport?.Error != null, 300, "the export did not end");
        wall.Stop();
        sampling.Cancel();
        // Waiting for the task makes its last write to encoderPeak visible before the value is
        // read.
        sampler.Wait();
        long peak = Resident("VmHWM");
        var video = screen.lastVideoPath ?? throw new InvalidOperationException("no video was saved: " + screen.videoExport?.Error);
        int regions = PieceCount(record);
        var result = (regions, wall.Elapsed.TotalSeconds, screen.videoExport!.TotalFrames, ProbeFrames(video), new FileInfo(video).Length, before, peak, encoderPeak);
        host.Shutdown();
        return result;
    }

    private static string ProbeFrames(string video)
    {
        var psi = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -count_frames ffprobe decodes the stream and counts, so the number is independent
        // of the TotalFrames that the export reports.
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-count_frames", "-show_entries", "stream=nb_read_frames", "-of", "csv=p=0", video }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            // Standard error is drained in the background; otherwise a full pipe could block
            // ffprobe while this thread waits for its output.
            _ = p.StandardError.ReadToEndAsync();
            var frames = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return frames;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "? (no ffprobe)";
        }
    }

    /// <summary>
    /// Steps the host on the calling thread until the condition holds. The condition is tested
    /// before the first step, and the 1 ms sleep after each step is part of the time an export
    /// takes.
    /// </summary>
    private static void Until(HeadlessHost host, Func<bool> done, double seconds, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException(what);
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Reads the local copy of the piece file, so WriteFinished must have put it in the data
    /// directory first.
    /// </summary>
    private static int PieceCount(GameData record) =>
        PieceFile.Load(PersistentData.PathOf(record.GetPieceUrl()), 1).colors.Sum(c => c.regions.Count);

    /// <summary>Every region of the grid filled, at its centre, in a shuffled (fixed) order: the user's order.</summary>
    private static void WriteFinished(GameData record)
    {
        var piecePath = PersistentData.PathOf(record.GetPieceUrl());
        var tree = ContentConfig.Resolve(record.pieceUrl)!;
        // The screen has not opened yet on the first export of a picture, so the file is fetched
        // here; later exports find it in place.
        if (!File.Exists(piecePath)) File.WriteAllBytes(piecePath, new HttpClient().GetByteArrayAsync(tree).GetAwaiter().GetResult());
        var regions = PieceFile.Load(piecePath, 1).colors.SelectMany(c => c.regions).ToList();
        var rng = new Random(7);
        // OrderBy draws one key per region, and the fixed seed repeats the same shuffle in each
        // export. The y of the centre is flipped: for a 2048 picture, a region at y 0 with height
        // 37 has its centre at 18 and is stored as 2029.
        var pieces = regions.OrderBy(_ => rng.Next())
            .Select(r => FinishedPiece.CreatePiece(r.index, r.x + r.width / 2, GameData.DEFAULT_IMAGE_SIZE - 1 - (r.y + r.height / 2)))
            .ToList();
        FinishedPieces.Write(PersistentData.PathOf(record.GetFinishedPieceUrl()), pieces);
    }

    /// <summary>A memory line of /proc/PID/status in KB (0 when it cannot be read).</summary>
    private static long Resident(string key, int? pid = null)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid?.ToString(CultureInfo.InvariantCulture) ?? "self"}/status"))
                if (line.StartsWith(key + ":", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(key.Length + 1).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        // A process that has ended also lands here, and a 0 cannot raise the sampled maximum.
        return 0;
    }

    // Writing 5 to clear_refs starts the peak resident size (VmHWM) again from the present size.
    private static void ResetPeak()
    {
        try
        {
            File.WriteAllText("/proc/self/clear_refs", "5");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.WriteLine($"(the peak could not be reset: {e.Message}; it covers the whole run)");
        }
    }
}
