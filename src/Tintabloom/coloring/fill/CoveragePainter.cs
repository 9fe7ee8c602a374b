using System.Numerics;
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
    /// <summary>
    /// Writes the set bits of the fill's rows into the texture, each run widened by <paramref name="grow"/>
    /// (0 or 1) pixels per side; <paramref name="region"/> gives a row's bits (false to skip the row).
    /// A full word is one vector fill; other words store their set pixels one by one, which beats
    /// finding run ends on regions of short runs.
    /// </summary>
    public static void Paint<TRows>(ScanLineResult result, Texture2D texture, uint packed, int grow, TRows region)
        where TRows : struct, IRowBits
    {
        int width = texture.Width, words = BitRow.WordsFor(width);
        int c0 = result.MinColumn, c1 = result.MaxColumn;
        int w0 = c0 >> 6, w1 = c1 >> 6;
        ulong lastMask = (width & 63) == 0 ? ~0UL : (1UL << (width & 63)) - 1;
        ref uint px = ref MemoryMarshal.GetArrayDataReference(texture.Pixels);
        // One spare word each side, so widening can read past the covered words.
        Span<ulong> buffer = stackalloc ulong[words + 2];
        var scratch = buffer.Slice(1, words);
        int from = Math.Max(w0 - grow, 0), to = Math.Min(w1 + grow, words - 1);
        for (int row = result.MinRow; row <= result.MaxRow; row++)
        {
            if (!region.TryGet(row, w0, w1, scratch)) continue;
            ref uint line = ref Unsafe.Add(ref px, row * width);
            for (int i = from; i <= to; i++)
            {
                ulong x = buffer[i + 1];
                if (grow != 0) x |= (x << 1) | (x >> 1) | (buffer[i] >> 63) | (buffer[i + 2] << 63);
                if (i == words - 1) x &= lastMask;
                if (x == 0) continue;
                ref uint at = ref Unsafe.Add(ref line, i << 6);
                if (x == ~0UL)
                {
                    MemoryMarshal.CreateSpan(ref at, 64).Fill(packed);
                    continue;
                }
                do
                {
                    Unsafe.Add(ref at, BitOperations.TrailingZeroCount(x)) = packed;
                    x &= x - 1;
                }
                while (x != 0);
            }
        }
        int last = width - 1, x0 = Math.Max(c0 - grow, 0), x1 = Math.Min(c1 + grow, last);
        texture.MarkDirty(new RectInt(x0, result.MinRow, x1 - x0 + 1, result.MaxRow - result.MinRow + 1));
    }
}

/// <summary>Supplies the coverage bits of one row for words [w0, w1]; every other word of the scratch must be cleared.</summary>
internal interface IRowBits
{
    bool TryGet(int row, int w0, int w1, Span<ulong> scratch);
}
