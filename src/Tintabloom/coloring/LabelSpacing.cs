using System.Numerics;

namespace Tintabloom.Coloring;

/// <summary>
/// Keeps number labels apart. Among the labels wanted at a zoom, those of bigger regions are placed first; a label
/// whose box would touch one already placed is marked crowded and waits, hidden, until zooming in or a fill makes
/// room. Labels keep their size on screen while the picture scales, so without this a dense picture at the fitted
/// zoom prints numbers over each other.
/// </summary>
public sealed class LabelSpacing
{
    /// <summary>Least room, in label-layer units, left between two label boxes.</summary>
    public const float GAP = 2f;

    private UITextRegion[] order = [];
    private float cell = 64;
    private readonly List<Vector4> placed = new();
    private readonly Dictionary<long, List<int>> cells = new();
    private readonly List<List<int>> pool = new();
    private int poolUsed;

    /// <summary>The regions it was set up for, bigger first.</summary>
    public IReadOnlyList<UITextRegion> Order => order;

    /// <summary>Takes the regions whose labels it spaces; bigger regions win ties for room, then list order.</summary>
    public void SetRegions(IEnumerable<UITextRegion> regions)
    {
        order = regions.OrderByDescending(r => (long)r.region.width * r.region.height).ToArray();
        float largest = 1;
        foreach (var r in order) largest = Math.Max(largest, Math.Max(r.targetSize.X, r.targetSize.Y));
        cell = largest + GAP;
    }

    /// <summary>Marks each wanted label at <paramref name="scale"/> crowded or not; returns how many have room.</summary>
    public int Apply(float scale)
    {
        placed.Clear();
        cells.Clear();
        poolUsed = 0;
        int shown = 0;
        foreach (var r in order)
        {
            if (r.isFinished || !r.IsVisible())
            {
                r.crowded = false;
                continue;
            }
            var box = BoxOf(r, scale);
            r.crowded = Touches(box);
            if (r.crowded) continue;
            Place(box);
            shown++;
        }
        return shown;
    }

    /// <summary>The label's box at a zoom in label-layer units (min x, min y, max x, max y), widened by half the gap.</summary>
    public static Vector4 BoxOf(UITextRegion r, float scale)
    {
        var c = r.LabelPosition(scale);
        float hx = r.targetSize.X / 2 + GAP / 2, hy = r.targetSize.Y / 2 + GAP / 2;
        return new Vector4(c.X - hx, c.Y - hy, c.X + hx, c.Y + hy);
    }

    /// <summary>True when two boxes overlap (touching edges do not).</summary>
    public static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    private bool Touches(Vector4 box)
    {
        var (x0, y0, x1, y1) = CellSpan(box);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                if (!cells.TryGetValue(Key(x, y), out var list)) continue;
                foreach (int i in list)
                    if (Overlap(placed[i], box)) return true;
            }
        return false;
    }

    private void Place(Vector4 box)
    {
        int index = placed.Count;
        placed.Add(box);
        var (x0, y0, x1, y1) = CellSpan(box);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                long key = Key(x, y);
                if (!cells.TryGetValue(key, out var list))
                {
                    list = Rent();
                    cells[key] = list;
                }
                list.Add(index);
            }
    }

    private (int, int, int, int) CellSpan(Vector4 box) =>
        ((int)MathF.Floor(box.X / cell), (int)MathF.Floor(box.Y / cell), (int)MathF.Floor(box.Z / cell), (int)MathF.Floor(box.W / cell));

    private static long Key(int x, int y) => ((long)x << 32) ^ (uint)y;

    // The cell lists are kept from one pass to the next: a zoom move runs a pass every frame.
    private List<int> Rent()
    {
        if (poolUsed == pool.Count) pool.Add(new List<int>());
        var list = pool[poolUsed++];
        list.Clear();
        return list;
    }
}
