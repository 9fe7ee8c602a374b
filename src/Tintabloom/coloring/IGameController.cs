using Tintabloom.Engine.UI.Events;

namespace Tintabloom.Coloring;

/// <summary>What the zoom view reports to the controller of its screen.</summary>
public interface IGameController
{
    /// <summary>The picture's scale changed: a pinch ended, a wheel step, or a frame of a scripted move.</summary>
    void OnZoomChanged(float scale);

    /// <summary>The event system reported a click (a press that stayed within the drag threshold) on the picture.</summary>
    void OnClicked(PointerEvent pointerEvent);

    /// <summary>A pinch started changing the scale.</summary>
    void OnStartZoom();

    /// <summary>A drag started (the zoom view itself never raises it).</summary>
    void OnStartDrag();

    /// <summary>A one-finger drag ended, at the given scale.</summary>
    void OnEndDrag(float scale);
}
