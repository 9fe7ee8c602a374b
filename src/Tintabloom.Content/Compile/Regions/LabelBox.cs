namespace Tintabloom.Content.Compile.Regions;

/// <summary>A region's stored box (top-left origin) and whether it carries a number label.</summary>
public readonly record struct LabelBox(int X, int Y, int Width, int Height, bool Valid)
{
    /// <summary>The box centre as the game computes it (integer halves), top-down.</summary>
    public (int x, int y) Center => (X + Width / 2, Y + Height / 2);
}
