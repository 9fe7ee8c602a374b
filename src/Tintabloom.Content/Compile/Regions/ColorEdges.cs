using Tintabloom.Content.Compile.Imaging;

namespace Tintabloom.Content.Compile.Regions;

/// <summary>
/// Walls along the borders between clearly different fill colours, so that clip art whose colour areas
/// meet without an ink line still splits into one region per colour area.
/// </summary>
public static class ColorEdges
{
    /// <summary>Lab distance between quantised colours above which their border becomes a wall.</summary>
    public const float MIN_DELTA = 14f;

    /// <summary>Returns the new wall pixels (one pixel wide) between colour areas of the opaque, non-wall pixels.</summary>
    public static bool[] Walls(uint[] flat, bool[] walls, bool[] opaque, int size, int seed)
    {
        int n = size * size;
        // 1. Quantise the fill pixels; walls and transparent pixels take no part.
        var skip = CanvasPool.Rent<bool>(n);
        for (int i = 0; i < n; i++) skip[i] = walls[i] || !opaque[i];
        var (index, centres) = LabQuantizer.QuantizeToBytes(flat, 24, seed, iterations: 8, skip);
        CanvasPool.Return(skip);
        var spare = CanvasPool.Rent<byte>(n);
        Majority(index, spare, size);
        Majority(spare, index, size);
        CanvasPool.Return(spare);

        // 2. Which pairs of colours are far enough apart to need a line.
        int k = centres.Count;
        var far = new bool[k * k];
        for (int a = 0; a < k; a++)
            for (int b = 0; b < k; b++)
                far[a * k + b] = centres[a].DistanceTo(centres[b]) >= MIN_DELTA;

        // 3. Wall the right or lower pixel of every such pair.
        var extra = CanvasPool.Rent<bool>(n);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int p = y * size + x, a = index[p];
                if (a == LabQuantizer.NONE || extra[p]) continue;
                if (x < size - 1) Mark(p + 1);
                if (y < size - 1) Mark(p + size);

                void Mark(int q)
                {
                    int b = index[q];
                    if (b != LabQuantizer.NONE && b != a && !extra[q] && far[a * k + b]) extra[q] = true;
                }
            }
        }
        CanvasPool.Return(index);
        return extra;
    }

    /// <summary>3 x 3 majority filter on colour indices into <paramref name="result"/> (<see cref="LabQuantizer.NONE"/> stays and does not vote).</summary>
    public static void Majority(byte[] index, byte[] result, int size)
    {
        const byte NONE = LabQuantizer.NONE;
        Array.Copy(index, result, index.Length);
        Span<byte> votes = stackalloc byte[9];
        for (int y = 1; y < size - 1; y++)
        {
            for (int x = 1; x < size - 1; x++)
            {
                int i = y * size + x, self = index[i];
                if (self == NONE || (index[i - 1] == self && index[i + 1] == self && index[i - size] == self && index[i + size] == self)) continue;
                int k = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                        votes[k++] = index[i + dy * size + dx];
                int best = self, bestCount = 0;
                for (int a = 0; a < 9; a++)
                {
                    if (votes[a] == NONE) continue;
                    int c = 0;
                    for (int b = 0; b < 9; b++) if (votes[b] == votes[a]) c++;
                    if (c > bestCount) { bestCount = c; best = votes[a]; }
                }
                if (bestCount >= 5) result[i] = (byte)best;
            }
        }
    }
}
