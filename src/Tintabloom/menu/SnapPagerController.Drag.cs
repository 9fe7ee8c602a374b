using Tintabloom.Engine.UI;
using Tintabloom.Engine.UI.Events;

namespace Tintabloom.Menu;

public sealed partial class SnapPagerController : IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Begins following the pointer (the mouse or a finger; ignored while a snap runs or without cards).</summary>
    public void OnBeginDrag(PointerEvent e)
    {
        if (e.PointerId < 0 || pageItems.Count == 0 || m_CenterProgress) return;
        m_Dragging = true;
        m_PointerStartLocalCursor = ScreenToLocal(e.Position).X;
    }

    /// <summary>Moves the strip with the pointer; past <see cref="MAX_DRAG_DISTANCE"/> it snaps at once and the drag is over.</summary>
    public void OnDrag(PointerEvent e)
    {
        if (!m_Dragging) return;
        float local = ScreenToLocal(e.Position).X;
        float d = local - m_PointerStartLocalCursor;
        float offset = centerX + StripX + d;
        if (Math.Abs(offset) > MAX_DRAG_DISTANCE)
        {
            m_Dragging = false;
            AsyncCenterPage(offset);
            return;
        }
        m_Content.AnchoredPosition = new System.Numerics.Vector2(StripX + d, m_Content.AnchoredPosition.Y);
        m_PointerStartLocalCursor = local;
    }

    /// <summary>Snaps to a neighbour or back, by how far the strip was dragged; a release outside the pager leaves it until the next advance.</summary>
    public void OnEndDrag(PointerEvent e)
    {
        if (!m_Dragging) return;
        m_Dragging = false;
        if (!ContainsScreenPoint(e.Position)) return;
        float offset = centerX + StripX;
        if (Math.Abs(offset) > MAX_MOVE_DISTANCE) AsyncCenterPage(offset);
        else AsyncRecenterPage();
    }

    /// <summary>A sideways wheel pages; an upright one goes on to whatever scrolls beneath.</summary>
    public void OnScroll(PointerEvent e)
    {
        var delta = e.ScrollDelta;
        if (Math.Abs(delta.X) > Math.Abs(delta.Y))
        {
            if (!m_Dragging && !m_CenterProgress) AsyncCenterPage(delta.X > 0 ? -1 : 1);
            return;
        }
        Parent?.FindHandler<IScrollHandler>()?.OnScroll(e);
    }
}
