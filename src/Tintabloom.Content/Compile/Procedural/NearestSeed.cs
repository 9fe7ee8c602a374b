using SkiaSharp;

namespace Tintabloom.Content.Compile.Procedural;

/// <summary>
/// Finds the nearest of many seed points quickly: seeds sit in square buckets, and the search widens ring by
/// ring only until no unvisited bucket can hold a nearer seed. Gives the same answer as a scan of every seed
/// (the lowest index among equally near ones).
/// </summary>
public sealed class NearestSeed
{
    private const float BUCKET = 128;
    private readonly IReadOnlyList<SKPoint> seeds;
    private readonly List<int>[,] buckets;
    private readonly float originX, originY;
    private readonly int columns, rows;

    /// <summary>Buckets the seeds (at least one).</summary>
    public NearestSeed(IReadOnlyList<SKPoint> seeds)
    {
        if (seeds.Count == 0) throw new ArgumentException("no seeds", nameof(seeds));
        this.seeds = seeds;
        originX = seeds.Min(p => p.X); originY = seeds.Min(p => p.Y);
        columns = (int)((seeds.Max(p => p.X) - originX) / BUCKET) + 1;
        rows = (int)((seeds.Max(p => p.Y) - originY) / BUCKET) + 1;
        buckets = new List<int>[columns, rows];
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++) buckets[c, r] = new List<int>();
        for (int i = 0; i < seeds.Count; i++) buckets[Column(seeds[i].X), Row(seeds[i].Y)].Add(i);
    }

    private int Column(float x) => Math.Clamp((int)((x - originX) / BUCKET), 0, columns - 1);
    private int Row(float y) => Math.Clamp((int)((y - originY) / BUCKET), 0, rows - 1);

    /// <summary>Index of the seed nearest to (x, y).</summary>
    public int Find(float x, float y)
    {
        int bx = Column(x), by = Row(y), best = -1;
        float bestD = float.MaxValue;
        for (int ring = 0; ; ring++)
        {
            bool any = false;
            for (int c = bx - ring; c <= bx + ring; c++)
            {
                if (c < 0 || c >= columns) continue;
                for (int r = by - ring; r <= by + ring; r++)
                {
                    if (r < 0 || r >= rows || (Math.Abs(c - bx) != ring && Math.Abs(r - by) != ring)) continue;
                    any = true;
                    foreach (int i in buckets[c, r])
                    {
                        float dx = seeds[i].X - x, dy = seeds[i].Y - y, d = dx * dx + dy * dy;
                        if (d < bestD || (d == bestD && i < best)) { bestD = d; best = i; }
                    }
                }
            }
            // A seed in a bucket further out is at least this far: the query may lie anywhere in its own bucket,
            // or outside the bucketed area altogether.
            float reach = ring * BUCKET - Outside(x, y);
            if (best >= 0 && reach > 0 && bestD < reach * reach) return best;
            if (!any && ring > columns + rows + (int)(Outside(x, y) / BUCKET) + 1) return best;
        }
    }

    // How far the point lies outside the bucketed rectangle (0 inside).
    private float Outside(float x, float y)
    {
        float dx = Math.Max(0, Math.Max(originX - x, x - (originX + columns * BUCKET)));
        float dy = Math.Max(0, Math.Max(originY - y, y - (originY + rows * BUCKET)));
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
