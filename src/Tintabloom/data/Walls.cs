namespace Tintabloom.Data;

/// <summary>The version-1 map file: for every row, its wall columns.</summary>
public sealed class Walls
{
    public List<Wall> walls = new();
}
