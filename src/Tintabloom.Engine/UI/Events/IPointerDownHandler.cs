namespace Tintabloom.Engine.UI.Events;

/// <summary>Receives a call when a pointer pressed over this node.</summary>
public interface IPointerDownHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerDown(PointerEvent e);
}
