namespace Tintabloom.Content.Compile.Regions;

/// <summary>Computes <see cref="RegionInfo"/> for every label in one pass over the canvas.</summary>
public static class RegionMeasure
{
    /// <summary>Measures all labels 0..count-1 with the given distance field.</summary>
    public static RegionInfo[] Measure(int[] labels, int count, ushort[] distance, int size)
    {
        var info = new RegionInfo[count];
        var best = new int[count];
        for (int i = 0; i < count; i++) { info[i] = new RegionInfo { Label = i }; best[i] = -1; }
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x, l = labels[i];
                if (l < 0) continue;
                var r = info[l];
                r.Area++;
                if (x < r.MinX) r.MinX = x;
                if (x > r.MaxX) r.MaxX = x;
                if (y < r.MinY) r.MinY = y;
                if (y > r.MaxY) r.MaxY = y;
                if (x == 0 || y == 0 || x == size - 1 || y == size - 1) r.TouchesEdge = true;
                if (distance[i] > best[l]) { best[l] = distance[i]; r.PoleX = x; r.PoleY = y; }
            }
        }
        // Among nearly-as-inland pixels, prefer the one nearest the box centre: labels read better there
        // than at the first maximum of a long plateau.
        var near = new long[count];
        var threshold = new int[count];
        for (int i = 0; i < count; i++)
        {
            near[i] = long.MaxValue;
            threshold[i] = best[i] - Math.Max(DistanceField.UNIT, best[i] / 6);
        }
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x, l = labels[i];
                if (l < 0 || distance[i] < threshold[l]) continue;
                var r = info[l];
                long dx = 2 * x - (r.MinX + r.MaxX), dy = 2 * y - (r.MinY + r.MaxY);
                long d2 = dx * dx + dy * dy;
                if (d2 < near[l]) { near[l] = d2; r.PoleX = x; r.PoleY = y; r.PoleDistance = distance[i] / (float)DistanceField.UNIT; }
            }
        }
        return info;
    }
}
