using System.Numerics;

namespace Tintabloom.Coloring;

/// <summary>One mark of the region finder: a ring around a region in view, or an arrow at the view's edge
/// pointing at one or more regions beyond it.</summary>
public sealed class FinderMark
{
    /// <summary>The regions marked; an arrow's nearest region first.</summary>
    public readonly List<UITextRegion> regions = new();

    /// <summary>True for an arrow at the edge, false for a ring.</summary>
    public bool isArrow;

    /// <summary>Centre of the mark in the view, from the view's centre, y down, in layout units.</summary>
    public Vector2 position;

    /// <summary>Radius of a ring, in layout units.</summary>
    public float radius;

    /// <summary>Direction an arrow points, degrees clockwise on screen from pointing right.</summary>
    public float angle;

    /// <summary>The region a tap on the mark brings into view.</summary>
    public UITextRegion Target => regions[0];
}
