namespace Tintabloom.Tools;

/// <summary>One palette colour of the generator input with its code range and regions.</summary>
public sealed class PaintData
{
    public string? ColorCode;
    public int ColorIndex;
    public int minR;
    public int maxR;
    public int minG;
    public int maxG;
    public List<PaintRegion> PaintRegions = new();
}
