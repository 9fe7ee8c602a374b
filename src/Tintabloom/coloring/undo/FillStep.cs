namespace Tintabloom.Coloring.Undo;

/// <summary>What one player action filled: a tap fills one region, magic all the regions of a colour.</summary>
public sealed class FillStep
{
    /// <summary>The regions in the order they were filled.</summary>
    public List<FillStepRegion> regions = new();
}
