namespace Tintabloom.Content.Compile.Formats;

/// <summary>One palette colour as the piece file stores it (field order is the file's).</summary>
public sealed class PieceColorDto
{
    /// <summary>Palette colour, red.</summary>
    public int r;
    /// <summary>Palette colour, green.</summary>
    public int g;
    /// <summary>Palette colour, blue.</summary>
    public int b;
    /// <summary>The number printed for this colour.</summary>
    public int index;
    /// <summary>The colour's regions in order.</summary>
    public List<PieceRegionDto> regions = new();
    /// <summary>Code range, lowest red (1/256 units).</summary>
    public int minR;
    /// <summary>Code range, highest red.</summary>
    public int maxR;
    /// <summary>Code range, lowest green.</summary>
    public int minG;
    /// <summary>Code range, highest green.</summary>
    public int maxG;
}
