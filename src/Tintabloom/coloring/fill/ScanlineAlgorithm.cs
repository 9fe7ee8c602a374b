using System.Runtime.CompilerServices;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Coloring.Fill;

/// <summary>
/// Version-1 region fill: a scanline fill over the walls of a picture, where a pixel is open when its row
/// has an entry in the walls map and its column is not listed in it. Main thread only (shared work stack).
/// </summary>
public static class ScanlineAlgorithm
{
    private static readonly BlockedBits blocked = new();

    /// <summary>The shared work stack, cleared at the start of every fill and empty at its end.</summary>
    public static ScanLineStack WorkStack { get; } = new();

    /// <summary>
    /// The runs of the region reached from <paramref name="point"/> over the walls of a canvas of
    /// <paramref name="imageSize"/> x <paramref name="imageSize"/> pixels; the seed itself is not tested.
    /// </summary>
    public static ScanLineResult ScanLineColorRegion(Dictionary<int, HashSet<int>> scanLineWallPixels, Point point, int imageSize)
    {
        var result = ScanLineResult.Rent(imageSize);
        WorkStack.Clear();
        // A seed off the canvas has no run to start from.
        if ((uint)point.x >= (uint)imageSize || (uint)point.y >= (uint)imageSize) return result;
        var walls = WallMap.For(scanLineWallPixels, imageSize);
        blocked.Begin(walls);
        var stack = WorkStack;
        if (!Spread(walls, result, point)) return result;
        while (stack.TryPop(out ScanLineStack.Entry record))
            Scan(walls, result, in record);
        return result;
    }

    private static bool Spread(WallMap walls, ScanLineResult result, Point seed)
    {
        int row = seed.y, size = walls.Size;
        // 1. A row without an entry is closed.
        if (!walls.HasRow(row)) return false;
        // 2. Extend both ways from the seed; the seed pixel itself is not tested.
        var w = blocked.Row(row);
        int startX = BitRow.LastSet(w, seed.x - 1) + 1;
        int next = seed.x + 1 < size ? BitRow.FirstSet(w, seed.x + 1) : size;
        int endX = (next < 0 ? size : Math.Min(next, size)) - 1;
        // 3. Store the run.
        result.AddRun(row, startX, endX, ScanDiretion.UP);
        BitRow.SetRange(w, startX, endX);
        // 4. Look at both neighbouring rows.
        if (row + 1 < size) Discover(row + 1, startX, endX, ScanDiretion.UP);
        if (row - 1 >= 0) Discover(row - 1, startX, endX, ScanDiretion.DOWN);
        return true;
    }

    /// <summary>
    /// Pushes a record for the first open pixel of [startX, endX] that no run covers yet. Covered pixels are
    /// skipped here rather than in the scan: a covered pixel's run is a whole stretch between walls, so this
    /// is the record the scan's first step would discover next, and the set reached is the same.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Discover(int row, int startX, int endX, ScanDiretion direction)
    {
        int c = BitRow.FirstClearIn(blocked.Row(row), startX, endX);
        if (c >= 0) WorkStack.Push(row, c, startX, endX, direction, ScanRearDirection.NONE);
    }

    private static void Scan(WallMap walls, ScanLineResult result, in ScanLineStack.Entry record)
    {
        int row = record.Row, size = walls.Size;
        var d = record.Direction;
        int step = d == ScanDiretion.DOWN ? -1 : 1;
        var w = blocked.Row(row);
        // 1. Covered since it was pushed: only the rest of the range beyond that run is left (it may be one pixel).
        if (BitRow.Get(w, record.startColumn))
        {
            if (record.startColumn < record.maxColumn) Discover(row, record.startColumn + 1, record.maxColumn, d);
            return;
        }
        // 4. Build the run: left only from the range's first column, right always.
        int startX = record.startColumn;
        if (startX == record.minColumn) startX = BitRow.LastSet(w, startX - 1) + 1;
        int next = BitRow.FirstSet(w, record.startColumn);
        int endX = (next < 0 ? size : Math.Min(next, size)) - 1;
        result.AddRun(row, startX, endX, d);
        BitRow.SetRange(w, startX, endX);
        // 5. The back row beyond the range we came from, skipping the wall pixel at each end.
        var opposite = d == ScanDiretion.DOWN ? ScanDiretion.UP : ScanDiretion.DOWN;
        int back = row - step;
        if ((uint)back < (uint)size)
        {
            if (endX >= record.maxColumn + 2) Discover(back, record.maxColumn + 2, endX, opposite);
            if (record.minColumn - 2 >= startX) Discover(back, startX, record.minColumn - 2, opposite);
        }
        // 6. The forward row.
        int forward = row + step;
        if ((uint)forward < (uint)size) Discover(forward, startX, endX, d);
        // 7. The rest of this row's range past the wall that ended the run.
        if (record.maxColumn - 2 >= endX) Discover(row, endX + 2, record.maxColumn, d);
    }

    /// <summary>Paints the last fill's pixels from its coverage bits (see <see cref="CoveragePainter"/>); call right after the fill.</summary>
    internal static void PaintLastFill(ScanLineResult result, Dictionary<int, HashSet<int>> scanLineWallPixels, Point seed, Texture2D texture, uint packed, int grow)
    {
        var walls = WallMap.Peek(scanLineWallPixels);
        CoveragePainter.Paint(result, texture, packed, grow, new Coverage(walls, seed));
    }

    /// <summary>Covered pixels are the blocked ones that are not walls, plus the seed (it may be a wall).</summary>
    private readonly struct Coverage(WallMap walls, Point seed) : IRowBits
    {
        public bool TryGet(int row, int w0, int w1, Span<ulong> scratch)
        {
            var b = blocked.TouchedRow(row);
            if (b.IsEmpty || !walls.HasRow(row)) return false;
            var w = walls.Row(row);
            scratch.Clear();
            for (int i = w0; i <= w1; i++) scratch[i] = b[i] & ~w[i];
            if (row == seed.y) scratch[seed.x >> 6] |= 1UL << (seed.x & 63);
            return true;
        }
    }
}
