namespace Tintabloom.Tools;

/// <summary>One pixel of a region, in region box coordinates (origin top-left).</summary>
public sealed class PaintPoint
{
    public int X;
    public int Y;
}
