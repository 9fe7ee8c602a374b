namespace Tintabloom.Content.Compile;

/// <summary>A region found by a tracer: its label, its colour in the source and its measures.</summary>
public sealed class TracedRegion
{
    /// <summary>Label in the tracer's label map.</summary>
    public required int Label { get; init; }

    /// <summary>The source colour of the region.</summary>
    public required (int r, int g, int b) Color { get; init; }

    /// <summary>Measures (area, box, pole).</summary>
    public required Regions.RegionInfo Info { get; set; }

    /// <summary>The box stored for the region (its centre is inside the region).</summary>
    public required Regions.LabelBox Box { get; set; }

    /// <summary>Turned into ink after tracing (no room for a number); no longer a region.</summary>
    public bool Inked { get; set; }
}
