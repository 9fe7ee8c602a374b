using System.Numerics;

namespace Tintabloom.Coloring;

/// <summary>
/// Position and scale of the zoom view with its gestures and scripted moves, free of any UI tree so that
/// the arithmetic can be checked on its own. Positions are the offset of the picture's centre from its
/// parent's centre in parent units, y up; picture points are in picture units from its centre, y up.
/// </summary>
public sealed class ZoomViewState
{
    /// <summary>Relative scale change per pixel of finger spread change.</summary>
    public const float PINCH_SCALE_PER_PIXEL = 0.001f;

    /// <summary>Relative change a pinch frame must exceed to count as zooming (10 pixels of spread).</summary>
    public const float PINCH_DEAD_ZONE = 0.01f;

    /// <summary>Base scale; the upper zoom limit is <see cref="maxZoom"/> times it.</summary>
    public Vector3 initialScale = Vector3.One;

    /// <summary>Resting scale and lower zoom limit.</summary>
    public float defaultInitScale = 0.5f;

    /// <summary>Scale change per wheel notch.</summary>
    public float zoomSpeed = 0.1f;

    /// <summary>Upper zoom limit as a multiple of <see cref="initialScale"/>.</summary>
    public float maxZoom = 8f;

    /// <summary>Picture width in picture units.</summary>
    public int imageWidth = 2048;

    /// <summary>Picture height in picture units.</summary>
    public int imageHeight = 2048;

    /// <summary>Vertical offset of the resting position.</summary>
    public float restingPositionY;

    /// <summary>Offset of the picture's centre from the parent's centre (y up); z is carried along.</summary>
    public Vector3 position;

    /// <summary>Scale of the picture; x and y always equal.</summary>
    public Vector3 scale = Vector3.One;

    /// <summary>A recenter move is running.</summary>
    public bool requestCenterImage;

    /// <summary>A zoom-to-position move is running.</summary>
    public bool requestZoomToPosition;

    /// <summary>Goal scale of the zoom-to-position move.</summary>
    public float targetScale = 1f;

    /// <summary>Goal position of the zoom-to-position move.</summary>
    public Vector3 targetPosition;

    /// <summary>Per-frame x increment of the running move.</summary>
    public float stepMoveX;

    /// <summary>Per-frame y increment of the running move.</summary>
    public float stepMoveY;

    /// <summary>Per-frame scale increment of the running move.</summary>
    public float stepScale;

    /// <summary>Frames the running move has left; it lands exactly on its goal when this reaches 0.</summary>
    public int moveFramesLeft;

    /// <summary>True while either scripted move runs.</summary>
    public bool IsMoving => requestCenterImage || requestZoomToPosition;

    /// <summary>The largest allowed scale (x, y, z).</summary>
    public Vector3 MaxScale => maxZoom * initialScale;

    /// <summary>Frames a move of <paramref name="duration"/> seconds takes at <paramref name="frameDuration"/> seconds per frame; never below 1.</summary>
    public static int MoveFrameCount(float duration, float frameDuration)
    {
        // A zero or unknown frame time (first frame, paused clock) would give no frames or endless ones.
        if (!(frameDuration > 0)) return 1;
        double n = Math.Ceiling((double)duration / frameDuration);
        if (!double.IsFinite(n) || n < 1) return 1;
        return n >= int.MaxValue ? int.MaxValue : (int)n;
    }

    /// <summary>Clamps x and y to [<see cref="defaultInitScale"/>, max] and z to [<see cref="initialScale"/>.z, max].</summary>
    public Vector3 ClampDesiredScale(Vector3 desired)
    {
        var max = MaxScale;
        return new Vector3(
            Math.Clamp(desired.X, defaultInitScale, Math.Max(defaultInitScale, max.X)),
            Math.Clamp(desired.Y, defaultInitScale, Math.Max(defaultInitScale, max.Y)),
            Math.Clamp(desired.Z, initialScale.Z, Math.Max(initialScale.Z, max.Z)));
    }

    /// <summary>Puts the picture at the resting position and scale.</summary>
    public void ResetToRest()
    {
        scale = new Vector3(defaultInitScale, defaultInitScale, initialScale.Z);
        position = new Vector3(0, restingPositionY, 0);
    }

    /// <summary>The picture point (y up, from its centre) under a parent point (y up, from the parent's centre).</summary>
    public Vector2 ParentToPicture(Vector2 parentPoint) =>
        new((parentPoint.X - position.X) / scale.X, (parentPoint.Y - position.Y) / scale.Y);

    /// <summary>How far the picture's centre may be dragged from the parent's centre in a zone of <paramref name="zoneSize"/>.</summary>
    public Vector2 DragLimits(Vector2 zoneSize, float padding) => new(
        MathF.Abs((zoneSize.X - scale.X * imageWidth) / 2) + padding,
        MathF.Abs((zoneSize.Y - scale.Y * imageHeight) / 2) + padding);

    /// <summary>Pans by <paramref name="delta"/> (parent units, y up); a limit stops only movement that heads beyond it.</summary>
    public void DragBy(Vector2 delta, Vector2 zoneSize, float padding)
    {
        var limit = DragLimits(zoneSize, padding);
        position = new Vector3(ClampOutward(position.X, delta.X, limit.X), ClampOutward(position.Y, delta.Y, limit.Y), position.Z);
    }

