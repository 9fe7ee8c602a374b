using System.Numerics;

namespace Tintabloom.Coloring;

/// <summary>One finger known to the zoom view.</summary>
public sealed class TouchInfo
{
    /// <summary>The platform's finger id.</summary>
    public int touchID;

    /// <summary>The finger went down inside the touch zone; only accepted fingers move the picture.</summary>
    public bool accepted;

    /// <summary>Where the finger went down, in window pixels.</summary>
    public Vector2 startPosition;
}
