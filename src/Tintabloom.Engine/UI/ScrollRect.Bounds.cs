/*
 * Computes where the content lies in the viewport and how far it must move to fill it.
 * ContentBounds builds on ContentPivotInViewport, and Offset compares its result with the
 * viewport. Callers pass candidate minus current position as the delta, add the correction, and
 * only then store the position through SetContentPosition. RubberDelta and SmoothDamp shape the
 * elastic edge during and after a drag.
 */
using System.Numerics;

namespace Tintabloom.Engine.UI;

public partial class ScrollRect
{
    /// <summary>
    /// A disabled axis keeps its current coordinate, so callers may pass a full vector. The
    /// equality test keeps ValueChanged silent when nothing moved.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position == Content.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        ValueChanged?.Invoke(NormalizedPosition);
    }

    /// <summary>The content's rectangle in this viewport's local space after moving it by <paramref name="delta"/>,
    /// grown to the viewport's size when smaller (around the content's pivot).</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds(Vector2 delta)
    {
        var r = Content.Rect;
        var scale = Content.LocalScale;
        // The content's local space maps into ours by its scale and its pivot position.
        var pivotInViewport = ContentPivotInViewport() + delta;
        var min = pivotInViewport + r.Min * scale;
        var max = pivotInViewport + r.Max * scale;
        var view = Rect;
        var size = max - min;
        var excess = new Vector2(Math.Max(0, view.Width - size.X), Math.Max(0, view.Height - size.Y));
        // Content 300 wide in a 400-wide view with pivot 0.5 grows by 50 on each side.
        min -= excess * Content.Pivot;
        max += excess * (Vector2.One - Content.Pivot);
        return (min, max);
    }

    private Vector2 ContentPivotInViewport()
    {
        var v = Rect;
        var aMin = v.Min + v.Size * Content.AnchorMin;
        var aMax = v.Min + v.Size * Content.AnchorMax;
        return aMin + (aMax - aMin) * Content.Pivot + Content.AnchoredPosition;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to fill the viewport.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted) return Vector2.Zero;
        var (min, max) = ContentBounds(delta);
        var view = Rect;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // Content starting at 20 in a view starting at 0 gives -20.
            if (min.X > view.X) offset.X = view.X - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (min.Y > view.Y) offset.Y = view.Y - min.Y;
            else if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
        }
        return offset;
    }

    /// <summary>
    /// A 100-unit overshoot in a 1000-unit view yields about 52, and the result stays below the
    /// view size however far the pointer goes.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / Math.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Overshooting would make the edge bounce, so the output is pinned to the target, which
        // also zeroes the velocity. The division needs a positive dt, which OnUpdate ensures.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
