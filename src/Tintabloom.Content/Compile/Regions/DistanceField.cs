/*
 * Builds the distance map that RegionMeasure uses to find each region's most inland pixel and
 * RegionColors uses to skip border pixels. Compute first gives border pixels 3 and other labelled
 * pixels a large placeholder, then lowers the placeholders in a forward and a backward sweep. Both
 * sweeps work in place and depend on their scan order, since each pixel reads neighbours already
 * updated in that sweep.
 */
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
    public static unsafe ushort[] Compute(int[] labels, int size)
    {
        // Ownership passes to the caller, which can hand the array back to CanvasPool. Old
        // contents do not matter because the first loop writes every pixel.
        var field = CanvasPool.Rent<ushort>(labels.Length);
        if (labels.Length != size * size) throw new ArgumentException("labels do not cover the square canvas");
        // Leaves headroom below the 16-bit maximum; sums are taken as int and Math.Min never
        // raises a value, so the casts below cannot overflow.
        const int INF = ushort.MaxValue - 8;
        fixed (int* lab = labels)
        fixed (ushort* d = field)
        {
            for (int y = 0; y < size; y++)
            {
                int row = y * size;
                bool edgeRow = y == 0 || y == size - 1;
                for (int x = 0; x < size; x++)
                {
                    int i = row + x, l = lab[i];
                    if (l < 0) { d[i] = 0; continue; }
                    // The canvas-edge tests come first so that short-circuiting keeps the four
                    // neighbour reads in bounds.
                    bool edge = edgeRow || x == 0 || x == size - 1
                        || lab[i - 1] != l || lab[i + 1] != l || lab[i - size] != l || lab[i + size] != l;
                    d[i] = (ushort)(edge ? UNIT : INF);
                }
            }
            for (int y = 1; y < size; y++)
            {
                int row = y * size;
                // Outer columns are skipped: their labelled pixels already hold the minimum, 3,
                // and the diagonal reads stay within the row.
                for (int x = 1; x < size - 1; x++)
                {
                    int i = row + x, l = lab[i];
                    if (l < 0) continue;
                    int v = d[i];
                    if (lab[i - 1] == l) v = Math.Min(v, d[i - 1] + 3);
                    if (lab[i - size] == l) v = Math.Min(v, d[i - size] + 3);
                    if (lab[i - size - 1] == l) v = Math.Min(v, d[i - size - 1] + 4);
                    if (lab[i - size + 1] == l) v = Math.Min(v, d[i - size + 1] + 4);
                    d[i] = (ushort)v;
                }
            }
            // Brings in distances from the right and below. On a 5x5 canvas of one label the rim
            // is 3, the next ring 6 and the centre 9.
            for (int y = size - 2; y >= 0; y--)
            {
                int row = y * size;
                for (int x = size - 2; x >= 1; x--)
                {
                    int i = row + x, l = lab[i];
                    if (l < 0) continue;
                    int v = d[i];
                    if (lab[i + 1] == l) v = Math.Min(v, d[i + 1] + 3);
                    if (lab[i + size] == l) v = Math.Min(v, d[i + size] + 3);
                    if (lab[i + size + 1] == l) v = Math.Min(v, d[i + size + 1] + 4);
                    if (lab[i + size - 1] == l) v = Math.Min(v, d[i + size - 1] + 4);
                    d[i] = (ushort)v;
                }
            }
        }
        return field;
    }
}
