using Tintabloom.Engine.Graphics;

namespace Tintabloom.Coloring.Fill;

/// <summary>
/// Version-2 region fill over a code image: a pixel belongs to the region when its packed RGBA value equals
/// the target code. Besides orthogonal neighbours it steps to a diagonal neighbour at the end of a range
/// that has no matching pixel straight ahead. Main thread only (shared work stack).
/// </summary>
public static class ScanlineAlgorithmv2
{
    private static readonly RunMarks marks = new();
    private static readonly MatchBits match = new();
    private static int width;

    /// <summary>The shared work stack, cleared at the start of every fill and empty at its end.</summary>
    public static ScanLineStack WorkStack { get; } = new();

    /// <summary>
    /// The runs of the region of code <paramref name="color"/> reached from <paramref name="point"/> in the code
    /// image <paramref name="inputTexture"/>; the seed itself is not tested.
    /// </summary>
    public static ScanLineResult ScanLineColorRegion(Texture2D inputTexture, Point point, Color32 color)
    {
        int height = inputTexture.Height;
        var result = ScanLineResult.Rent(height);
        WorkStack.Clear();
        if ((uint)point.x >= (uint)inputTexture.Width || (uint)point.y >= (uint)height) return result;
        width = inputTexture.Width;
        marks.Begin(width, height);
        match.Begin(inputTexture.Pixels, width, height, color.Packed);
        Spread(result, point, height);
        while (WorkStack.TryPop(out ScanLineStack.Entry record))
            Scan(result, in record, height);
        match.End();
        return result;
    }

    /// <summary>Leftmost c with every pixel of [c, from - 1] matching; the pixel at from is not tested.</summary>
    private static int ExtendLeft(int row, int from) => BitRow.LastClear(match.Row(row), from - 1) + 1;

    /// <summary>Rightmost c with every pixel of [from + 1, c] matching; the pixel at from is not tested.</summary>
    private static int ExtendRight(int row, int from)
    {
        if (from + 1 >= width) return width - 1;
        int c = BitRow.FirstClear(match.Row(row), from + 1);
        return c < 0 ? width - 1 : Math.Min(c, width) - 1;
    }

    /// <summary>Pushes a record for the first matching pixel of [startX, endX]; its column, or -1.</summary>
    private static int Discover(int row, int startX, int endX, ScanDiretion direction, ScanRearDirection rear)
    {
        int c = BitRow.FirstSetIn(match.Row(row), startX, endX);
        if (c < 0) return -1;
        WorkStack.Push(row, c, startX, endX, direction, rear);
        return c;
    }

    private static void Probe(int row, int column, ScanDiretion direction, ScanRearDirection rear) =>
        Discover(row, column, column, direction, rear);

    private static void Spread(ScanLineResult result, Point seed, int height)
    {
        int row = seed.y;
        // 1. The seed's run.
        int startX = ExtendLeft(row, seed.x), endX = ExtendRight(row, seed.x);
        result.AddRun(row, startX, endX, ScanDiretion.UP);
        marks.Mark(row, startX, endX);
        // 2. Rows above and below, with the diagonal pixels when the edge straight ahead does not match.
        for (int k = 0; k < 2; k++)
        {
            int r = k == 0 ? row + 1 : row - 1;
            if ((uint)r >= (uint)height) continue;
            var d = k == 0 ? ScanDiretion.UP : ScanDiretion.DOWN;
            int q = Discover(r, startX, endX, d, ScanRearDirection.NONE);
            if (q < 0)
            {
                if (startX - 1 >= 0) Probe(r, startX - 1, d, ScanRearDirection.LEFT);
                if (endX + 1 < width) Probe(r, endX + 1, d, ScanRearDirection.RIGHT);
            }
            else if (q > startX && startX - 1 >= 0)
            {
                Probe(r, startX - 1, d, ScanRearDirection.LEFT);
            }
        }
    }

