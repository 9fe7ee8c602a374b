namespace Tintabloom.Data;

/// <summary>The wall columns of one texture row (row 0 at the bottom).</summary>
public sealed class Wall
{
    public int row;
    public List<int> columns = new();
}
