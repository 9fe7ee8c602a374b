/*
 * Fills one region of a walls map from a stack of row ranges and returns its pixels as a set. The
 * seed's run is stored first and its two neighbour rows are searched. Each popped range then adds
 * at most one run and pushes the ranges still to be searched, until the stack is empty.
 */
namespace Tintabloom.Tests.Coloring.Fill;

/// <summary>
/// A plain, slow transcription of the version-1 fill step by step, used only to show why the first scan
/// step must also look at a range that is exactly one pixel past the covered run (<paramref name="strict"/>
/// gives the variant that skips it).
/// </summary>
internal static class LiteralScanline
{
    public static HashSet<(int x, int y)> Fill(Dictionary<int, HashSet<int>> walls, int size, int sx, int sy, bool strict)
    {
        var map = new Dictionary<int, List<(int min, int max)>>();
        var stack = new Stack<(int row, int dir, int start, int min, int max)>();
        bool Open(int row, int x) => walls.TryGetValue(row, out var w) && !w.Contains(x);
        // Pushes just the first open pixel of a..b along with the whole range; whoever pops it has
        // to search what lies beyond that run.
        void Discover(int row, int a, int b, int dir)
        {
            for (int x = a; x <= b; x++)
                if (Open(row, x))
                {
                    stack.Push((row, dir, x, a, b));
                    return;
                }
        }
        if (!walls.ContainsKey(sy)) return [];
        int l = sx, r = sx;
        while (l > 0 && Open(sy, l - 1)) l--;
        while (r < size - 1 && Open(sy, r + 1)) r++;
        map[sy] = [(l, r)];
        if (sy + 1 < size) Discover(sy + 1, l, r, 1);
        if (sy - 1 >= 0) Discover(sy - 1, l, r, -1);
        while (stack.Count > 0)
        {
            var (row, d, start, min, max) = stack.Pop();
            if (map.TryGetValue(row, out var runs) && runs.Any(x => x.min <= start && start <= x.max))
            {
                int runMax = runs.First(x => x.min <= start && start <= x.max).max;
                // With max 4 and a covered run ending at 2, the remainder is 4..4: 2 <= 2 searches
                // it, the strict 2 < 2 drops it.
                if (strict ? runMax < max - 2 : runMax <= max - 2) Discover(row, runMax + 2, max, d);
                continue;
            }
            if (!walls.ContainsKey(row)) continue;
            int a = start, b = start;
            // A start past min has a closed pixel on its left, because Discover already passed
            // over it, so only start == min can grow left.
            if (start == min) while (a > 0 && Open(row, a - 1)) a--;
            while (b < size - 1 && Open(row, b + 1)) b++;
            if (!map.TryGetValue(row, out runs)) map[row] = runs = [];
            runs.Add((a, b));
            int back = row - d, fwd = row + d;
            if (back >= 0 && back < size)
            {
                // The run can overhang the range it came from: range 2..4 with run 0..7 sends 6..7
                // and 0..0 back, skipping 5 and 1, which bound the earlier run.
                if (b >= max + 2) Discover(back, max + 2, b, -d);
                if (min - 2 >= a) Discover(back, a, min - 2, -d);
            }
            if (fwd >= 0 && fwd < size) Discover(fwd, a, b, d);
            if (max - 2 >= b) Discover(row, b + 2, max, d);
        }
        var set = new HashSet<(int, int)>();
        foreach (var (row, runs) in map)
            foreach (var (a, b) in runs)
                for (int x = a; x <= b; x++) set.Add((x, row));
        return set;
    }
}
