namespace Tintabloom.Coloring.Fill;

/// <summary>A finished run as a fill appends it: compact, so that appending stays a sequential write.</summary>
internal struct RunEntry
{
    public int row;
    public int minColumn;
    public int maxColumn;
    public ScanDiretion direction;

    public RunEntry(int row, int minColumn, int maxColumn, ScanDiretion direction)
    {
        this.row = row;
        this.minColumn = minColumn;
        this.maxColumn = maxColumn;
        this.direction = direction;
    }
}
