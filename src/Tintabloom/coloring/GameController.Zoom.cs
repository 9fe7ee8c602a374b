namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    private float CurrentZoomScale => uiZoomImage.CurrentScale;

    private float DefaultInitScale => uiZoomImage.defaultInitScale;

    private void ResetZoomToInitialScale() => uiZoomImage.ResetToInitialScale();

    /// <summary>Play begins: the view listens to touches, rests, and the label layer sits on the picture.</summary>
    private void StartZoomView()
    {
        uiZoomImage.EnableTouchListener();
        uiZoomImage.Active = true;
        uiZoomImage.ResetPosition();
        textLayer.AnchoredPosition = uiZoomImage.AnchoredPosition;
    }
}
