namespace Tintabloom.Engine.Rendering;

/// <summary>The vector shapes an image can be drawn as.</summary>
public enum ShapeKind
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
}
