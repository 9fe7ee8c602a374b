namespace Tintabloom.Engine.Rendering;

/// <summary>How a partial fill amount cuts an image.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}
