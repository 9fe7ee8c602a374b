using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Coloring.Fill;

/// <summary>
/// Paints the runs of a region onto a texture, one row write per run. Plain forms also upload the texture
/// (<see cref="Texture2D.Apply"/>); batch forms only write, so their owner uploads once after many regions.
/// </summary>
public static class FillColorUtil
{
    /// <summary>The packed opaque black a version-2 fill writes into its mask.</summary>
    public static readonly uint MASK_COLOR = Color.black.ToColor32().Packed;

    /// <summary>Version 2: marks the region of code <paramref name="color"/> in the mask and uploads it.</summary>
    public static void ScanlineColorRegion(Texture2D sourceTexture, Texture2D targetTexture, Point point, Color color)
    {
        BatchScanlineColorRegion(sourceTexture, targetTexture, point, color);
        targetTexture.Apply();
    }

    /// <summary>Version 2: marks the region of code <paramref name="color"/> in the mask, without uploading.</summary>
    public static void BatchScanlineColorRegion(Texture2D sourceTexture, Texture2D targetTexture, Point point, Color color)
    {
        var runs = ScanlineAlgorithmv2.ScanLineColorRegion(sourceTexture, point, color.ToColor32());
        if (ManyRunsThatFit(runs, targetTexture)) ScanlineAlgorithmv2.PaintLastFill(runs, targetTexture, MASK_COLOR);
        else Paint(runs, targetTexture, MASK_COLOR, widen: false);
        runs.Release();
    }

    /// <summary>Version 1: paints the region widened by one pixel at each run end, and uploads.</summary>
    public static void FillColorExpandWidth(Dictionary<int, HashSet<int>> scanLineWallPixels, Texture2D fillTexture, Color targetColor, Point point)
    {
        BatchFillColorExpandWidth(scanLineWallPixels, fillTexture, targetColor, point);
        fillTexture.Apply();
    }

    /// <summary>Version 1: paints the region widened by one pixel at each run end, without uploading.</summary>
    public static void BatchFillColorExpandWidth(Dictionary<int, HashSet<int>> scanLineWallPixels, Texture2D fillTexture, Color targetColor, Point point)
    {
        FillV1(scanLineWallPixels, fillTexture, point, fillTexture.Width, targetColor.ToColor32().Packed, widen: true).Release();
    }

    /// <summary>Version 1: paints exactly the region's pixels, and uploads.</summary>
    public static void NormalFillColor(Dictionary<int, HashSet<int>> scanLineWallPixels, Texture2D fillTexture, Color targetColor, Point point)
    {
        BatchNnormalFillColor(scanLineWallPixels, fillTexture, targetColor, point);
        fillTexture.Apply();
    }

    /// <summary>Version 1: paints exactly the region's pixels, without uploading.</summary>
    public static void BatchNnormalFillColor(Dictionary<int, HashSet<int>> scanLineWallPixels, Texture2D fillTexture, Color targetColor, Point point) =>
        BatchNnormalFillColor(scanLineWallPixels, fillTexture, targetColor, point, null);

    /// <summary>
    /// Version 1: paints exactly the region's pixels without uploading, and keeps the runs in
    /// <paramref name="cache"/> under the painted code so that later taps can replay them.
    /// </summary>
    public static void BatchNnormalFillColor(Dictionary<int, HashSet<int>> scanLineWallPixels, Texture2D fillTexture, Color targetColor, Point point, RegionRunCache? cache)
    {
        uint packed = targetColor.ToColor32().Packed;
        var runs = FillV1(scanLineWallPixels, fillTexture, point, fillTexture.Width, packed, widen: false);
        // A seed on a wall joins the open pixels on both sides of it; a tap inside either side would
        // not, so such a region is not offered for replay.
        bool seedOpen = scanLineWallPixels.TryGetValue(point.y, out var wallsOfRow) && !wallsOfRow.Contains(point.x);
        if (cache != null && seedOpen) cache.Add(packed, runs);
        runs.Release();
    }

    /// <summary>Version 1 on a canvas of <paramref name="imageSize"/>: paints exactly the region's pixels, without uploading.</summary>
    public static void ScanLineColorRegion(Dictionary<int, HashSet<int>> scanLineWallPixels, Texture2D sourceTexture, Point point, Color color, int imageSize)
    {
        FillV1(scanLineWallPixels, sourceTexture, point, imageSize, color.ToColor32().Packed, widen: false).Release();
    }

