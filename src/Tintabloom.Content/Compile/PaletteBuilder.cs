using Tintabloom.Content.Compile.Imaging;

namespace Tintabloom.Content.Compile;

/// <summary>Merges region colours into a small palette and orders it so that neighbours look distinct.</summary>
public static class PaletteBuilder
{
    /// <summary>Least Lab distance between two colours of one palette: closer ones look the same to a player.</summary>
    public const float MIN_DELTA = 10.5f;

    /// <summary>
    /// Agglomerative merge in Lab: the two closest clusters join (weighted mean) while there are more than
    /// <paramref name="maxColors"/> or any two are closer than <paramref name="minDelta"/>.
    /// Returns the palette and, for every input colour, its palette slot.
    /// </summary>
    public static (List<PaletteColor> palette, int[] slotOf) Merge(IReadOnlyList<PaletteColor> colors, int maxColors, float minDelta)
    {
        int n = colors.Count;
        var labs = new Lab[n];
        var weight = new double[n];
        var alive = new bool[n];
        var parent = new int[n];
        for (int i = 0; i < n; i++)
        {
            labs[i] = colors[i].Lab;
            weight[i] = Math.Max(1, colors[i].Weight);
            alive[i] = true;
            parent[i] = i;
        }
        int count = n;
        while (count > 1)
        {
            int bi = -1, bj = -1;
            float bd = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                if (!alive[i]) continue;
                for (int j = i + 1; j < n; j++)
                {
                    if (!alive[j]) continue;
                    float d = labs[i].DistanceTo(labs[j]);
                    if (d < bd) { bd = d; bi = i; bj = j; }
                }
            }
            if (count <= maxColors && bd >= minDelta) break;
            double wi = weight[bi], wj = weight[bj], w = wi + wj;
            labs[bi] = new Lab((float)((labs[bi].L * wi + labs[bj].L * wj) / w),
                (float)((labs[bi].A * wi + labs[bj].A * wj) / w), (float)((labs[bi].B * wi + labs[bj].B * wj) / w));
            weight[bi] = w;
            alive[bj] = false;
            parent[bj] = bi;
            count--;
        }

        var slotOfRoot = new Dictionary<int, int>();
        var palette = new List<PaletteColor>();
        for (int i = 0; i < n; i++)
        {
            if (!alive[i]) continue;
            var (r, g, b) = labs[i].ToRgb();
            slotOfRoot[i] = palette.Count;
            palette.Add(new PaletteColor(r, g, b, (long)weight[i]));
        }
        var slotOf = new int[n];
        for (int i = 0; i < n; i++)
        {
            int root = i;
            while (parent[root] != root) root = parent[root];
            slotOf[i] = slotOfRoot[root];
        }
        return (palette, slotOf);
    }

    /// <summary>
    /// Palette order: start with the most used colour, then always take the remaining colour most distinct
    /// from the previous one (ties by weight). Returns the order as indices into <paramref name="palette"/>.
    /// </summary>
    public static int[] DistinctOrder(IReadOnlyList<PaletteColor> palette)
    {
        int n = palette.Count;
        var order = new List<int>(n);
        var used = new bool[n];
        if (n == 0) return [];
        int first = 0;
        for (int i = 1; i < n; i++) if (palette[i].Weight > palette[first].Weight) first = i;
        order.Add(first);
        used[first] = true;
        while (order.Count < n)
        {
            var last = palette[order[^1]].Lab;
            int best = -1;
            float bestScore = -1;
            for (int i = 0; i < n; i++)
            {
                if (used[i]) continue;
                // Capped distance so that, once distinct enough, the more used colour comes first.
                float score = Math.Min(last.DistanceTo(palette[i].Lab), 40f) * 1e6f + Math.Min(palette[i].Weight, 999_999);
                if (score > bestScore) { bestScore = score; best = i; }
            }
            order.Add(best);
            used[best] = true;
        }
        return order.ToArray();
    }
}
