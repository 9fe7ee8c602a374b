namespace Tintabloom.Engine.UI.Events;

/// <summary>Receives a call when a pointer pressed over this node moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    /// <summary>Handles the event.</summary>
    void OnBeginDrag(PointerEvent e);
}