    private static void Scan(ScanLineResult result, in ScanLineStack.Entry record, int height)
    {
        int row = record.Row;
        var d = record.Direction;
        var rear = record.Rear;
        int step = d == ScanDiretion.DOWN ? -1 : 1;
        // 1. Already covered: look on along the range, then at the diagonal pixel past its end.
        if (marks.IsSet(row, record.startColumn))
        {
            int runMax = marks.StretchEnd(row, record.startColumn);
            if (runMax < record.maxColumn
                && Discover(row, runMax + 1, record.maxColumn, d, ScanRearDirection.NONE) < 0
                && record.maxColumn + 1 < width)
                Probe(row, record.maxColumn + 1, d, ScanRearDirection.RIGHT);
            return;
        }
        // 3. The run: right always, left only from the range's first column.
        int endX = ExtendRight(row, record.startColumn);
        int startX = record.startColumn <= record.minColumn ? ExtendLeft(row, record.startColumn) : record.startColumn;
        result.AddRun(row, startX, endX, d);
        marks.Mark(row, startX, endX);
        // 4. The back row beyond the range we came from.
        int back = row - step;
        if ((uint)back < (uint)height)
        {
            var od = d == ScanDiretion.DOWN ? ScanDiretion.UP : ScanDiretion.DOWN;
            if (endX > record.maxColumn
                && Discover(back, record.maxColumn + 1, endX, od, ScanRearDirection.NONE) < 0
                && endX + 1 < width)
                Probe(back, endX + 1, od, ScanRearDirection.RIGHT);
            if (startX < record.minColumn)
            {
                int q = Discover(back, startX, record.minColumn - 1, od, ScanRearDirection.NONE);
                if ((q < 0 || q > startX) && startX - 1 >= 0) Probe(back, startX - 1, od, ScanRearDirection.LEFT);
            }
            if (startX == endX)
            {
                if (rear == ScanRearDirection.RIGHT && endX + 1 < width)
                    Probe(back, endX + 1, od, ScanRearDirection.RIGHT);
                else if (rear == ScanRearDirection.LEFT && endX - 1 >= 0)
                    Probe(back, endX - 1, od, ScanRearDirection.LEFT);
            }
        }
        // 5. The forward row, with the diagonal pixels when the edges straight ahead do not match.
        int forward = row + step;
        if ((uint)forward < (uint)height)
        {
            int q = Discover(forward, startX, endX, d, ScanRearDirection.NONE);
            if (q < 0)
            {
                if (startX - 1 >= 0) Probe(forward, startX - 1, d, ScanRearDirection.LEFT);
                if (endX + 1 < width) Probe(forward, endX + 1, d, ScanRearDirection.RIGHT);
            }
            else if (q > startX && startX - 1 >= 0)
            {
                Probe(forward, startX - 1, d, ScanRearDirection.LEFT);
            }
        }
        // 6. The rest of this row's range, then the diagonal pixel past its end.
        if (endX < record.maxColumn
            && Discover(row, endX + 1, record.maxColumn, d, ScanRearDirection.NONE) < 0
            && record.maxColumn + 1 < width)
            Probe(row, record.maxColumn + 1, d, ScanRearDirection.RIGHT);
    }

    /// <summary>Paints the last fill's pixels from its coverage bits (see <see cref="CoveragePainter"/>); call right after the fill.</summary>
    internal static void PaintLastFill(ScanLineResult result, Texture2D texture, uint packed) =>
        CoveragePainter.Paint(result, texture, packed, 0, new Coverage());

    private readonly struct Coverage : IRowBits
    {
        public bool TryGet(int row, int w0, int w1, Span<ulong> scratch)
        {
            var m = marks.TouchedRow(row);
            if (m.IsEmpty) return false;
            scratch.Clear();
            m[w0..(w1 + 1)].CopyTo(scratch[w0..]);
            return true;
        }
    }
}
