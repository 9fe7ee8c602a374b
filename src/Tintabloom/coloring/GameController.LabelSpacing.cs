using Tintabloom.Shell;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>Keeps the labels apart at every zoom (see <see cref="Coloring.LabelSpacing"/>).</summary>
    public readonly LabelSpacing labelSpacing = new();

    private List<UIColor>? spacedColors;
    private float spacedScale = float.NaN;
    private int spacedPieces = -1;

    /// <summary>The label size setting's factor, read when the picture's regions are made.</summary>
    public static float LabelSizeScale => NumberSize.ScaleOf(SettingsController.EnsureInstance().GetNumberSize());

    /// <summary>
    /// Decides which wanted labels have room at <paramref name="scale"/>, shows and hides the made ones to match,
    /// and queues the missing ones that have room for the per-frame step.
    /// </summary>
    public void ApplyLabelSpacing(float scale)
    {
        if (spacedColors != uiColors)
        {
            spacedColors = uiColors;
            labelSpacing.SetRegions(uiColors.SelectMany(c => c.uiTextRegions));
        }
        labelSpacing.Apply(scale);
        spacedScale = scale;
        spacedPieces = listFinishedPiece.Count;
        foreach (var r in labelSpacing.Order)
        {
            if (r.isFinished) continue;
            if (r.labelObject != null) r.labelObject.Active = r.IsShown();
            else if (r.IsShown() && !r.isPending)
            {
                r.isPending = true;
                uiTextRegions.Add(r);
            }
        }
    }

    // A fill or an undo frees or takes room without a zoom change: space again before labels are made.
    private void KeepLabelSpacing()
    {
        // The labels stand at the scale of the last zoom report, not at a pinch's passing scale.
        if (spacedColors != uiColors || float.IsNaN(spacedScale)) ApplyLabelSpacing(CurrentZoomScale);
        else if (spacedPieces != listFinishedPiece.Count) ApplyLabelSpacing(spacedScale);
    }
}
