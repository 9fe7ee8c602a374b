namespace Tintabloom.Tools;

/// <summary>One region of the generator input: its point file, bounding box and region code.</summary>
public sealed class PaintRegion
{
    public string? PaintPointFile;
    public int X;
    public int Y;
    public int Width;
    public int Height;
    public int r;
    public int g;
    public int b;
}
