using Tintabloom.Engine.Graphics;

namespace Tintabloom.Tests.Coloring.Fill;

/// <summary>Plain breadth-first fills that define the expected pixel sets, independent of the scanline code.</summary>
internal static class Reference
{
    /// <summary>4-connected open pixels from the seed; the seed counts as open, a seed row without entry gives nothing.</summary>
    public static HashSet<(int x, int y)> WallsBfs(Dictionary<int, HashSet<int>> walls, int size, int sx, int sy)
    {
        var set = new HashSet<(int, int)>();
        if (!walls.ContainsKey(sy)) return set;
        bool Open(int x, int y) => x >= 0 && y >= 0 && x < size && y < size
            && walls.TryGetValue(y, out var w) && !w.Contains(x);
        var queue = new Queue<(int x, int y)>();
        set.Add((sx, sy));
        queue.Enqueue((sx, sy));
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                if (Open(nx, ny) && set.Add((nx, ny))) queue.Enqueue((nx, ny));
        }
        return set;
    }

    /// <summary>
    /// 8-connected pixels of the code from the seed; the seed counts as matching. The version-2 fill steps
    /// to a diagonal neighbour whenever the pixels straight ahead at a range's edge do not match (and
    /// straight ahead otherwise), so it reaches exactly the pixels joined along sides or corners.
    /// </summary>
    public static HashSet<(int x, int y)> CodeBfs8(Texture2D tex, int sx, int sy, uint code)
    {
        var set = new HashSet<(int, int)>();
        bool Match(int x, int y) => x >= 0 && y >= 0 && x < tex.Width && y < tex.Height && tex.GetPixel32(x, y) == code;
        var queue = new Queue<(int x, int y)>();
        set.Add((sx, sy));
        queue.Enqueue((sx, sy));
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                    if ((dx != 0 || dy != 0) && Match(x + dx, y + dy) && set.Add((x + dx, y + dy))) queue.Enqueue((x + dx, y + dy));
        }
        return set;
    }
}
