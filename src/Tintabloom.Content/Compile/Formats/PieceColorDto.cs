namespace Tintabloom.Content.Compile.Formats;

/// <summary>One palette colour as the piece file stores it (field order is the file's).</summary>
public sealed class PieceColorDto
{
    public int r;
    public int g;
    public int b;
    public int index;
    public List<PieceRegionDto> regions = new();
    public int minR;
    public int maxR;
    public int minG;
    public int maxG;
}
