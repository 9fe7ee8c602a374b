namespace Tintabloom.Content.Compile.Formats;

/// <summary>The wall columns of one texture row (0 = bottom).</summary>
public sealed class WallDto
{
    /// <summary>Texture row, 0 = bottom.</summary>
    public int row;
    /// <summary>Wall columns of the row.</summary>
    public List<int> columns = new();
}
