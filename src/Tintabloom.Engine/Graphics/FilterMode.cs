namespace Tintabloom.Engine.Graphics;

/// <summary>How a texture is sampled when drawn scaled.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
