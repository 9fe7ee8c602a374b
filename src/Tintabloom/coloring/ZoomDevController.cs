using System.Numerics;
using Tintabloom.Engine;
using Tintabloom.Engine.UI;
using Tintabloom.Engine.UI.Events;

namespace Tintabloom.Coloring;

/// <summary>The listener of the zoom scene: logs what the view reports, shows it in a status line and keeps
/// marker labels on their picture points the way number labels follow the zoom.</summary>
public sealed class ZoomDevController : IGameController
{
    private readonly UIZoomImage view;
    private readonly Text status;
    private readonly List<(Text label, Vector2 point)> markers = [];
    private float scale;

    /// <summary>Creates the listener for a view and the status line it writes.</summary>
    public ZoomDevController(UIZoomImage view, Text status)
    {
        this.view = view;
        this.status = status;
        scale = view.CurrentScale;
    }

    /// <summary>Clicks reported so far.</summary>
    public int Clicks { get; private set; }

    /// <summary>Adds a marker label at a picture point (from its centre, y up) under the view's number layer.</summary>
    public void AddMarker(Text label, Vector2 picturePoint)
    {
        markers.Add((label, picturePoint));
        Place(label, picturePoint);
    }

    /// <inheritdoc/>
    public void OnZoomChanged(float newScale)
    {
        scale = newScale;
        foreach (var (label, point) in markers) Place(label, point);
        Show($"scale {newScale:0.00}");
    }

    /// <inheritdoc/>
    public void OnClicked(PointerEvent pointerEvent)
    {
        Clicks++;
        var p = view.PictureAt(pointerEvent.Position);
        int tx = (int)MathF.Floor(p.X + 1024), ty = (int)MathF.Floor(p.Y + 1024);
        Log.Info($"zoom scene: click {Clicks} at {pointerEvent.Position.X:0},{pointerEvent.Position.Y:0} = texel {tx},{ty}");
        Show($"click {Clicks}: texel {tx},{ty}");
    }

    /// <inheritdoc/>
    public void OnStartZoom() => Log.Info("zoom scene: pinch started");

    /// <inheritdoc/>
    public void OnStartDrag() { }

    /// <inheritdoc/>
    public void OnEndDrag(float endScale) => Show($"drag ended at scale {endScale:0.00}");

    private void Place(Text label, Vector2 point) => label.AnchoredPosition = new Vector2(point.X * scale, -point.Y * scale);

    private void Show(string what) => status.Value = $"{what}  ·  clicks {Clicks}";
}
