using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Coloring.Fill;

/// <summary>
/// Paints a finished fill from its coverage bits, row by row, instead of from its runs in discovery order:
/// fills of many short runs otherwise write all over the texture and miss the cache on every run, and
/// sorting the runs first costs as much. The bits hold exactly the fill's runs (runs are whole stretches
/// between non-region pixels), so the pixels written are the same.
/// </summary>
internal static class CoveragePainter
{
    /// <summary>Writes the set bits of rows [result rows] into the texture; <paramref name="region"/> gives a row's bits (empty to skip it).</summary>
    public static void Paint<TRows>(ScanLineResult result, Texture2D texture, uint packed, int grow, TRows region)
        where TRows : struct, IRowBits
    {
        int width = texture.Width, last = width - 1;
        int c0 = result.MinColumn, c1 = result.MaxColumn;
        ref uint px = ref MemoryMarshal.GetArrayDataReference(texture.Pixels);
        Span<ulong> scratch = stackalloc ulong[BitRow.WordsFor(c1 + 1)];
        for (int row = result.MinRow; row <= result.MaxRow; row++)
        {
            if (!region.TryGet(row, c0 >> 6, c1 >> 6, scratch)) continue;
            ref uint line = ref Unsafe.Add(ref px, row * width);
            for (int c = c0; c <= c1;)
            {
                int a = BitRow.FirstSet(scratch, c);
                if (a < 0 || a > c1) break;
                int e = BitRow.FirstClear(scratch, a);
                int b = (e < 0 || e > c1 + 1 ? c1 + 1 : e) - 1;
                int wa = Math.Max(a - grow, 0), wb = Math.Min(b + grow, last);
                RegionRunCache.FillSpan(ref Unsafe.Add(ref line, wa), wb - wa + 1, packed);
                c = b + 2;
            }
        }
        int x0 = Math.Max(c0 - grow, 0), x1 = Math.Min(c1 + grow, last);
        texture.MarkDirty(new RectInt(x0, result.MinRow, x1 - x0 + 1, result.MaxRow - result.MinRow + 1));
    }
}

/// <summary>Supplies the coverage bits of one row for words [w0, w1] (other words of the scratch are cleared).</summary>
internal interface IRowBits
{
    bool TryGet(int row, int w0, int w1, Span<ulong> scratch);
}
