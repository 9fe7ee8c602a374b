namespace Tintabloom.Engine.Hosting;

/// <summary>
/// Decides when the window host may stop drawing. After every drawn frame it is told the frame's signature (a
/// hash of what was drawn) and whether there was input; once neither changed for <see cref="IdleAfterSeconds"/>
/// the host is idle: the last frame stays on screen and frames are drawn only when input arrives, a wait falls
/// due, work is posted to the main thread, or a heartbeat passes (which also notices changes nothing announced).
/// </summary>
public sealed class IdleGate
{
    private double lastActivity;
    private double lastFrame;
    private int lastSignature;
    private bool hasSignature;

    /// <summary>Seconds without change or input after which frames stop.</summary>
    public double IdleAfterSeconds { get; set; } = 1.0;

    /// <summary>Longest gap between frames while idle.</summary>
    public double HeartbeatSeconds { get; set; } = 1.0;

    /// <summary>Records a drawn frame at <paramref name="now"/> (seconds on any steady clock).</summary>
    public void FrameDrawn(double now, int signature, bool hadInput)
    {
        if (hadInput || !hasSignature || signature != lastSignature) lastActivity = now;
        lastSignature = signature;
        hasSignature = true;
        lastFrame = now;
    }

    /// <summary>Input (or a window event) arrived while idle: frames go on at once.</summary>
    public void Wake(double now) => lastActivity = now;

    /// <summary>True once nothing changed and no input came for <see cref="IdleAfterSeconds"/>.</summary>
    public bool IsIdle(double now) => hasSignature && now - lastActivity >= IdleAfterSeconds;

    /// <summary>While idle: whether a frame should be drawn now, given the seconds until the next wait is due as the
    /// host's clocks stood at the last frame (null when nothing waits); the clocks do not move between frames.</summary>
    public bool FrameDue(double now, double? secondsUntilDue) =>
        !IsIdle(now) || now - lastFrame >= HeartbeatSeconds || secondsUntilDue - (now - lastFrame) <= 0;
}
