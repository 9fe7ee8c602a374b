namespace Tintabloom.Engine.UI.Events;

/// <summary>Receives a call when a pointer pressed and released over this node without moving past the drag threshold.</summary>
public interface IPointerClickHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerClick(PointerEvent e);
}
