namespace Tintabloom.Content.Compile.Regions;

/// <summary>The dominant source colour of each region, read away from its border so antialiasing does not tint it.</summary>
public static class RegionColors
{
    /// <summary>Mean colour of the most common 5-bit colour bin among each region's inner pixels.</summary>
    public static (int r, int g, int b)[] Dominant(uint[] flat, int[] labels, int count, int size, ushort[]? distanceOfLabels = null)
    {
        var distance = distanceOfLabels ?? DistanceField.Compute(labels, size);
        bool ownDistance = distanceOfLabels == null;
        var histograms = new Dictionary<int, int>[count];
        for (int l = 0; l < count; l++) histograms[l] = new Dictionary<int, int>();
        // Inner pixels first; a region too thin to have any falls back to all its pixels.
        Count(3 * DistanceField.UNIT, null);
        var needsAll = new bool[count];
        for (int l = 0; l < count; l++) needsAll[l] = histograms[l].Count == 0;
        Count(0, needsAll);

        void Count(int minDistance, bool[]? only)
        {
            for (int i = 0; i < labels.Length; i++)
            {
                int l = labels[i];
                if (l < 0 || distance[i] < minDistance || (only != null && !only[l])) continue;
                int bin = Bin(flat[i]);
                histograms[l][bin] = histograms[l].GetValueOrDefault(bin) + 1;
            }
        }
        var mode = new int[count];
        for (int l = 0; l < count; l++)
        {
            int best = -1, bestCount = -1;
            foreach (var (bin, c) in histograms[l]) if (c > bestCount || (c == bestCount && bin < best)) { best = bin; bestCount = c; }
            mode[l] = best;
        }
        var sums = new long[count * 4];
        for (int i = 0; i < labels.Length; i++)
        {
            int l = labels[i];
            if (l < 0 || Bin(flat[i]) != mode[l]) continue;
            uint p = flat[i];
            sums[l * 4] += p & 255;
            sums[l * 4 + 1] += p >> 8 & 255;
            sums[l * 4 + 2] += p >> 16 & 255;
            sums[l * 4 + 3]++;
        }
        if (ownDistance) CanvasPool.Return(distance);
        var result = new (int, int, int)[count];
        for (int l = 0; l < count; l++)
        {
            long c = Math.Max(1, sums[l * 4 + 3]);
            result[l] = ((int)(sums[l * 4] / c), (int)(sums[l * 4 + 1] / c), (int)(sums[l * 4 + 2] / c));
        }
        return result;
    }

    private static int Bin(uint p) => (int)((p & 0xF8) >> 3 | (p >> 8 & 0xF8) << 2 | (p >> 16 & 0xF8) << 7);
}
