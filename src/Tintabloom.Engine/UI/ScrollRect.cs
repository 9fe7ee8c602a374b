using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.UI.Events;

namespace Tintabloom.Engine.UI;

/// <summary>
/// A clipping viewport over a <see cref="Content"/> node that the pointer drags and the wheel scrolls, with
/// inertia after release and elastic edges. The content's anchored position is the scroll position.
/// </summary>
public partial class ScrollRect : Node, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 pointerStartLocal;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private bool dragging;
    private bool scrolling;

    /// <summary>Builds a viewport with an empty content node anchored to its top edge.</summary>
    public ScrollRect()
    {
        ClipChildren = true;
        content = new Node { Name = "Content", Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, 0) };
        Children.Add(content);
    }

    private Node content;

    /// <summary>The node that moves; put the scrolled items in it, or replace it (by a layout group, say).
    /// A replaced content node is destroyed.</summary>
    public Node Content
    {
        get => content;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == content) return;
            content.Destroy();
            content = value;
            Children.Insert(0, value);
            Velocity = Vector2.Zero;
        }
    }

    /// <summary>Scrolls sideways.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Scrolls up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Behaviour at the ends.</summary>
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Time the elastic edge takes to settle, in seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Keeps moving after release.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Current velocity of the content in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True while the pointer drags the content.</summary>
    public bool IsDragging => dragging;

    /// <summary>Raised when the content position changes, with the normalized position.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>Raised when a drag starts.</summary>
    public event Action? DragStarted;

    /// <summary>Raised when a drag ends.</summary>
    public event Action? DragEnded;

    /// <inheritdoc/>
    protected override bool DefaultRaycastTarget => true;

    /// <summary>Stops inertia and elastic motion at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>Scroll position as fractions: (0,0) shows the top-left end of the content, (1,1) the bottom-right.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (cMin, cMax) = ContentBounds(Vector2.Zero);
            var v = Rect;
            float nx = cMax.X - cMin.X <= v.Width ? 0 : (v.X - cMin.X) / (cMax.X - cMin.X - v.Width);
            float ny = cMax.Y - cMin.Y <= v.Height ? 0 : (v.Y - cMin.Y) / (cMax.Y - cMin.Y - v.Height);
            return new Vector2(nx, ny);
        }
        set
        {
            var (cMin, cMax) = ContentBounds(Vector2.Zero);
            var v = Rect;
            var p = Content.AnchoredPosition;
            if (cMax.X - cMin.X > v.Width) p.X += (cMin.X + (cMax.X - cMin.X - v.Width) * value.X) - v.X;
            if (cMax.Y - cMin.Y > v.Height) p.Y -= (cMin.Y + (cMax.Y - cMin.Y - v.Height) * value.Y) - v.Y;
            SetContentPosition(p);
        }
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEvent e)
    {
        if (!IsInteractableInHierarchy) return;
        // From the press point, so that the content stays under the finger despite the drag threshold.
        pointerStartLocal = ScreenToLocal(e.PressPosition);
        contentStart = Content.AnchoredPosition;
        dragging = true;
        Velocity = Vector2.Zero;
        DragStarted?.Invoke();
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEvent e)
    {
        if (!dragging) return;
        var local = ScreenToLocal(e.Position);
        var position = contentStart + (local - pointerStartLocal);
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, Rect.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, Rect.Height);
        }
        SetContentPosition(position);
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEvent e)
    {
        if (!dragging) return;
        dragging = false;
        DragEnded?.Invoke();
    }

    /// <inheritdoc/>
    public void OnScroll(PointerEvent e)
    {
        if (!IsInteractableInHierarchy) return;
        var d = e.ScrollDelta;
        // A vertical-only view also scrolls on a sideways wheel, and the reverse; turning the wheel
        // towards the user (or to the right) always moves on towards the end of the content.
        if (Vertical && !Horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) d = new Vector2(0, -d.X);
        if (Horizontal && !Vertical && MathF.Abs(d.Y) > MathF.Abs(d.X)) d = new Vector2(-d.Y, 0);
        var position = Content.AnchoredPosition + new Vector2(-d.X, d.Y) * ScrollSensitivity;
        if (MovementType == MovementType.Clamped) position += Offset(position - Content.AnchoredPosition);
        scrolling = true;
        SetContentPosition(position);
    }

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time)
    {
        float dt = time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var offset = Offset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    float smooth = Elasticity * (scrolling ? 3 : 1);
                    p = SmoothDamp(p, p + o, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; velocity.X = v; }
                else { position.Y = p; velocity.Y = v; }
            }
            Velocity = velocity;
            if (MovementType == MovementType.Clamped) position += Offset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (dragging && Inertia)
        {
            var fresh = (Content.AnchoredPosition - previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, fresh, Math.Min(1, dt * 10));
        }
        previousPosition = Content.AnchoredPosition;
        scrolling = false;
    }
}
