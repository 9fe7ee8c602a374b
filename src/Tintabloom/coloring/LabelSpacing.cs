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
    // A grid of cells over the picture at the current zoom: the first placed box of each cell and, per box, the
    // next one in the same cell. Kept from pass to pass, as a zoom move runs a pass every frame.
    private int[] head = [];
    private readonly List<int> next = new();
    private int columns, rows;
    private Vector2 origin;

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
        next.Clear();
        // Label centres lie on the picture; their boxes reach at most one cell beyond it.
        float half = GameController.DEFAULT_HALF_IMAGE_SIZE * Math.Max(scale, 0.01f) + cell;
        origin = new Vector2(-half, -half);
        columns = rows = Math.Min(1024, (int)MathF.Ceiling(2 * half / cell) + 1);
        int cells = columns * rows;
        if (head.Length < cells) head = new int[cells];
        Array.Fill(head, -1, 0, cells);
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
                for (int i = head[y * columns + x]; i >= 0; i = next[i])
                    if (Overlap(placed[i], box)) return true;
        return false;
    }

    // A box is filed under the cell of its centre; a box spans at most a cell, so neighbours are one cell away.
    private void Place(Vector4 box)
    {
        var (cx, cy) = CellOf(new Vector2((box.X + box.Z) / 2, (box.Y + box.W) / 2));
        int c = cy * columns + cx;
        placed.Add(box);
        next.Add(head[c]);
        head[c] = placed.Count - 1;
    }

    private (int, int, int, int) CellSpan(Vector4 box)
    {
        var (cx, cy) = CellOf(new Vector2((box.X + box.Z) / 2, (box.Y + box.W) / 2));
        return (Math.Max(0, cx - 1), Math.Max(0, cy - 1), Math.Min(columns - 1, cx + 1), Math.Min(rows - 1, cy + 1));
    }

    private (int, int) CellOf(Vector2 p) =>
        (Math.Clamp((int)((p.X - origin.X) / cell), 0, columns - 1), Math.Clamp((int)((p.Y - origin.Y) / cell), 0, rows - 1));
}
