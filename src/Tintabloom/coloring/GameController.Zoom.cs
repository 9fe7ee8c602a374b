namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    private float CurrentZoomScale => uiZoomImage.CurrentScale;

    private float DefaultInitScale => uiZoomImage.defaultInitScale;

    private void ResetZoomToInitialScale()
    {
        FitRestingScale();
        uiZoomImage.ResetToInitialScale();
    }

    // A wide window leaves less height than the usual resting scale needs: rest at the scale that fits.
    private void FitRestingScale()
    {
        uiZoomImage.Start();
        pnlTouchZone.LayoutNow();
        var zone = pnlTouchZone.Rect;
        float fit = Math.Min(zone.Width, zone.Height) / DEFAULT_IMAGE_SIZE;
        if (fit > 0 && fit < uiZoomImage.defaultInitScale) uiZoomImage.defaultInitScale = fit;
    }

    /// <summary>Play begins: the view listens to touches, rests, and the label layer sits on the picture.</summary>
    private void StartZoomView()
    {
        uiZoomImage.EnableTouchListener();
        uiZoomImage.Active = true;
        uiZoomImage.ResetPosition();
        textLayer.AnchoredPosition = uiZoomImage.AnchoredPosition;
    }
}
