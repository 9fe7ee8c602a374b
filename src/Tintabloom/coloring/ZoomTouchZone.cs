using Tintabloom.Engine.UI;
using Tintabloom.Engine.UI.Events;

namespace Tintabloom.Coloring;

/// <summary>The picture's view area: the wheel zooms wherever the pointer is over it, not only over the picture itself.</summary>
public sealed class ZoomTouchZone : Node, IScrollHandler
{
    /// <summary>The zoom view that takes the wheel.</summary>
    public UIZoomImage? zoomImage;

    /// <inheritdoc/>
    protected override bool DefaultRaycastTarget => true;

    /// <inheritdoc/>
    public void OnScroll(PointerEvent e) => zoomImage?.OnScroll(e);
}
