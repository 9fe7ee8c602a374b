using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.UI;
using Tintabloom.Engine.UI.Events;

namespace Tintabloom.Menu;

/// <summary>The grid's scroll view: a wheel notch gives the content a push that glides out with the view's inertia.</summary>
public sealed class GridScrollRect : ScrollRect, IScrollHandler
{
    /// <summary>Speed (units per second) one wheel notch adds.</summary>
    public float wheelImpulse = 900f;

    /// <summary>Fastest the wheel can make the content go.</summary>
    public float maxWheelSpeed = 6000f;

    /// <summary>Runs after the view moved the content this frame (the grid moves its window of cells then).</summary>
    public Action<FrameTime>? Moved;

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time)
    {
        base.OnUpdate(time);
        Moved?.Invoke(time);
    }

    /// <summary>Pushes the content by a wheel turn (toward the end when the wheel turns toward the user).</summary>
    public new void OnScroll(PointerEvent e)
    {
        if (!IsInteractableInHierarchy || IsDragging) return;
        float d = MathF.Abs(e.ScrollDelta.Y) >= MathF.Abs(e.ScrollDelta.X) ? e.ScrollDelta.Y : -e.ScrollDelta.X;
        float v = Velocity.Y;
        // A turn against the glide stops it first, so a flick back is not eaten by the old speed.
        if (MathF.Sign(v) != MathF.Sign(d) && v != 0) v = 0;
        v = Math.Clamp(v + d * wheelImpulse, -maxWheelSpeed, maxWheelSpeed);
        Velocity = new Vector2(0, v);
    }
}
