using System.Diagnostics;
using System.Globalization;

namespace Tintabloom.Coloring;

/// <summary>
/// Times of the phases of one picture load, in milliseconds since the player picked the picture (or since the
/// load began, when that is unknown), for the log line that says the picture is open: where the wait goes when a
/// picture opens slowly.
/// </summary>
public sealed class LoadTimings(long pickedAt)
{
    private readonly long start = pickedAt != 0 ? pickedAt : Stopwatch.GetTimestamp();
    private readonly List<(string phase, double ms)> marks = new();

    /// <summary>Notes that a phase ended now.</summary>
    public void Mark(string phase) => marks.Add((phase, Stopwatch.GetElapsedTime(start).TotalMilliseconds));

    /// <summary>"phase at ms" for each phase, in order.</summary>
    public override string ToString() =>
        string.Join(", ", marks.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.phase} {m.ms:0}")));
}
