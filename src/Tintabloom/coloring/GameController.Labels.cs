using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>Colour of the region numbers.</summary>
    public static readonly Color LABEL_COLOR = new(0.36f, 0.38f, 0.43f, 1f);

    /// <summary>Font size of the region numbers in layout units.</summary>
    public const float LABEL_FONT_SIZE = 30;

    private bool ShowNumbers => SettingsController.EnsureInstance().showNumber;

    /// <summary>The label template: a centred number in the game font.</summary>
    public Text CreateLabel() => new()
    {
        FontSize = LABEL_FONT_SIZE,
        Color = LABEL_COLOR,
        Align = HorizontalAlign.Center,
        VerticalAlign = VerticalAlign.Middle,
        Wrap = false,
        RaycastTarget = false,
    };

    /// <summary>
    /// The zoom changed: update every unfinished region's label state and show the layer again. Missing labels
    /// are left to the per-frame step, which makes them ten a frame and only inside the view: making every newly
    /// visible label at once (thousands on a big picture) would stall the frame.
    /// </summary>
    public void OnZoomChanged(float scale)
    {
        foreach (var color in uiColors)
            foreach (var r in color.uiTextRegions)
                if (!r.isFinished) r.OnZoomChanged(scale);
        ApplyLabelSpacing(scale);
        textLayer.Alpha = 1f;
        if (gamePlaying) btnZoomIn.Active = scale > DefaultInitScale + 0.2f;
    }

    /// <summary>A pinch started: hide the labels until the zoom settles.</summary>
    public void OnStartZoom() => textLayer.Alpha = 0f;

    /// <summary>Part of the zoom view's listener; nothing to do.</summary>
    public void OnStartDrag() { }

    /// <summary>Part of the zoom view's listener; nothing to do.</summary>
    public void OnEndDrag(float scale) { }

    /// <summary>
    /// Creates missing labels that fall inside the touch zone, at most <see cref="totalLoadPerFrame"/> per frame,
    /// and drops finished regions from the pending list.
    /// </summary>
    public void UpdateLabelsPerFrame()
    {
        if (!gamePlaying || !ShowNumbers) return;
        KeepLabelSpacing();
        if (uiTextRegions.Count > 0 && countFrameProgress == 0)
        {
            var zone = pnlTouchZone.Rect;
            var zoneToLayer = textLayer.AnchoredPosition;
            var remove = new List<int>();
            int created = 0;
            for (int i = 0; i < uiTextRegions.Count; i++)
            {
                var r = uiTextRegions[i];
                if (r.isFinished || r.labelObject != null)
                {
                    r.isPending = false;
                    remove.Add(i);
                    continue;
                }
                if (!r.IsShown() || r.labelObject != null) continue;
                // The label layer is centred in the touch zone and offset by the pan.
                var at = r.LabelPosition(r.currentScale) + zoneToLayer;
                if (zone.Contains(at))
                {
                    r.InitTextRegion(CreateLabel, textLayer);
                    r.isPending = false;
                    remove.Add(i);
                    if (++created >= totalLoadPerFrame) break;
                }
            }
            for (int i = remove.Count - 1; i >= 0; i--) uiTextRegions.RemoveAt(remove[i]);
            return;
        }
        countFrameProgress = (countFrameProgress + 1) % frameDelayEachLoading;
    }
}
