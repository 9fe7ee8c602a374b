using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Coloring.Fill;

/// <summary>
/// The runs of every region of a picture, computed once when the picture is loaded, so that a tap paints
/// known runs instead of searching again. Regions are keyed by their packed code; a code may own several
/// separate regions, and a lookup picks the one holding the tapped pixel.
/// </summary>
public sealed partial class RegionRunCache
{
    private struct Region
    {
        public int start;
        public int count;
        public int minRow;
        public int maxRow;
        public int minColumn;
        public int maxColumn;
        public long pixels;
        public int next;
    }

    private RegionRun[] runs = new RegionRun[1024];
    private int runCount;
    private Region[] regions = new Region[64];
    private int regionCount;
    private readonly Dictionary<uint, int> newestByCode = new();
    private int[] rowScratch = new int[256];

    /// <summary>The number of cached regions.</summary>
    public int Count => regionCount;

    /// <summary>The number of cached runs over all regions.</summary>
    public int RunCount => runCount;

    /// <summary>Forgets every region.</summary>
    public void Clear()
    {
        runCount = 0;
        regionCount = 0;
        newestByCode.Clear();
    }

    /// <summary>Keeps the runs of one fill under <paramref name="code"/>; an empty fill is not kept.</summary>
    public void Add(uint code, ScanLineResult result)
    {
        int rowCount = result.Count;
        if (rowCount == 0) return;
        if (rowScratch.Length < rowCount) rowScratch = new int[Math.Max(rowCount, rowScratch.Length * 2)];
        var rows = rowScratch.AsSpan(0, rowCount);
        result.Rows.CopyTo(rows);
        rows.Sort();
        int start = runCount;
        int minColumn = int.MaxValue, maxColumn = int.MinValue;
        long pixels = 0;
        foreach (int row in rows)
        {
            var src = result.RunsOf(row);
            EnsureRuns(runCount + src.Length);
            int first = runCount;
            foreach (ref readonly var s in src)
            {
                // Insertion by column; rows hold few runs and fills append them mostly in order.
                int i = runCount++;
                while (i > first && runs[i - 1].minColumn > s.minColumn)
                {
                    runs[i] = runs[i - 1];
                    i--;
                }
                runs[i] = new RegionRun(row, s.minColumn, s.maxColumn);
                pixels += s.maxColumn - s.minColumn + 1;
            }
            minColumn = Math.Min(minColumn, runs[first].minColumn);
            for (int i = first; i < runCount; i++) maxColumn = Math.Max(maxColumn, runs[i].maxColumn);
        }
        AddRegion(code, start, runCount - start, rows[0], rows[^1], minColumn, maxColumn, pixels);
    }

    /// <summary>The cached region of <paramref name="code"/> that holds the pixel, if any.</summary>
    public bool TryGetRegion(uint code, Point point, out RegionRuns region)
    {
        if (newestByCode.TryGetValue(code, out int i))
        {
            for (; i >= 0; i = regions[i].next)
            {
                region = View(i);
                if (region.Contains(point.x, point.y)) return true;
            }
        }
        region = default;
        return false;
    }

    /// <summary>
    /// Writes the cached region of <paramref name="code"/> holding <paramref name="point"/> into the texture
    /// without uploading, each run widened by one pixel per side when <paramref name="expandWidth"/>;
    /// false (nothing written) when no cached region holds the point or the texture is too small for it.
    /// </summary>
    public bool TryPaint(uint code, Point point, Texture2D texture, uint packed, bool expandWidth)
    {
        if (!TryGetRegion(code, point, out var region)) return false;
        if (region.MaxRow >= texture.Height || region.MaxColumn >= texture.Width) return false;
        Paint(region, texture, packed, expandWidth);
        return true;
    }

    /// <summary>Writes every run of a region into the texture and marks its bounds dirty, without uploading.</summary>
    public static void Paint(RegionRuns region, Texture2D texture, uint packed, bool expandWidth)
    {
        int width = texture.Width;
        if (region.Runs.IsEmpty) return;
        if (region.MaxRow >= texture.Height || region.MaxColumn >= width)
            throw new ArgumentException("the region does not fit the texture", nameof(texture));
        ref uint px = ref MemoryMarshal.GetArrayDataReference(texture.Pixels);
        int grow = expandWidth ? 1 : 0, last = width - 1;
        foreach (var run in region.Runs)
        {
            int a = Math.Max(run.minColumn - grow, 0), b = Math.Min(run.maxColumn + grow, last);
            FillSpan(ref Unsafe.Add(ref px, run.row * width + a), b - a + 1, packed);
        }
        int x0 = Math.Max(region.MinColumn - grow, 0), x1 = Math.Min(region.MaxColumn + grow, last);
        texture.MarkDirty(new RectInt(x0, region.MinRow, x1 - x0 + 1, region.MaxRow - region.MinRow + 1));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void FillSpan(ref uint at, int length, uint packed)
    {
        // Most runs of fragmented regions are a few pixels; plain stores beat the vector fill's setup there.
        if (length <= 8)
        {
            for (int i = 0; i < length; i++) Unsafe.Add(ref at, i) = packed;
            return;
        }
        MemoryMarshal.CreateSpan(ref at, length).Fill(packed);
    }

    private RegionRuns View(int i)
    {
        ref var r = ref regions[i];
        return new RegionRuns(runs.AsSpan(r.start, r.count), r.minRow, r.maxRow, r.minColumn, r.maxColumn, r.pixels);
    }

    private void EnsureRuns(int n)
    {
        if (runs.Length < n) Array.Resize(ref runs, Math.Max(n, runs.Length * 2));
    }

    private void AddRegion(uint code, int start, int count, int minRow, int maxRow, int minColumn, int maxColumn, long pixels)
    {
        if (regionCount == regions.Length) Array.Resize(ref regions, regions.Length * 2);
        regions[regionCount] = new Region
        {
            start = start,
            count = count,
            minRow = minRow,
            maxRow = maxRow,
            minColumn = minColumn,
            maxColumn = maxColumn,
            pixels = pixels,
            next = newestByCode.TryGetValue(code, out int older) ? older : -1,
        };
        newestByCode[code] = regionCount++;
    }
}
