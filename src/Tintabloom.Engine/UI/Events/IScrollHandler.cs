namespace Tintabloom.Engine.UI.Events;

/// <summary>Receives a call when a pointer the wheel turns over this node.</summary>
public interface IScrollHandler
{
    /// <summary>Handles the event.</summary>
    void OnScroll(PointerEvent e);
}
