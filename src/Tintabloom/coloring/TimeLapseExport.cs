using System.Text.RegularExpressions;
using Tintabloom.Coloring.Fill;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Platform;

namespace Tintabloom.Coloring;

/// <summary>
/// One time-lapse export of a finished picture: replays the user's fills in their order on a blank canvas,
/// composes a 512 x 512 frame after every batch of regions and streams the frames into the MP4 encoder. The
/// work runs on a worker thread and reads only its own copies of the picture's files, so the screen may be
/// torn down meanwhile. Every failure ends with no video file and no encoder left running.
/// </summary>
public sealed partial class TimeLapseExport
{
    /// <summary>Frames per second of the video.</summary>
    public const int FRAME_RATE = 30;

    /// <summary>Frames the finished picture is held for at the end (1.5 s).</summary>
    public const int HOLD_FRAMES = 45;

    /// <summary>Frame width and height.</summary>
    public const int FRAME_SIZE = GameController.DEFAULT_GIF_IMAGE_SIZE;

    // Our own name for videos in the making: a GUID in its default form and ".mp4".
    private static readonly Regex ownVideoName = new("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}\\.mp4$", RegexOptions.CultureInvariant);

    private readonly GameData record;
    private readonly List<FinishedPiece> pieces;
    private int framesDone, totalFrames;

    /// <summary>An export of <paramref name="record"/> replaying <paramref name="finishedPieces"/> (copied).</summary>
    public TimeLapseExport(GameData record, IEnumerable<FinishedPiece> finishedPieces)
    {
        this.record = record;
        pieces = finishedPieces.ToList();
    }

    /// <summary>How long the whole export may take before it is stopped as a failure.</summary>
    public TimeSpan timeLimit = TimeSpan.FromMinutes(5);

    /// <summary>Called on the worker after each frame is composed, before it is encoded (diagnostics and tests).</summary>
    public Action<int>? frameComposed;

    /// <summary>The video file in the data directory while it is made ("{guid}.mp4"); set when the export starts.</summary>
    public string? VideoPath { get; private set; }

    /// <summary>Frames handed to the encoder so far.</summary>
    public int FramesDone => Volatile.Read(ref framesDone);

    /// <summary>Frames the video will have, once known (0 before).</summary>
    public int TotalFrames => Volatile.Read(ref totalFrames);

    /// <summary>From 0 to 1: how far the export is.</summary>
    public float Progress => TotalFrames == 0 ? 0f : Math.Clamp(FramesDone / (float)TotalFrames, 0f, 1f);

    /// <summary>The encoder's process id while it runs, else null (tests check that it is gone).</summary>
    public int? EncoderProcessId { get; private set; }

    /// <summary>Why the export failed, for the log.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Regions per video frame by the picture's region count. Pictures of 3,000 regions or more keep 30 per
    /// frame up to 5,999 and then n / 200 rounded up, so that no video runs much past 200 frames.
    /// </summary>
    public static int RegionsPerFrame(int regions) => regions switch
    {
        < 30 => 1,
        < 100 => 2,
        < 300 => 6,
        < 600 => 12,
        < 1000 => 15,
        < 1500 => 20,
        < 2000 => 25,
        < 6000 => 30,
        _ => (regions + 199) / 200,
    };

    /// <summary>Frames of a video replaying <paramref name="steps"/> regions at <paramref name="perFrame"/>, with the held end.</summary>
    public static int FrameCount(int steps, int perFrame) => (steps + perFrame - 1) / perFrame + HOLD_FRAMES;

    /// <summary>
    /// The replay order: every region of the palette (colour by colour) with its finished piece and that piece's
    /// place in the progress list, sorted by that place (stable). Regions without a piece have index 0 and no piece.
    /// </summary>
    public static List<PaintHistory> GetUserPaintHistory(ColorDataList colorDataList, IReadOnlyList<FinishedPiece> finished)
    {
        var position = new Dictionary<int, int>();
        for (int i = 0; i < finished.Count; i++) position.TryAdd(finished[i].index, i);
        var steps = new List<PaintHistory>();
        foreach (var color in colorDataList.colors)
        {
            var paint = color.GetColor();
            foreach (var region in color.regions)
            {
                var step = new PaintHistory { region = region, color = paint };
                if (position.TryGetValue(region.index, out var at))
                {
                    step.index = at;
                    step.piece = finished[at];
                }
                steps.Add(step);
            }
        }
        // OrderBy is stable.
        return steps.OrderBy(s => s.index).ToList();
    }

    /// <summary>
    /// Removes what an interrupted export left in the data directory: videos in the making ("{guid}.mp4") and
    /// the frame files and list of the old frame-by-frame export. Returns how many files went.
    /// </summary>
    public static int RemoveLeftovers()
    {
        int removed = 0;
        string dir = PersistentData.Path;
        if (!Directory.Exists(dir)) return 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(dir))
            {
                var name = Path.GetFileName(path);
                if (!ownVideoName.IsMatch(name) && name != "image_frames" && !IsOldFrameName(name)) continue;
                if (TryDelete(path)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"video: leftovers not removed: {e.Message}");
        }
        if (removed > 0) Log.Info($"video: removed {removed} leftover file(s) of an interrupted export");
        return removed;
    }

    private static bool IsOldFrameName(string name) =>
        name.StartsWith("video_", StringComparison.Ordinal) && name.EndsWith(".png", StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(6, name.Length - 10), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _);

    /// <summary>Deletes a file; false (after logging) when it could not be deleted.</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"video: could not delete {Path.GetFileName(path)}: {e.Message}");
            return false;
        }
    }
}
