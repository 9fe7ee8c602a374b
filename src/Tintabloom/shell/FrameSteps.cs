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

    /// <summary>Moves a fade one frame on: +1 when a fade in reached full opacity this frame, -1 when a fade
    /// out reached zero, 0 otherwise. A fade in wins over a fade out; each request ends when it arrives.</summary>
    public static int Advance(Engine.UI.CanvasGroup group, ref bool fadeIn, ref bool fadeOut, float step)
    {
        if (fadeIn)
        {
            group.Alpha += step;
            if (group.Alpha < 1f - 1e-4f) return 0;
            group.Alpha = 1;
            fadeIn = false;
            return 1;
        }
        if (fadeOut)
        {
            group.Alpha -= step;
            if (group.Alpha > 1e-4f) return 0;
            group.Alpha = 0;
            fadeOut = false;
            return -1;
        }
        return 0;
    }
}
