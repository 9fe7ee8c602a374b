using System.Runtime.CompilerServices;
using System.Numerics;

namespace Tintabloom.Coloring.Fill;

/// <summary>Bit searches over one row of a bitmap, 64 columns per word.</summary>
internal static class BitRow
{
    /// <summary>The number of words for a row of the given width.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int WordsFor(int width) => (width + 63) >> 6;

    /// <summary>First set bit at or after <paramref name="from"/>, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int FirstSet(ReadOnlySpan<ulong> w, int from)
    {
        int wi = from >> 6;
        if ((uint)wi >= (uint)w.Length) return -1;
        ulong x = w[wi] & (~0UL << (from & 63));
        while (x == 0)
        {
            if (++wi == w.Length) return -1;
            x = w[wi];
        }
        return (wi << 6) + BitOperations.TrailingZeroCount(x);
    }

    /// <summary>First clear bit at or after <paramref name="from"/>, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int FirstClear(ReadOnlySpan<ulong> w, int from)
    {
        int wi = from >> 6;
        if ((uint)wi >= (uint)w.Length) return -1;
        ulong x = ~w[wi] & (~0UL << (from & 63));
        while (x == 0)
        {
            if (++wi == w.Length) return -1;
            x = ~w[wi];
        }
        return (wi << 6) + BitOperations.TrailingZeroCount(x);
    }

    /// <summary>First clear bit in [a, b], or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int FirstClearIn(ReadOnlySpan<ulong> w, int a, int b)
    {
        int wi = a >> 6, last = b >> 6;
        ulong x = ~w[wi] & (~0UL << (a & 63));
        while (x == 0)
        {
            if (++wi > last) return -1;
            x = ~w[wi];
        }
        int c = (wi << 6) + BitOperations.TrailingZeroCount(x);
        return c <= b ? c : -1;
    }

    /// <summary>Last set bit at or before <paramref name="at"/>, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int LastSet(ReadOnlySpan<ulong> w, int at)
    {
        if (at < 0) return -1;
        int wi = at >> 6;
        ulong x = w[wi] & (~0UL >> (63 - (at & 63)));
        while (x == 0)
        {
            if (--wi < 0) return -1;
            x = w[wi];
        }
        return (wi << 6) + 63 - BitOperations.LeadingZeroCount(x);
    }

    /// <summary>First set bit in [a, b], or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int FirstSetIn(ReadOnlySpan<ulong> w, int a, int b)
    {
        int wi = a >> 6, last = b >> 6;
        ulong x = w[wi] & (~0UL << (a & 63));
        while (x == 0)
        {
            if (++wi > last) return -1;
            x = w[wi];
        }
        int c = (wi << 6) + BitOperations.TrailingZeroCount(x);
        return c <= b ? c : -1;
    }

    /// <summary>Last clear bit at or before <paramref name="at"/>, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int LastClear(ReadOnlySpan<ulong> w, int at)
    {
        if (at < 0) return -1;
        int wi = at >> 6;
        ulong x = ~w[wi] & (~0UL >> (63 - (at & 63)));
        while (x == 0)
        {
            if (--wi < 0) return -1;
            x = ~w[wi];
        }
        return (wi << 6) + 63 - BitOperations.LeadingZeroCount(x);
    }

    /// <summary>Whether the bit is set.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Get(ReadOnlySpan<ulong> w, int i) => (w[i >> 6] & (1UL << (i & 63))) != 0;

    /// <summary>Sets the bits of [a, b].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void SetRange(Span<ulong> w, int a, int b)
    {
        int wa = a >> 6, wb = b >> 6;
        ulong first = ~0UL << (a & 63), last = ~0UL >> (63 - (b & 63));
        if (wa == wb)
        {
            w[wa] |= first & last;
            return;
        }
        w[wa] |= first;
        if (wb - wa > 1) w.Slice(wa + 1, wb - wa - 1).Fill(~0UL);
        w[wb] |= last;
    }
}
