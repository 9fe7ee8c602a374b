/*
 * Appends each reported value to a list or raises a counter, and does nothing else. Nothing is
 * ever cleared, so a test reads totals since construction; the order between different callbacks
 * is not kept.
 */
using Tintabloom.Coloring;
using Tintabloom.Engine.UI.Events;

namespace Tintabloom.Tests.Coloring.Zoom;

/// <summary>Counts and keeps what the zoom view reports.</summary>
public sealed class RecordingController : IGameController
{
    public readonly List<float> ZoomChanges = [];
    public readonly List<PointerEvent> Clicks = [];
    public readonly List<float> EndDrags = [];
    public int StartZooms;
    public int StartDrags;

    public void OnZoomChanged(float scale) => ZoomChanges.Add(scale);

    public void OnClicked(PointerEvent pointerEvent) => Clicks.Add(pointerEvent);

    public void OnStartZoom() => StartZooms++;

    public void OnStartDrag() => StartDrags++;

    public void OnEndDrag(float scale) => EndDrags.Add(scale);
}
