namespace Tintabloom.Content.Compile.Formats;

/// <summary>One numbered region as the piece file stores it (field order is the file's).</summary>
public sealed class PieceRegionDto
{
    /// <summary>Region id, unique in the picture.</summary>
    public int index;
    /// <summary>Box left, top-left origin.</summary>
    public int x;
    /// <summary>Box top, top-left origin.</summary>
    public int y;
    /// <summary>Box width in pixels.</summary>
    public int width;
    /// <summary>Box height in pixels.</summary>
    public int height;
    /// <summary>Whether the region shows a number label.</summary>
    public bool valid;
    /// <summary>Region code, red.</summary>
    public int r;
    /// <summary>Region code, green.</summary>
    public int g;
    /// <summary>Region code, blue.</summary>
    public int b;
}
