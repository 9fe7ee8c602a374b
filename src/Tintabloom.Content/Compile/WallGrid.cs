namespace Tintabloom.Content.Compile;

/// <summary>
/// Wall pixels of a version-1 picture by texture row (0 = bottom). A row that is null has no entry in
/// the map file, which closes it to every fill.
/// </summary>
public sealed class WallGrid
{
    private readonly bool[]?[] rows;

    /// <summary>An empty grid: every row present, no walls.</summary>
    public WallGrid()
    {
        rows = new bool[]?[Canvas.SIZE];
        for (int i = 0; i < Canvas.SIZE; i++) rows[i] = new bool[Canvas.SIZE];
    }

    private WallGrid(bool[]?[] rows) => this.rows = rows;

    /// <summary>Builds the grid from a top-down wall mask (index y * SIZE + x).</summary>
    public static WallGrid FromTopDownMask(ReadOnlySpan<bool> mask)
    {
        var g = new WallGrid();
        for (int y = 0; y < Canvas.SIZE; y++)
            mask.Slice(y * Canvas.SIZE, Canvas.SIZE).CopyTo(g.rows[Canvas.TextureRow(y)]);
        return g;
    }

    /// <summary>Wraps rows by texture row (the grid keeps the arrays); null rows stay absent.</summary>
    public static WallGrid FromLines(bool[]?[] rows)
    {
        if (rows.Length != Canvas.SIZE || rows.Any(r => r != null && r.Length != Canvas.SIZE)) throw new ArgumentException("rows must cover the canvas");
        return new WallGrid(rows);
    }

    /// <summary>Builds the grid from parsed rows; rows not given stay absent. Returns null with a reason when a row is out of range or repeated.</summary>
    public static WallGrid? FromRows(IEnumerable<(int row, IReadOnlyList<int> columns)> entries, out string? error)
    {
        var r = new bool[]?[Canvas.SIZE];
        foreach (var (row, columns) in entries)
        {
            if (row < 0 || row >= Canvas.SIZE) { error = $"wall row {row} is outside the canvas"; return null; }
            if (r[row] != null) { error = $"wall row {row} occurs twice"; return null; }
            var line = new bool[Canvas.SIZE];
            foreach (int c in columns)
            {
                if (c < 0 || c >= Canvas.SIZE) { error = $"wall column {c} of row {row} is outside the canvas"; return null; }
                line[c] = true;
            }
            r[row] = line;
        }
        error = null;
        return new WallGrid(r);
    }

    /// <summary>Whether the texture row has an entry in the map.</summary>
    public bool HasRow(int row) => rows[row] != null;

    /// <summary>The wall flags of a texture row; an absent row reads as all walls.</summary>
    public ReadOnlySpan<bool> TextureRow(int row) => rows[row] ?? allWalls;

    /// <summary>Whether a fill may enter the pixel: its row is present and the column is not a wall.</summary>
    public bool IsOpen(int row, int column) => rows[row] is { } line && !line[column];

    /// <summary>Whether the column is listed as a wall of the row (false for an absent row, as in the map lookup).</summary>
    public bool IsWall(int row, int column) => rows[row] is { } line && line[column];

    /// <summary>Marks or clears a wall at a texture row and column (the row must be present).</summary>
    public void Set(int row, int column, bool wall) => rows[row]![column] = wall;

    /// <summary>Number of wall pixels in present rows.</summary>
    public int CountWalls()
    {
        int n = 0;
        foreach (var line in rows)
            if (line != null)
                foreach (bool b in line) if (b) n++;
        return n;
    }

    private static readonly bool[] allWalls = Enumerable.Repeat(true, Canvas.SIZE).ToArray();
}
