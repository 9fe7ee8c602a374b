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

    private System.Numerics.Vector2 fittedZoneSize;

    /// <summary>Least room, in layout units, kept between a fitted picture and the bars or the window's sides.</summary>
    public const float FIT_MARGIN = 24;

    // A wide window leaves less height than the usual resting scale needs: rest at the scale that fits the whole
    // picture between the bars, with a margin. The resting offset towards the palette shrinks to the room left
    // (none for a fitted picture), so the picture never reaches under the palette. The resting scale is also
    // the lower zoom limit.
    private void FitRestingScale()
    {
        // The view's start turns touches on; an ended picture keeps them off.
        bool listening = uiZoomImage.enableTouchListener;
        uiZoomImage.Start();
        uiZoomImage.enableTouchListener = listening;
        pnlTouchZone.LayoutNow();
        var zone = pnlTouchZone.Rect;
        fittedZoneSize = zone.Size;
        float fit = (Math.Min(zone.Width, zone.Height) - 2 * FIT_MARGIN) / DEFAULT_IMAGE_SIZE;
        if (fit > 0 && fit < uiZoomImage.defaultInitScale) uiZoomImage.defaultInitScale = fit;
        float room = (zone.Height - uiZoomImage.defaultInitScale * DEFAULT_IMAGE_SIZE) / 2 - FIT_MARGIN;
        UIZoomImage.OFFSET_POSITION_Y = -(int)Math.Clamp(room, 0, -UIZoomImage.OFFSET_POSITION_Y);
        // On the finish screen there is no palette to lean toward: the picture sits in the middle of its room.
        if (finishLayoutOn) UIZoomImage.OFFSET_POSITION_Y = 0;
    }

    /// <summary>
    /// The window changed shape: the resting scale, the zoom limits and the fit follow. A picture at rest stays at
    /// rest (fitted anew); a zoomed one keeps its zoom within the new limits.
    /// </summary>
    private void RefitAfterResize()
    {
        if (finishLayoutOn || !loadFinished || pnlTouchZone.Rect.Size == fittedZoneSize) return;
        bool atRest = uiZoomImage.IsAtRest;
        FitRestingScale();
        if (atRest && !uiZoomImage.requestCenterImage)
        {
            uiZoomImage.ResetToInitialScale();
            OnZoomChanged(CurrentZoomScale);
        }
        else uiZoomImage.ClampToLimits();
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
