namespace Tintabloom.Engine.UI.Events;

/// <summary>Receives a call when a pointer dragging is released.</summary>
public interface IEndDragHandler
{
    /// <summary>Handles the event.</summary>
    void OnEndDrag(PointerEvent e);
}
