namespace Tintabloom.Content.Compile.Regions;

/// <summary>Measures of one labelled region: area, bounding box (top-down, inclusive) and its most inland pixel.</summary>
public sealed class RegionInfo
{
    /// <summary>The region's label.</summary>
    public int Label;

    /// <summary>Pixel count.</summary>
    public int Area;

    /// <summary>Bounding box, inclusive, top-down coordinates.</summary>
    public int MinX = int.MaxValue, MinY = int.MaxValue, MaxX = -1, MaxY = -1;

    /// <summary>The pixel farthest from the region's border (pole of inaccessibility) and its distance in pixels.</summary>
    public int PoleX, PoleY;

    /// <summary>Distance of the pole to the border, in pixels.</summary>
    public float PoleDistance;

    /// <summary>Whether any pixel lies on the canvas edge.</summary>
    public bool TouchesEdge;
}
