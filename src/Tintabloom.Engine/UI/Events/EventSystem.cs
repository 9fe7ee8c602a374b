using System.Numerics;
using Tintabloom.Engine.Input;

namespace Tintabloom.Engine.UI.Events;

/// <summary>
/// Routes touches to the UI tree: hit testing front to back, pointer down/up/click, drag begin/drag/end and
/// the wheel. A press that moves further than <see cref="DragThreshold"/> is a drag and never a click.
/// </summary>
public sealed class EventSystem
{
    private readonly Dictionary<int, PointerEvent> pointers = [];

    /// <summary>Distance in window pixels a press may move and still be a click.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>When false, no events are routed (input still updates).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pointers currently pressed.</summary>
    public IReadOnlyCollection<PointerEvent> Pressed => pointers.Values;

    /// <summary>True when some pressed pointer is dragging.</summary>
    public bool IsDragging => pointers.Values.Any(p => p.Dragging);

    /// <summary>The front-most node under a window point in a tree.</summary>
    public static Node? RaycastAt(Node root, Vector2 screen) => root.Raycast(screen);

    internal void Process(Node root, InputState input, double now)
    {
        if (!Enabled)
        {
            pointers.Clear();
            return;
        }
        foreach (var t in input.Touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    Press(root, t, now);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (pointers.TryGetValue(t.FingerId, out var p)) Move(p, t);
                    break;
                case TouchPhase.Ended:
                    if (pointers.Remove(t.FingerId, out var r)) Release(root, r, t);
                    break;
            }
        }
        if (input.Wheel != Vector2.Zero)
        {
            var hit = root.Raycast(input.PointerPosition);
            var handler = hit?.FindHandler<IScrollHandler>();
            handler?.OnScroll(new PointerEvent { PointerId = -1, Position = input.PointerPosition, PressPosition = input.PointerPosition, ScrollDelta = input.Wheel, PressHit = hit });
        }
    }

    private void Press(Node root, Touch t, double now)
    {
        var hit = root.Raycast(t.Position);
        var e = new PointerEvent
        {
            PointerId = t.FingerId,
            Position = t.Position,
            PressPosition = t.Position,
            PressHit = hit,
            PressTime = now,
            DownHandler = hit?.FindHandler<IPointerDownHandler>(),
            UpHandler = hit?.FindHandler<IPointerUpHandler>(),
            ClickHandler = hit?.FindHandler<IPointerClickHandler>(),
            DragHandler = hit?.FindHandler<IDragHandler>(),
        };
        pointers[t.FingerId] = e;
        if (Alive(e.DownHandler)) e.DownHandler!.OnPointerDown(e);
    }

    private void Move(PointerEvent e, Touch t)
    {
        e.Delta = t.DeltaPosition;
        e.Position = t.Position;
        if (!e.Dragging && Vector2.Distance(e.Position, e.PressPosition) > DragThreshold)
        {
            e.EligibleForClick = false;
            if (Alive(e.DragHandler))
            {
                e.Dragging = true;
                (e.DragHandler as IBeginDragHandler)?.OnBeginDrag(e);
            }
        }
        if (e.Dragging && e.Delta != Vector2.Zero && Alive(e.DragHandler)) e.DragHandler!.OnDrag(e);
    }

    private static void Release(Node root, PointerEvent e, Touch t)
    {
        e.Delta = Vector2.Zero;
        e.Position = t.Position;
        if (Alive(e.UpHandler)) e.UpHandler!.OnPointerUp(e);
        if (e.EligibleForClick && Alive(e.ClickHandler))
        {
            var releaseHit = root.Raycast(e.Position);
            if (releaseHit?.FindHandler<IPointerClickHandler>() == e.ClickHandler) e.ClickHandler!.OnPointerClick(e);
        }
        if (e.Dragging && e.DragHandler is IEndDragHandler end && Alive(e.DragHandler)) end.OnEndDrag(e);
    }

    private static bool Alive(object? handler) => handler != null && (handler is not Node n || n.ActiveInHierarchy);
}
