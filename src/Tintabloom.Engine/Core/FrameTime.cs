namespace Tintabloom.Engine.Core;

/// <summary>The clocks of one host: scaled game time, unscaled real time and the frame counter.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds of scaled time the last frame took.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time the last frame took, independent of <see cref="TimeScale"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of game time; 0 pauses scaled waits and scaled tweens.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the host started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Moves both clocks on by time that passed without frames (the window host idling), so that timed
    /// waits stay true to the wall clock; the frame counter and the last frame's deltas are left alone.</summary>
    internal void Skip(double realSeconds)
    {
        if (!(realSeconds > 0) || double.IsInfinity(realSeconds)) return;
        RealTime += realSeconds;
        Time += realSeconds * Math.Max(0f, TimeScale);
    }

    internal void Advance(float realDelta)
    {
        if (!(realDelta >= 0f)) realDelta = 0f;
        // A stall (debugger, window drag) must not make every timer fire at once.
        realDelta = Math.Min(realDelta, 0.25f);
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * Math.Max(0f, TimeScale);
        Time += DeltaTime;
        RealTime += realDelta;
        FrameCount++;
    }
}
