using Tintabloom.Engine.Graphics;

namespace Tintabloom.Coloring.Fill;

/// <summary>A pending scan range or a finished run of one row (columns inclusive).</summary>
public struct ScanLineParam
{
    public ScanDiretion direction;
    public ScanRearDirection rearDirection;
    public DiscoverType discoverType;
    public int row;
    public int startColumn;
    public int minColumn;
    public int maxColumn;
    public Color32 color;

    /// <summary>Whether the record lies on the row and covers the column.</summary>
    public readonly bool LineScaned(int row, int column) => this.row == row && minColumn <= column && column <= maxColumn;

    /// <summary>The number of columns covered.</summary>
    public readonly int Width => maxColumn - minColumn + 1;

    /// <summary>A short text form for diagnostics.</summary>
    public override readonly string ToString() => $"row {row} [{minColumn}, {maxColumn}] {direction}";
}
