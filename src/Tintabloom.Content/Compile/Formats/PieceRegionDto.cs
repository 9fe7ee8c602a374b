namespace Tintabloom.Content.Compile.Formats;

/// <summary>One numbered region as the piece file stores it (field order is the file's).</summary>
public sealed class PieceRegionDto
{
    public int index;
    public int x;
    public int y;
    public int width;
    public int height;
    public bool valid;
    public int r;
    public int g;
    public int b;
}
