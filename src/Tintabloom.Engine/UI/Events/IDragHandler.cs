namespace Tintabloom.Engine.UI.Events;

/// <summary>Receives a call when a pointer dragging moves.</summary>
public interface IDragHandler
{
    /// <summary>Handles the event.</summary>
    void OnDrag(PointerEvent e);
}
