using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Input;
using Tintabloom.Engine.UI;
using Tintabloom.Engine.UI.Events;

namespace Tintabloom.Coloring;

/// <summary>
/// The view holding the picture: one finger pans it, two pinch it, the wheel zooms toward the pointer, and it
/// runs the recenter and zoom-to-position moves. It is anchored at its parent's centre; its position is kept
/// y up (the picture's own convention) and written to the node y down. Reports go to <see cref="gameController"/>.
/// </summary>
public sealed partial class UIZoomImage : Node, IScrollHandler, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Vertical resting offset of the picture's centre (y up), recomputed when the view starts.</summary>
    public static int OFFSET_POSITION_Y;

    /// <summary>How far, in parent units, the picture may be dragged beyond its edge.</summary>
    public static int DRAG_PADDING = 300;

    /// <summary>Fixed part of the resting offset.</summary>
    public static int OFFSET_FROM_BUTTON_CONTROL = 65;

    /// <summary>Consecutive still frames that end a pinch.</summary>
    public static int TOTAL_FRAME_DELAY = 3;

    private bool started;

    /// <summary>Creates the view, 2048 x 2048 at its parent's centre.</summary>
    public UIZoomImage()
    {
        Anchor = Anchors.Center;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(View.imageWidth, View.imageHeight);
        Apply();
    }

    /// <summary>The position, scale and move arithmetic behind the view.</summary>
    public ZoomViewState View { get; } = new();

    /// <summary>Base scale; the upper zoom limit is <see cref="maxZoom"/> times it.</summary>
    public Vector3 initialScale { get => View.initialScale; set => View.initialScale = value; }

    /// <summary>Resting scale and lower zoom limit (0.6 on a tablet).</summary>
    public float defaultInitScale { get => View.defaultInitScale; set => View.defaultInitScale = value; }

    /// <summary>Scale change per wheel notch.</summary>
    public float zoomSpeed { get => View.zoomSpeed; set => View.zoomSpeed = value; }

    /// <summary>Upper zoom limit as a multiple of <see cref="initialScale"/>.</summary>
    public float maxZoom { get => View.maxZoom; set => View.maxZoom = value; }

    /// <summary>The resting scale before any fitting, on a phone-shaped and a tablet-shaped window.</summary>
    public float phoneInitScale = 0.5f, tabletInitScale = 0.6f;

    /// <summary>Seconds the recenter move takes.</summary>
    public float recenterDuration = 0.3f;

    /// <summary>Seconds the zoom-to-position move takes.</summary>
    public float zoomDuration = 0.5f;

    /// <summary>Area in which fingers are accepted; its size bounds the pan (the parent when unset).</summary>
    public Node? touchZone;

    /// <summary>The number-label layer, a sibling kept at the picture's position.</summary>
    public Node? textLayer;

    /// <summary>Listener of the view's reports; each report is skipped while it is unset.</summary>
    public IGameController? gameController;

    /// <summary>Picture width in local units.</summary>
    public int imageWidth { get => View.imageWidth; set { View.imageWidth = value; SizeDelta = new Vector2(value, View.imageHeight); } }

    /// <summary>Picture height in local units.</summary>
    public int imageHeight { get => View.imageHeight; set { View.imageHeight = value; SizeDelta = new Vector2(View.imageWidth, value); } }

    /// <summary>Gestures, wheel and zoom keys are processed only while set.</summary>
    public bool enableTouchListener = true;

    /// <summary>A recenter move is running.</summary>
    public bool requestCenterImage => View.requestCenterImage;

    /// <summary>A zoom-to-position move is running.</summary>
    public bool requestZoomToPosition => View.requestZoomToPosition;

    /// <summary>Goal scale of the zoom-to-position move.</summary>
    public float targetScale => View.targetScale;

    /// <summary>Goal position of the zoom-to-position move (y up).</summary>
    public Vector3 targetPosition => View.targetPosition;

    /// <summary>Per-frame x increment of the running move.</summary>
    public float stepMoveX => View.stepMoveX;

    /// <summary>Per-frame y increment of the running move.</summary>
    public float stepMoveY => View.stepMoveY;

    /// <summary>Per-frame scale increment of the running move.</summary>
    public float stepScale => View.stepScale;

    /// <summary>Run once when a recenter move completes; forgotten when another move replaces it.</summary>
    public Action? recenterFinishedCallback;

    /// <summary>The picture's position (offset of its centre from the parent's centre, y up).</summary>
    public Vector3 LocalPosition => View.position;

    /// <summary>The picture's current scale (x).</summary>
    public float CurrentScale => View.scale.X;

    /// <inheritdoc/>
    protected override bool DefaultRaycastTarget => true;

    private static GameHost? Host => GameHost.CurrentOrNull;

    private static float LastFrameDuration => Host?.Time.UnscaledDeltaTime ?? 0f;

    /// <summary>Runs the view's start: enables touches, sets the picture size, picks the tablet scale and
    /// computes <see cref="OFFSET_POSITION_Y"/> from the bottom of the safe area.</summary>
    public void Start()
    {
        started = true;
        enableTouchListener = true;
        imageWidth = imageHeight = 2048;
        int referenceWidth = 1080;
        // Computed from the base every time, so that a window that changed shape does not keep an old fit.
        defaultInitScale = phoneInitScale;
        if (Util.IsTablet())
        {
            defaultInitScale = tabletInitScale;
            referenceWidth = 1536;
        }
        int v = 0;
        if (Host?.ScreenInfo is { Width: > 0 } info)
        {
            float bottomInset = info.Height - info.SafeArea.YMax;
            v = (int)(referenceWidth * bottomInset / info.Width);
        }
        OFFSET_POSITION_Y = (0 - v) / 2 - OFFSET_FROM_BUTTON_CONTROL;
        View.restingPositionY = OFFSET_POSITION_Y;
    }

    /// <summary>Lets fingers, the wheel and the zoom keys move the picture.</summary>
    public void EnableTouchListener() => enableTouchListener = true;

    /// <summary>Ignores fingers, the wheel and the zoom keys; running moves still complete and clicks still pass.</summary>
    public void DisableTouchListener() => enableTouchListener = false;

    /// <summary>Logs the resting scale and puts the picture at the resting position and scale.</summary>
    public void ResetPosition()
    {
        Log.Info("DEFAULT INIT SCALE : " + defaultInitScale);
        ResetToInitialScale();
    }

    /// <summary>Puts the picture at the resting position and scale.</summary>
    public void ResetToInitialScale()
    {
        View.restingPositionY = OFFSET_POSITION_Y;
        View.ResetToRest();
        Apply();
    }

    /// <summary>True when the picture sits at its resting position and scale with no move running.</summary>
    public bool IsAtRest =>
        !View.IsMoving && MathF.Abs(View.scale.X - defaultInitScale) < 1e-4f &&
        MathF.Abs(View.position.X) < 0.5f && MathF.Abs(View.position.Y - OFFSET_POSITION_Y) < 0.5f;

    /// <summary>Brings the scale back inside the zoom limits (after they changed) about the parent's centre.</summary>
    public void ClampToLimits()
    {
        var clamped = View.ClampDesiredScale(View.scale);
        if (clamped == View.scale) return;
        float k = clamped.X / View.scale.X;
        View.scale = clamped;
        View.position = new Vector3(View.position.X * k, View.position.Y * k, View.position.Z);
        Apply();
        gameController?.OnZoomChanged(CurrentScale);
    }

    /// <summary>Moves the picture by <paramref name="delta"/> (parent units, y up) at once: its parent moved under it.</summary>
    public void ShiftBy(Vector2 delta)
    {
        View.position += new Vector3(delta, 0);
        Apply();
    }

    /// <summary>Starts the move back to the resting position and scale.</summary>
    public void RecenterImage()
    {
        View.restingPositionY = OFFSET_POSITION_Y;
        View.StartRecenter(recenterDuration, LastFrameDuration);
    }

    /// <summary>Starts the move back to rest and runs <paramref name="callback"/> once when it completes.</summary>
    public void RecenterImage(Action? callback)
    {
        recenterFinishedCallback = callback;
        RecenterImage();
    }

    /// <summary>Starts the move that brings picture point <paramref name="localPosition"/> (from the centre, y up) to
    /// the parent's centre at <paramref name="scale"/>; it never zooms out.</summary>
    public void ZoomToPosition(Vector3 localPosition, float scale)
    {
        if (View.requestCenterImage) recenterFinishedCallback = null;
        View.StartZoomToPosition(localPosition, scale, zoomDuration, LastFrameDuration);
    }

    /// <summary>Left empty: label updates come from the controller.</summary>
    public void UpdateNumber() { }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEvent e) { }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEvent e) { }

    /// <summary>Forwards a click to the controller, whatever the touch listener's state, unless Space was held to pan.</summary>
    public void OnPointerClick(PointerEvent e)
    {
        if (panKeyDuringPress || (Host?.Input.GetKey(Key.Space) ?? false)) return;
        gameController?.OnClicked(e);
    }

    /// <summary>Zooms toward the pointer by the wheel's movement; cancels a running zoom-to-position move.</summary>
    public void OnScroll(PointerEvent e)
    {
        if (!enableTouchListener) return;
        WheelZoom(e.ScrollDelta.Y, e.Position);
    }

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time)
    {
        if (!started) Start();
        var input = Host?.Input;
        if (input != null) TrackPanKey(input);
        if (input != null && enableTouchListener) HandleZoomKeys(input);
        var step = View.StepMove();
        if (step != ZoomMoveStep.None)
        {
            Apply();
            gameController?.OnZoomChanged(CurrentScale);
            if (step == ZoomMoveStep.RecenterFinished) RunRecenterCallback();
            return;
        }
        if (enableTouchListener && input != null) ProcessTouches(input.Touches);
    }

    private void RunRecenterCallback()
    {
        var callback = recenterFinishedCallback;
        recenterFinishedCallback = null;
        callback?.Invoke();
    }

    private void WheelZoom(float delta, Vector2 screen)
    {
        if (delta == 0) return;
        if (View.requestZoomToPosition) View.CancelZoomToPosition();
        View.ZoomBy(delta, PictureAt(screen));
        Apply();
        gameController?.OnZoomChanged(CurrentScale);
    }

    // Writes the state to the node (y down) and keeps the number layer on the picture.
    private void Apply()
    {
        AnchoredPosition = new Vector2(View.position.X, -View.position.Y);
        LocalScale = new Vector2(View.scale.X, View.scale.Y);
        if (textLayer != null) textLayer.AnchoredPosition = AnchoredPosition;
    }

    /// <summary>A window point in the parent's space: from the parent's centre, y up, in parent units.</summary>
    public Vector2 ParentPointAt(Vector2 screen)
    {
        if (Parent == null) return new Vector2(screen.X, -screen.Y);
        var local = Parent.ScreenToLocal(screen);
        var centre = Parent.Rect.Center;
        return new Vector2(local.X - centre.X, centre.Y - local.Y);
    }

    /// <summary>The picture point (from its centre, y up) under a window point, from the current state.</summary>
    public Vector2 PictureAt(Vector2 screen) => View.ParentToPicture(ParentPointAt(screen));
}
