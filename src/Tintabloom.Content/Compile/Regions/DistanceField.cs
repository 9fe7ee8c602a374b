namespace Tintabloom.Content.Compile.Regions;

/// <summary>
/// Chamfer (3-4) distance from every labelled pixel to the nearest pixel of another label or the canvas
/// edge, measured inside its own label. A value of 3 is one pixel.
/// </summary>
public static class DistanceField
{
    /// <summary>Units per pixel of the returned distances.</summary>
    public const int UNIT = 3;

    /// <summary>Computes the field; unlabelled pixels (label &lt; 0) get 0. Distances fit 16 bits on the canvas.</summary>
    public static ushort[] Compute(int[] labels, int size)
    {
        var d = CanvasPool.Rent<ushort>(labels.Length);
        const int INF = ushort.MaxValue - 8;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x, l = labels[i];
                if (l < 0) { d[i] = 0; continue; }
                bool edge = x == 0 || y == 0 || x == size - 1 || y == size - 1
                    || labels[i - 1] != l || labels[i + 1] != l || labels[i - size] != l || labels[i + size] != l;
                d[i] = (ushort)(edge ? UNIT : INF);
            }
        }
        for (int y = 1; y < size; y++)
        {
            for (int x = 1; x < size - 1; x++)
            {
                int i = y * size + x, l = labels[i];
                if (l < 0) continue;
                int v = d[i];
                if (labels[i - 1] == l) v = Math.Min(v, d[i - 1] + 3);
                if (labels[i - size] == l) v = Math.Min(v, d[i - size] + 3);
                if (labels[i - size - 1] == l) v = Math.Min(v, d[i - size - 1] + 4);
                if (labels[i - size + 1] == l) v = Math.Min(v, d[i - size + 1] + 4);
                d[i] = (ushort)v;
            }
        }
        for (int y = size - 2; y >= 0; y--)
        {
            for (int x = size - 2; x >= 1; x--)
            {
                int i = y * size + x, l = labels[i];
                if (l < 0) continue;
                int v = d[i];
                if (labels[i + 1] == l) v = Math.Min(v, d[i + 1] + 3);
                if (labels[i + size] == l) v = Math.Min(v, d[i + size] + 3);
                if (labels[i + size + 1] == l) v = Math.Min(v, d[i + size + 1] + 4);
                if (labels[i + size - 1] == l) v = Math.Min(v, d[i + size - 1] + 4);
                d[i] = (ushort)v;
            }
        }
        return d;
    }
}
