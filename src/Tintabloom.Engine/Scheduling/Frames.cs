using Tintabloom.Engine.Hosting;

namespace Tintabloom.Engine.Scheduling;

/// <summary>Awaitable waits on the frame loop. Without a token, the token of the enclosing sequence is used,
/// so a wait inside a screen's sequence ends when the screen is left.</summary>
public static class Frames
{
    internal static readonly AsyncLocal<CancellationToken> Ambient = new();

    /// <summary>Resumes at the next frame.</summary>
    public static Task Next(CancellationToken ct = default) => GameHost.Current.Scheduler.NextFrame(Pick(ct));

    /// <summary>Resumes after <paramref name="frames"/> frames.</summary>
    public static async Task Count(int frames, CancellationToken ct = default)
    {
        for (int i = 0; i < frames; i++) await Next(ct);
    }

    /// <summary>Resumes after <paramref name="seconds"/> of scaled game time.</summary>
    public static Task Seconds(double seconds, CancellationToken ct = default) => GameHost.Current.Scheduler.Seconds(seconds, false, Pick(ct));

    /// <summary>Resumes after <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static Task RealSeconds(double seconds, CancellationToken ct = default) => GameHost.Current.Scheduler.Seconds(seconds, true, Pick(ct));

    /// <summary>Resumes at the first frame where <paramref name="condition"/> holds.</summary>
    public static async Task Until(Func<bool> condition, CancellationToken ct = default)
    {
        while (!condition()) await Next(ct);
    }

    private static CancellationToken Pick(CancellationToken ct) => ct.CanBeCanceled ? ct : Ambient.Value;
}
