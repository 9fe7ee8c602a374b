namespace Tintabloom.Coloring;

/// <summary>What one frame of a scripted view move did.</summary>
public enum ZoomMoveStep
{
    /// <summary>No move is running.</summary>
    None,

    /// <summary>A move advanced and goes on.</summary>
    Advanced,

    /// <summary>The recenter move reached the resting position and scale this frame.</summary>
    RecenterFinished,

    /// <summary>The zoom-to-position move reached its target this frame.</summary>
    ZoomFinished,
}
