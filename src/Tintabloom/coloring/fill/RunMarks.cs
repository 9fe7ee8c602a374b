using System.Runtime.CompilerServices;
namespace Tintabloom.Coloring.Fill;

/// <summary>
/// The pixels already covered by runs during one fill, one bit per pixel. Rows are cleared lazily on
/// their first touch in a fill, so a small fill costs nothing for the rows it never reaches.
/// </summary>
internal sealed class RunMarks
{
    private ulong[] bits = [];
    private int[] rowStamp = [];
    private int stamp;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Words { get; private set; }

    /// <summary>Starts a new fill over a canvas of the given size.</summary>
    public void Begin(int width, int height)
    {
        if (width != Width || height != Height)
        {
            Width = width;
            Height = height;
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
    }

    /// <summary>The row's bits, cleared first if this fill has not touched the row yet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Span<ulong> Row(int row)
    {
        var span = bits.AsSpan(row * Words, Words);
        if (rowStamp[row] != stamp)
        {
            rowStamp[row] = stamp;
            span.Clear();
        }
        return span;
    }

    /// <summary>Whether the pixel is covered; false for rows this fill has not touched.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsSet(int row, int column) =>
        rowStamp[row] == stamp && (bits[row * Words + (column >> 6)] & (1UL << (column & 63))) != 0;

    /// <summary>The last covered column of the stretch that holds <paramref name="column"/>.</summary>
    public int StretchEnd(int row, int column)
    {
        int c = BitRow.FirstClear(bits.AsSpan(row * Words, Words), column);
        return c < 0 ? Width - 1 : Math.Min(c, Width) - 1;
    }

    /// <summary>The row's bits if this fill touched the row, else an empty span.</summary>
    public ReadOnlySpan<ulong> TouchedRow(int row) => rowStamp[row] == stamp ? bits.AsSpan(row * Words, Words) : default;

    /// <summary>Marks the columns [a, b] of a row as covered.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Mark(int row, int a, int b) => BitRow.SetRange(Row(row), a, b);
}
