using System.Numerics;

namespace Tintabloom.Engine.UI.Events;

/// <summary>The state of one pointer (finger or mouse) handed to event handlers; positions in window pixels.</summary>
public sealed class PointerEvent
{
    /// <summary>Finger id (0 is the mouse).</summary>
    public int PointerId { get; init; }

    /// <summary>Current position.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; init; }

    /// <summary>The node the press hit (front-most raycast target), if any.</summary>
    public Node? PressHit { get; init; }

    /// <summary>True once the pointer moved past the drag threshold.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>False once the press can no longer become a click.</summary>
    public bool EligibleForClick { get; internal set; } = true;

    /// <summary>Wheel movement, for scroll events.</summary>
    public Vector2 ScrollDelta { get; init; }

    /// <summary>Seconds (real time) when the press began.</summary>
    public double PressTime { get; init; }

    internal IPointerDownHandler? DownHandler;
    internal IPointerUpHandler? UpHandler;
    internal IPointerClickHandler? ClickHandler;
    internal IDragHandler? DragHandler;
}
