using Tintabloom.Engine.Graphics;

namespace Tintabloom.Data;

/// <summary>One palette colour, its printed number, its regions and its code range.</summary>
public sealed class ColorData
{
    public int r;
    public int g;
    public int b;
    public int index;
    public List<TextRegion> regions = new();
    public int minR;
    public int maxR;
    public int minG;
    public int maxG;

    /// <summary>The palette colour as floats (low 8 bits of each channel over 255, alpha 1).</summary>
    public Color GetColor() => new((r & 0xFF) / 255f, (g & 0xFF) / 255f, (b & 0xFF) / 255f, 1f);
}