    /// <summary>
    /// Version 2 with known regions: paints the cached region of code <paramref name="color"/> that holds the
    /// point into the mask, or fills from the point when none does; uploads.
    /// </summary>
    public static void ScanlineColorRegion(Texture2D sourceTexture, Texture2D targetTexture, Point point, Color color, RegionRunCache cache)
    {
        BatchScanlineColorRegion(sourceTexture, targetTexture, point, color, cache);
        targetTexture.Apply();
    }

    /// <summary>Version 2 with known regions, without uploading (see the plain form).</summary>
    public static void BatchScanlineColorRegion(Texture2D sourceTexture, Texture2D targetTexture, Point point, Color color, RegionRunCache cache)
    {
        if (!cache.TryPaint(color.ToColor32().Packed, point, targetTexture, MASK_COLOR, expandWidth: false))
            BatchScanlineColorRegion(sourceTexture, targetTexture, point, color);
    }

    /// <summary>
    /// Version 1 with known regions: paints the cached region of <paramref name="code"/> that holds the point,
    /// widened like <see cref="FillColorExpandWidth(Dictionary{int, HashSet{int}}, Texture2D, Color, Point)"/>,
    /// or fills from the point when none does; uploads.
    /// </summary>
    public static void FillColorExpandWidth(Dictionary<int, HashSet<int>> scanLineWallPixels, Texture2D fillTexture, Color targetColor, Point point, RegionRunCache cache, uint code)
    {
        BatchFillColorExpandWidth(scanLineWallPixels, fillTexture, targetColor, point, cache, code);
        fillTexture.Apply();
    }

    /// <summary>Version 1 with known regions, without uploading (see the plain form).</summary>
    public static void BatchFillColorExpandWidth(Dictionary<int, HashSet<int>> scanLineWallPixels, Texture2D fillTexture, Color targetColor, Point point, RegionRunCache cache, uint code)
    {
        if (!cache.TryPaint(code, point, fillTexture, targetColor.ToColor32().Packed, expandWidth: true))
            BatchFillColorExpandWidth(scanLineWallPixels, fillTexture, targetColor, point);
    }

    private static ScanLineResult FillV1(Dictionary<int, HashSet<int>> walls, Texture2D texture, Point point, int imageSize, uint packed, bool widen)
    {
        var runs = ScanlineAlgorithm.ScanLineColorRegion(walls, point, imageSize);
        if (ManyRunsThatFit(runs, texture)) ScanlineAlgorithm.PaintLastFill(runs, walls, point, texture, packed, widen ? 1 : 0);
        else Paint(runs, texture, packed, widen);
        return runs;
    }

    /// <summary>
    /// Fills of many runs are painted row by row from the fill's coverage bits: writes in discovery order
    /// jump across the texture and miss the cache on every run.
    /// </summary>
    private static bool ManyRunsThatFit(ScanLineResult runs, Texture2D texture) =>
        runs.RunCount > 4096 && runs.MaxRow < texture.Height && runs.MaxColumn < texture.Width;

    /// <summary>
    /// Writes every run as one block of its row. The writes go straight into the pixel buffer and the dirty
    /// area is marked once for the whole region: marking it per run cost more than the writes on regions
    /// made of many short runs. A texture smaller than the canvas gets clipped row writes.
    /// </summary>
    private static void Paint(ScanLineResult runs, Texture2D texture, uint packed, bool widen)
    {
        var flat = runs.Flat;
        if (flat.IsEmpty) return;
        if (runs.MaxRow >= texture.Height)
        {
            foreach (ref readonly var run in flat)
                texture.FillRow(run.row, run.minColumn - (widen ? 1 : 0), run.maxColumn + (widen ? 1 : 0), packed);
            return;
        }
        int width = texture.Width, last = width - 1, grow = widen ? 1 : 0;
        int x0 = int.MaxValue, x1 = int.MinValue;
        ref uint px = ref MemoryMarshal.GetArrayDataReference(texture.Pixels);
        foreach (ref readonly var run in flat)
        {
            int a = Math.Max(run.minColumn - grow, 0), b = Math.Min(run.maxColumn + grow, last);
            if (a > b) continue;
            if (a < x0) x0 = a;
            if (b > x1) x1 = b;
            RegionRunCache.FillSpan(ref Unsafe.Add(ref px, run.row * width + a), b - a + 1, packed);
        }
        if (x1 >= x0) texture.MarkDirty(new RectInt(x0, runs.MinRow, x1 - x0 + 1, runs.MaxRow - runs.MinRow + 1));
    }
}
