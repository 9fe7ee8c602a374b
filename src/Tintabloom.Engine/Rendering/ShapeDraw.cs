using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Engine.Rendering;

/// <summary>A vector shape to draw, in window pixels.</summary>
public readonly record struct ShapeDraw(Rect Bounds, ShapeKind Kind, Color Color)
{
    /// <summary>Corner radius of a rounded rectangle, in pixels.</summary>
    public float CornerRadius { get; init; }

    /// <summary>Width of a ring, in pixels.</summary>
    public float Thickness { get; init; }

    /// <summary>How much of the shape shows, 0 to 1 (with <see cref="Fill"/>).</summary>
    public float FillAmount { get; init; } = 1f;

    /// <summary>How the fill amount cuts the shape.</summary>
    public FillMethod Fill { get; init; }

    /// <summary>Direction of a radial fill.</summary>
    public bool Clockwise { get; init; } = true;

    /// <summary>Where a radial fill starts, degrees clockwise from the top.</summary>
    public float FillOrigin { get; init; }
}
