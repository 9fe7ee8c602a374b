using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tintabloom.Coloring.Fill;

/// <summary>
/// The runs of one fill, readable as a map from row to that row's runs. A fill appends runs to one flat
/// buffer (painting reads it directly); the per-row view is built on first use. Instances are pooled: a
/// caller that is done with a result may hand it back with <see cref="Release"/>, one that keeps it
/// simply never releases it.
/// </summary>
public sealed class ScanLineResult : IReadOnlyDictionary<int, List<ScanLineParam>>
{
    private static readonly Stack<ScanLineResult> pool = new();

    private RunEntry[] flat = new RunEntry[256];
    private int flatCount;
    private int height;
    private int minRow;
    private int maxRow;
    private int minColumn;
    private int maxColumn;
    private bool released;

    // Per-row view, built on demand.
    private bool indexed;
    private int[] rowStart = [];
    private ScanLineParam[] byRow = [];
    private int[] rows = [];
    private int rowCount;
    private readonly Dictionary<int, List<ScanLineParam>> lists = new();
    private bool listsBuilt;

    private ScanLineResult()
    {
    }

    /// <summary>An empty result for a canvas of the given height, from the pool when one is free.</summary>
    public static ScanLineResult Rent(int height)
    {
        var r = pool.Count > 0 ? pool.Pop() : new ScanLineResult();
        r.released = false;
        r.height = height;
        r.flatCount = 0;
        r.minRow = int.MaxValue;
        r.maxRow = int.MinValue;
        r.minColumn = int.MaxValue;
        r.maxColumn = int.MinValue;
        r.indexed = false;
        r.listsBuilt = false;
        r.lists.Clear();
        return r;
    }

    /// <summary>Returns the result to the pool; the caller must not touch it (or lists taken from it) afterwards.</summary>
    public void Release()
    {
        if (released) return;
        released = true;
        pool.Push(this);
    }

    /// <summary>Appends a finished run.</summary>
    internal void AddRun(int row, int minColumn, int maxColumn, ScanDiretion direction)
    {
        if (flatCount == flat.Length) Array.Resize(ref flat, flat.Length * 2);
        flat[flatCount++] = new RunEntry(row, minColumn, maxColumn, direction);
        if (row < minRow) minRow = row;
        if (row > maxRow) maxRow = row;
        if (minColumn < this.minColumn) this.minColumn = minColumn;
        if (maxColumn > this.maxColumn) this.maxColumn = maxColumn;
    }

    /// <summary>The leftmost covered column (undefined when empty).</summary>
    internal int MinColumn => minColumn;

    /// <summary>The rightmost covered column (undefined when empty).</summary>
    internal int MaxColumn => maxColumn;

    /// <summary>The runs in the order they were found.</summary>
    internal ReadOnlySpan<RunEntry> Flat => flat.AsSpan(0, flatCount);

    /// <summary>The lowest row with a run (undefined when empty).</summary>
    internal int MinRow => minRow;

    /// <summary>The highest row with a run (undefined when empty).</summary>
    internal int MaxRow => maxRow;

    /// <summary>The number of runs over all rows.</summary>
    public int RunCount => flatCount;

    /// <summary>The total number of pixels covered by the runs.</summary>
    public long PixelCount
    {
        get
        {
            long n = 0;
            foreach (ref readonly var run in Flat) n += run.maxColumn - run.minColumn + 1;
            return n;
        }
    }

    /// <summary>The runs of a row as a span, empty when the row has none.</summary>
    public ReadOnlySpan<ScanLineParam> RunsOf(int row)
    {
        EnsureIndex();
        if (row < minRow || row > maxRow) return default;
        int i = row - minRow;
        return byRow.AsSpan(rowStart[i], rowStart[i + 1] - rowStart[i]);
    }

    /// <summary>The rows that have runs, lowest first.</summary>
    public ReadOnlySpan<int> Rows
    {
        get
        {
            EnsureIndex();
            return rows.AsSpan(0, rowCount);
        }
    }

    /// <summary>The number of rows that have runs.</summary>
    public int Count => Rows.Length;

    /// <summary>Whether a pixel lies in one of the runs.</summary>
    public bool Contains(int column, int row)
    {
        foreach (ref readonly var run in RunsOf(row))
            if (run.minColumn <= column && column <= run.maxColumn) return true;
        return false;
    }

    /// <summary>The run list of a row; throws when the row has none.</summary>
    public List<ScanLineParam> this[int key] => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"row {key} has no runs");

    /// <summary>The rows that have runs.</summary>
    public IEnumerable<int> Keys => Rows.ToArray();

    /// <summary>The run lists, one per row that has runs.</summary>
    public IEnumerable<List<ScanLineParam>> Values
    {
        get
        {
            EnsureLists();
            return lists.Values;
        }
    }

    /// <summary>Whether the row has runs.</summary>
    public bool ContainsKey(int key) => !RunsOf(key).IsEmpty;

    /// <summary>The run list of a row, if it has one.</summary>
    public bool TryGetValue(int key, [MaybeNullWhen(false)] out List<ScanLineParam> value)
    {
        EnsureLists();
        return lists.TryGetValue(key, out value);
    }

    /// <summary>An independent copy as a plain dictionary.</summary>
    public Dictionary<int, List<ScanLineParam>> ToDictionary()
    {
        EnsureLists();
        return lists.ToDictionary(p => p.Key, p => new List<ScanLineParam>(p.Value));
    }

    /// <summary>Enumerates row and run list pairs, lowest row first.</summary>
    public IEnumerator<KeyValuePair<int, List<ScanLineParam>>> GetEnumerator()
    {
        EnsureLists();
        return lists.OrderBy(p => p.Key).GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Groups the flat runs by row (a counting sort over the rows reached).</summary>
    private void EnsureIndex()
    {
        if (indexed) return;
        indexed = true;
        rowCount = 0;
        if (flatCount == 0) return;
        int span = maxRow - minRow + 1;
        if (rowStart.Length < span + 1) rowStart = new int[Math.Max(span + 1, height + 1)];
        if (byRow.Length < flatCount) byRow = new ScanLineParam[Math.Max(flatCount, byRow.Length * 2)];
        if (rows.Length < span) rows = new int[Math.Max(span, height)];
        var start = rowStart.AsSpan(0, span + 1);
        start.Clear();
        foreach (ref readonly var run in Flat) start[run.row - minRow + 1]++;
        for (int i = 0; i < span; i++)
        {
            if (start[i + 1] > 0) rows[rowCount++] = minRow + i;
            start[i + 1] += start[i];
        }
        // Place runs, then shift the starts back (each slot was advanced while placing).
        foreach (ref readonly var run in Flat)
        {
            int slot = start[run.row - minRow]++;
            byRow[slot] = new ScanLineParam { direction = run.direction, row = run.row, minColumn = run.minColumn, maxColumn = run.maxColumn };
        }
        for (int i = span; i > 0; i--) start[i] = start[i - 1];
        start[0] = 0;
    }

    private void EnsureLists()
    {
        if (listsBuilt) return;
        listsBuilt = true;
        foreach (int row in Rows) lists[row] = new List<ScanLineParam>(RunsOf(row).ToArray());
    }
}
