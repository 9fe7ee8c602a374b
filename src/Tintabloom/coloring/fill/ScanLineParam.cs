using Tintabloom.Engine.Graphics;

namespace Tintabloom.Coloring.Fill;

/// <summary>A pending scan range or a finished run of one row (columns inclusive).</summary>
public struct ScanLineParam
{
    /// <summary>The row direction the record proceeds in.</summary>
    public ScanDiretion direction;

    /// <summary>Whether the record is a one-pixel probe and on which side (version 2 only).</summary>
    public ScanRearDirection rearDirection;

    /// <summary>How the record came to be; informational.</summary>
    public DiscoverType discoverType;

    /// <summary>The row of the record.</summary>
    public int row;

    /// <summary>For a work item, the first column of the range known to belong to the region.</summary>
    public int startColumn;

    /// <summary>The first column covered (inclusive).</summary>
    public int minColumn;

    /// <summary>The last column covered (inclusive).</summary>
    public int maxColumn;

    /// <summary>The target code of a version-2 fill; informational.</summary>
    public Color32 color;

    /// <summary>Whether the record lies on the row and covers the column.</summary>
    public readonly bool LineScaned(int row, int column) => this.row == row && minColumn <= column && column <= maxColumn;

    /// <summary>The number of columns covered.</summary>
    public readonly int Width => maxColumn - minColumn + 1;

    /// <summary>A short text form for diagnostics.</summary>
    public override readonly string ToString() => $"row {row} [{minColumn}, {maxColumn}] {direction}";
}
