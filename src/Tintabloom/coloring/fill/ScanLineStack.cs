using System.Runtime.CompilerServices;

namespace Tintabloom.Coloring.Fill;

/// <summary>
/// The last-in-first-out work stack of a scanline fill. Records are kept packed (16 bytes: row with
/// direction and rear direction, start, min and max column) because deep fills push millions of them;
/// the storage is kept between fills.
/// </summary>
public sealed class ScanLineStack
{
    internal struct Entry
    {
        public int meta;
        public int startColumn;
        public int minColumn;
        public int maxColumn;

        public readonly int Row => meta & 0x0FFFFFFF;
        public readonly ScanDiretion Direction => (ScanDiretion)((meta >> 28) & 1);
        public readonly ScanRearDirection Rear => (ScanRearDirection)((meta >> 29) & 3);
    }

    private Entry[] items = new Entry[1024];
    private int count;

    /// <summary>The number of pending records.</summary>
    public int Count => count;

    /// <summary>Drops every pending record.</summary>
    public void Clear() => count = 0;

    /// <summary>Adds a record on top (the row must be below 2^28).</summary>
    public void Push(in ScanLineParam item) => Push(item.row, item.startColumn, item.minColumn, item.maxColumn, item.direction, item.rearDirection);

    /// <summary>Removes the top record into <paramref name="item"/>; false when the stack is empty.</summary>
    public bool TryPop(out ScanLineParam item)
    {
        if (!TryPop(out Entry e))
        {
            item = default;
            return false;
        }
        item = new ScanLineParam
        {
            direction = e.Direction,
            rearDirection = e.Rear,
            discoverType = DiscoverType.LIMIT,
            row = e.Row,
            startColumn = e.startColumn,
            minColumn = e.minColumn,
            maxColumn = e.maxColumn,
        };
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Push(int row, int startColumn, int minColumn, int maxColumn, ScanDiretion direction, ScanRearDirection rear)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var e = ref items[count++];
        e.meta = row | ((int)direction << 28) | ((int)rear << 29);
        e.startColumn = startColumn;
        e.minColumn = minColumn;
        e.maxColumn = maxColumn;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TryPop(out Entry item)
    {
        if (count == 0)
        {
            item = default;
            return false;
        }
        item = items[--count];
        return true;
    }
}