    private static float ClampOutward(float value, float delta, float limit)
    {
        float v = value + delta;
        if (delta > 0 && v > limit) return limit;
        if (delta < 0 && v < -limit) return -limit;
        return v;
    }

    /// <summary>The relative scale change of a pinch frame from both fingers' positions and movements (pixels).</summary>
    public static float PinchChange(Vector2 p0, Vector2 p1, Vector2 d0, Vector2 d1) =>
        (Vector2.Distance(p0, p1) - Vector2.Distance(p0 - d0, p1 - d1)) * PINCH_SCALE_PER_PIXEL;

    /// <summary>Scales by the relative change <paramref name="change"/> about a picture point; false when spreading at the maximum changed nothing.</summary>
    public bool PinchBy(float change, Vector2 pivot)
    {
        var desired = ClampDesiredScale(scale + change * scale);
        if (change > 0 && desired.X <= scale.X) return false;
        ScaleAbout(desired, pivot);
        return true;
    }

    /// <summary>Applies one wheel movement about a picture point; the pan follows the clamped change of scale.</summary>
    public void ZoomBy(float wheelDelta, Vector2 pivot)
    {
        float d = wheelDelta * zoomSpeed;
        ScaleAbout(ClampDesiredScale(scale + new Vector3(d)), pivot);
    }

    // Keeps the picture point under the pivot where it is on screen.
    private void ScaleAbout(Vector3 newScale, Vector2 pivot)
    {
        var old = scale;
        scale = newScale;
        position = new Vector3(position.X - (newScale.X - old.X) * pivot.X, position.Y - (newScale.Y - old.Y) * pivot.Y, position.Z);
    }

    /// <summary>Stops any scripted move.</summary>
    public void CancelMoves()
    {
        requestCenterImage = false;
        requestZoomToPosition = false;
        moveFramesLeft = 0;
    }

    /// <summary>Stops a running zoom-to-position move and leaves a recenter move running.</summary>
    public void CancelZoomToPosition()
    {
        if (!requestZoomToPosition) return;
        requestZoomToPosition = false;
        moveFramesLeft = 0;
    }

    /// <summary>Starts the move back to the resting position and scale, replacing any running move.</summary>
    public void StartRecenter(float duration, float frameDuration)
    {
        CancelMoves();
        int n = MoveFrameCount(duration, frameDuration);
        stepMoveX = position.X / n;
        stepMoveY = (position.Y - restingPositionY) / n;
        stepScale = (scale.X - defaultInitScale) / n;
        moveFramesLeft = n;
        requestCenterImage = true;
    }

    /// <summary>Starts the move that brings picture point <paramref name="point"/> to the parent's centre at scale
    /// <paramref name="toScale"/> (never zooming out, never past the limits), replacing any running move.</summary>
    public void StartZoomToPosition(Vector3 point, float toScale, float duration, float frameDuration)
    {
        CancelMoves();
        bool zoomIn = toScale > scale.X;
        float s = zoomIn ? toScale : scale.X;
        targetScale = Math.Clamp(s, defaultInitScale, Math.Max(defaultInitScale, MaxScale.X));
        targetPosition = new Vector3(-point.X * targetScale, -point.Y * targetScale, position.Z);
        int n = MoveFrameCount(duration, frameDuration);
        stepMoveX = (targetPosition.X - position.X) / n;
        stepMoveY = (targetPosition.Y - position.Y) / n;
        stepScale = zoomIn ? (targetScale - scale.X) / n : 0f;
        moveFramesLeft = n;
        requestZoomToPosition = true;
    }

    /// <summary>Advances the running move by one frame.</summary>
    public ZoomMoveStep StepMove()
    {
        if (requestCenterImage) return StepRecenter();
        if (requestZoomToPosition) return StepZoom();
        return ZoomMoveStep.None;
    }

    private ZoomMoveStep StepRecenter()
    {
        float x = Toward(position.X, -stepMoveX, 0);
        float y = Toward(position.Y, -stepMoveY, restingPositionY);
        float s = Toward(scale.X, -stepScale, defaultInitScale);
        // The last frame lands exactly, whatever rounding the increments collected.
        if (--moveFramesLeft <= 0) (x, y, s) = (0, restingPositionY, defaultInitScale);
        position = new Vector3(x, y, position.Z);
        scale = new Vector3(s, s, scale.Z);
        if (x != 0 || y != restingPositionY || s != defaultInitScale) return ZoomMoveStep.Advanced;
        CancelMoves();
        return ZoomMoveStep.RecenterFinished;
    }

    private ZoomMoveStep StepZoom()
    {
        float x = Toward(position.X, stepMoveX, targetPosition.X);
        float y = Toward(position.Y, stepMoveY, targetPosition.Y);
        float s = Toward(scale.X, stepScale, targetScale);
        if (--moveFramesLeft <= 0) (x, y, s) = (targetPosition.X, targetPosition.Y, targetScale);
        scale = new Vector3(s, s, scale.Z);
        position = new Vector3(x, y, position.Z);
        if (x != targetPosition.X || y != targetPosition.Y || s != targetScale) return ZoomMoveStep.Advanced;
        CancelMoves();
        return ZoomMoveStep.ZoomFinished;
    }

    // Adds the step but never passes the goal in the step's direction.
    private static float Toward(float value, float step, float goal)
    {
        float v = value + step;
        if (step > 0 && v > goal) return goal;
        if (step < 0 && v < goal) return goal;
        return v;
    }
}
