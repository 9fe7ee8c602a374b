namespace Tintabloom.Bench;

/// <summary>The test pictures every fill is measured on.</summary>
public enum Shape
{
    Blob,
    Maze,
    Serpentine,
    Disk,
}
