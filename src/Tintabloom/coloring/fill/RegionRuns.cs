namespace Tintabloom.Coloring.Fill;

/// <summary>The cached runs of one connected region, sorted by row and then by column, with its bounds.</summary>
public readonly ref struct RegionRuns
{
    /// <summary>Wraps runs already sorted by row and column.</summary>
    public RegionRuns(ReadOnlySpan<RegionRun> runs, int minRow, int maxRow, int minColumn, int maxColumn, long pixelCount)
    {
        Runs = runs;
        MinRow = minRow;
        MaxRow = maxRow;
        MinColumn = minColumn;
        MaxColumn = maxColumn;
        PixelCount = pixelCount;
    }

    /// <summary>The runs, by row then column.</summary>
    public ReadOnlySpan<RegionRun> Runs { get; }

    /// <summary>The lowest row with a run.</summary>
    public int MinRow { get; }

    /// <summary>The highest row with a run.</summary>
    public int MaxRow { get; }

    /// <summary>The leftmost covered column.</summary>
    public int MinColumn { get; }

    /// <summary>The rightmost covered column.</summary>
    public int MaxColumn { get; }

    /// <summary>The number of pixels covered.</summary>
    public long PixelCount { get; }

    /// <summary>Whether the pixel lies in one of the runs (binary search).</summary>
    public bool Contains(int column, int row)
    {
        if (row < MinRow || row > MaxRow || column < MinColumn || column > MaxColumn) return false;
        int lo = 0, hi = Runs.Length - 1, found = -1;
        // Last run that starts at or before (row, column).
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            var r = Runs[mid];
            if (r.row < row || (r.row == row && r.minColumn <= column))
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return found >= 0 && Runs[found].row == row && Runs[found].maxColumn >= column;
    }
}
