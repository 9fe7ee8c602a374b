namespace Tintabloom.Coloring;

/// <summary>How a time-lapse export ended.</summary>
public enum TimeLapseResult
{
    /// <summary>The video file is complete.</summary>
    Done,

    /// <summary>Something failed; nothing is left behind.</summary>
    Failed,

    /// <summary>The screen was left or the window closed; nothing is left behind.</summary>
    Cancelled,
}
