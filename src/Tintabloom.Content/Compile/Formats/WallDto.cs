namespace Tintabloom.Content.Compile.Formats;

/// <summary>The wall columns of one texture row (0 = bottom).</summary>
public sealed class WallDto
{
    public int row;
    public List<int> columns = new();
}
