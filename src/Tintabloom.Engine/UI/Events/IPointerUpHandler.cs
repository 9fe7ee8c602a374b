namespace Tintabloom.Engine.UI.Events;

/// <summary>Receives a call when a pointer released after being pressed over this node.</summary>
public interface IPointerUpHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerUp(PointerEvent e);
}
