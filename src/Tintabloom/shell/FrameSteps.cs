namespace Tintabloom.Shell;

/// <summary>Turns durations into whole numbers of frames for the per-frame fades.</summary>
public static class FrameSteps
{
    /// <summary>Frame length assumed when the measured one is zero or not a number (a paused or first frame).</summary>
    public const float FALLBACK_FRAME_SECONDS = 1f / 60f;

    /// <summary>The most frames a fade may take, so that a tiny frame time never makes it endless.</summary>
    public const int MAX_FRAMES = 100_000;

    /// <summary>Frames a fade of <paramref name="duration"/> takes at <paramref name="frameSeconds"/> per frame,
    /// rounded up; always at least 1, so the step 1 / count is finite and a fade shorter than a frame ends in one.</summary>
    public static int CountFor(float duration, float frameSeconds)
    {
        if (!(frameSeconds > 0) || float.IsInfinity(frameSeconds)) frameSeconds = FALLBACK_FRAME_SECONDS;
        if (!(duration > 0)) return 1;
        // A hair of slack so that 0.5 s at exactly 1/60 s is 30 frames, not 31.
        double frames = Math.Ceiling(duration / (double)frameSeconds - 1e-4);
        return (int)Math.Clamp(frames, 1, MAX_FRAMES);
    }
}
