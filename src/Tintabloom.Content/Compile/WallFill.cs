namespace Tintabloom.Content.Compile;

/// <summary>
/// The version-1 scanline fill over walls, step for step as the game runs it, so that the compiler and
/// the validator see exactly the pixel set a player's tap (and the load-time code image) will see.
/// Not thread-safe: use one instance per thread.
/// </summary>
public sealed class WallFill
{
    private const int UP = 0;
    private const int DOWN = 1;

    private readonly record struct Pending(int Direction, int Row, int Start, int Min, int Max);

    private readonly Stack<Pending> stack = new();
    private readonly List<WallRun>?[] map = new List<WallRun>?[Canvas.SIZE];
    private readonly List<int> touched = new();
    private readonly Stack<List<WallRun>> spare = new();
    private WallGrid walls = null!;
    private const int SIZE = Canvas.SIZE;

    /// <summary>Runs the fill from a seed in texture coordinates and returns its runs (empty when the seed row is absent).</summary>
    public List<WallRun> Fill(WallGrid grid, int x, int row)
    {
        walls = grid;
        stack.Clear();
        foreach (int r in touched) map[r] = null;
        touched.Clear();

        Spread(x, row);
        while (stack.Count > 0)
            Scan(stack.Pop());

        int total = 0;
        foreach (int r in touched)
            if (map[r] is { } list) total += list.Count;
        var result = new List<WallRun>(total);
        // Row lists go back for the next fill: a settle round fills hundreds of regions.
        foreach (int r in touched)
        {
            if (map[r] is not { } list) continue;
            result.AddRange(list);
            list.Clear();
            spare.Push(list);
            map[r] = null;
        }
        touched.Clear();
        return result;
    }

    // 1. Spread the seed: its run, then both neighbouring rows.
    private void Spread(int x, int row)
    {
        if (!walls.HasRow(row)) return;
        int sx = x, ex = x;
        while (sx > 0 && !walls.IsWall(row, sx - 1)) sx--;
        while (ex < SIZE - 1 && !walls.IsWall(row, ex + 1)) ex++;
        var list = spare.Count > 0 ? spare.Pop() : new List<WallRun>();
        list.Add(new(row, sx, ex));
        if (row + 1 < SIZE) Discover(row + 1, sx, ex, UP);
        if (row - 1 >= 0) Discover(row - 1, sx, ex, DOWN);
        Put(row, list);
    }

    private void Discover(int row, int startX, int endX, int direction)
    {
        for (int c = startX; c <= endX; c++)
        {
            if (walls.IsOpen(row, c))
            {
                stack.Push(new Pending(direction, row, c, startX, endX));
                return;
            }
        }
    }

    // 2. Scan one pending record; the offsets of 2 skip the wall pixel that ends a run.
    private void Scan(Pending p)
    {
        int row = p.Row, d = p.Direction;
        var existing = map[row];
        if (existing != null)
        {
            foreach (var run in existing)
            {
                if (run.Min <= p.Start && p.Start <= run.Max)
                {
                    if (run.Max < p.Max - 2) Discover(row, run.Max + 2, p.Max, d);
                    return;
                }
            }
        }
        bool created = existing == null;
        if (!walls.HasRow(row)) return;
        var list = existing ?? (spare.Count > 0 ? spare.Pop() : new List<WallRun>());

        int sx = p.Start, ex = p.Start;
        if (p.Start == p.Min)
            while (sx > 0 && !walls.IsWall(row, sx - 1)) sx--;
        while (ex < SIZE - 1 && !walls.IsWall(row, ex + 1)) ex++;
        list.Add(new WallRun(row, sx, ex));

        int back = d == UP ? row - 1 : row + 1;
        int forward = d == UP ? row + 1 : row - 1;
        int opposite = d == UP ? DOWN : UP;
        if (back >= 0 && back < SIZE)
        {
            if (ex >= p.Max + 2) Discover(back, p.Max + 2, ex, opposite);
            if (p.Min - 2 >= sx) Discover(back, sx, p.Min - 2, opposite);
        }
        if (forward >= 0 && forward < SIZE) Discover(forward, sx, ex, d);
        if (p.Max - 2 >= ex) Discover(row, ex + 2, p.Max, d);
        if (created && list.Count > 0) Put(row, list);
    }

    private void Put(int row, List<WallRun> list)
    {
        if (map[row] == null) touched.Add(row);
        map[row] = list;
    }
}
