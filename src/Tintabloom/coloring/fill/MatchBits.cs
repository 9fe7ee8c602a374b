using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Tintabloom.Coloring.Fill;

/// <summary>
/// One bit per pixel of a code image: set where the pixel equals the target code. A row is compared
/// (eight pixels per vector) on its first touch in a fill, so the fill's searches are word operations and
/// the code image is read once per row, front to back.
/// </summary>
internal sealed class MatchBits
{
    private ulong[] bits = [];
    private int[] rowStamp = [];
    private int stamp;
    private uint[] pixels = [];
    private uint code;

    public int Width { get; private set; }
    public int Words { get; private set; }

    /// <summary>Starts a new fill over a code image and target code.</summary>
    public void Begin(uint[] pixels, int width, int height, uint code)
    {
        if (width != Width || rowStamp.Length != height)
        {
            Width = width;
            Words = BitRow.WordsFor(width);
            bits = new ulong[Words * height];
            rowStamp = new int[height];
            stamp = 0;
        }
        if (++stamp == int.MaxValue)
        {
            Array.Clear(rowStamp);
            stamp = 1;
        }
        this.pixels = pixels;
        this.code = code;
    }

    /// <summary>Lets go of the code image.</summary>
    public void End() => pixels = [];

    /// <summary>The row's match bits, computed on first touch in this fill.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<ulong> Row(int row)
    {
        var span = bits.AsSpan(row * Words, Words);
        if (rowStamp[row] != stamp)
        {
            rowStamp[row] = stamp;
            Compute(pixels.AsSpan(row * Width, Width), span);
        }
        return span;
    }

    private void Compute(ReadOnlySpan<uint> src, Span<ulong> dst)
    {
        var target = Vector256.Create(code);
        int x = 0, w = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; x + 64 <= src.Length; x += 64, w++)
            {
                ref uint p = ref MemoryMarshal.GetReference(src[x..]);
                ulong word = 0;
                for (int k = 0; k < 8; k++)
                {
                    var v = Vector256.LoadUnsafe(ref p, (nuint)(k * 8));
                    word |= (ulong)Vector256.Equals(v, target).ExtractMostSignificantBits() << (k * 8);
                }
                dst[w] = word;
            }
        }
        for (; w < dst.Length; w++)
        {
            ulong word = 0;
            for (int k = 0; k < 64 && x < src.Length; k++, x++)
                if (src[x] == code) word |= 1UL << k;
            dst[w] = word;
        }
    }
}
