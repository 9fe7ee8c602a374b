using System.Runtime.CompilerServices;

namespace Tintabloom.Coloring.Fill;

/// <summary>
/// The working bitmap of one version-1 fill: a bit is set where the pixel is a wall, lies in a closed row
/// (no walls entry) or is already covered by a run. Keeping walls and coverage in one word halves the
/// memory a fill touches. Each row is copied from the walls on its first touch in a fill.
/// </summary>
internal sealed class BlockedBits
{
    private ulong[] bits = [];
    private int[] rowStamp = [];
    private int stamp;
    private WallMap walls = null!;

    public int Words { get; private set; }

    /// <summary>Starts a new fill over the given walls.</summary>
    public void Begin(WallMap walls)
    {
        this.walls = walls;
        if (rowStamp.Length != walls.Size || Words != walls.Words)
        {
            Words = walls.Words;
            bits = new ulong[Words * walls.Size];
            rowStamp = new int[walls.Size];
            stamp = 0;
        }
        if (++stamp == int.MaxValue)
        {
            Array.Clear(rowStamp);
            stamp = 1;
        }
    }

    /// <summary>The row's bits, prepared on first touch in this fill.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Span<ulong> Row(int row)
    {
        var span = bits.AsSpan(row * Words, Words);
        if (rowStamp[row] != stamp) Prepare(row, span);
        return span;
    }

    /// <summary>The row's bits if this fill touched the row, else an empty span.</summary>
    public ReadOnlySpan<ulong> TouchedRow(int row) => rowStamp[row] == stamp ? bits.AsSpan(row * Words, Words) : default;

    private void Prepare(int row, Span<ulong> span)
    {
        rowStamp[row] = stamp;
        if (walls.HasRow(row)) walls.Row(row).CopyTo(span);
        else span.Fill(~0UL);
    }
}
