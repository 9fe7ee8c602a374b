using Tintabloom.Content.Compile.Imaging;
using Tintabloom.Content.Compile.Regions;

namespace Tintabloom.Content.Compile;

/// <summary>
/// Turns a raster (photo-like or generated art) into version-2 regions: Lab k-means colours, cleanup of
/// specks, small regions and thin strips, line art along the region borders.
/// </summary>
public static class RasterTracer
{
    /// <summary>Regions smaller than this merge into a neighbour.</summary>
    public const int MIN_REGION_AREA = 220;

    /// <summary>Regions thinner than this (twice the distance of their most inland pixel) merge into a neighbour.</summary>
    public const float MIN_HALF_WIDTH = 4f;

    /// <summary>Above this many regions, the minimum area grows until the picture fits.</summary>
    public const int MAX_REGIONS = 700;

    /// <summary>
    /// Traces an image of canvas size (top-down). Transparent pixels belong to no region. The image's pixel
    /// array becomes the traced origin image (one canvas buffer less per picture), so the caller must not use
    /// or pool it afterwards. <paramref name="stage"/> hears "merging" at each round of the cleanup and
    /// "outlining" when the final regions are drawn.
    /// </summary>
    public static (TracedPicture traced, int[] slotOfRegion, List<PaletteColor> palette) Trace(RgbaImage image, int maxColors, int seed, Action<string>? stage = null)
    {
        int size = image.Width, n = size * size;
        // 1. Quantise, then a majority filter against antialiasing specks.
        var (index, centres) = LabQuantizer.QuantizeToBytes(image.Pixels, maxColors, seed);
        centres = MergeClose(index, centres);
        var filtered = MajorityFilter(index, size);
        CanvasPool.Return(index);
        index = filtered;

        // 2. Merge small and thin regions into the neighbour they share most border with, until none is left.
        var labels = CanvasPool.Rent<int>(n);
        int minArea = MIN_REGION_AREA, count;
        for (int round = 0; ; round++)
        {
            stage?.Invoke("merging");
            count = ComponentLabeler.LabelEqual(index, labels, size, LabQuantizer.NONE);
            var distance = DistanceField.Compute(labels, size);
            var infos = RegionMeasure.Measure(labels, count, distance, size);
            CanvasPool.Return(distance);
            int merged = RegionMerger.MergeSmall(index, labels, infos, minArea, MIN_HALF_WIDTH, size);
            if (round > 20) break;
            if (merged == 0)
            {
                if (count <= MAX_REGIONS || round > 12) break;
                minArea *= 2;
            }
        }

        // 3. Final regions, boxes, origin image and line art.
        stage?.Invoke("outlining");
        count = ComponentLabeler.LabelEqual(index, labels, size, LabQuantizer.NONE);
        var dist = DistanceField.Compute(labels, size);
        var measures = RegionMeasure.Measure(labels, count, dist, size);
        var regions = new List<TracedRegion>(count);
        var slotOfRegion = new int[count];
        var firstPixel = new int[count];
        Array.Fill(firstPixel, -1);
        for (int i = 0; i < n; i++) if (labels[i] >= 0 && firstPixel[labels[i]] < 0) firstPixel[labels[i]] = i;
        var palette = centres.Select(c => { var (r, g, b) = c.ToRgb(); return new PaletteColor(r, g, b, 0); }).ToList();
        for (int l = 0; l < count; l++)
        {
            int slot = index[firstPixel[l]];
            var p = palette[slot];
            regions.Add(new TracedRegion
            {
                Label = l, Color = (p.R, p.G, p.B), Info = measures[l], Box = RegionBoxes.Choose(measures[l], labels, dist, size),
            });
            slotOfRegion[l] = slot;
        }
        CanvasPool.Return(dist);
        // The source pixels are not read after quantising; they become the origin image.
        var origin = image;
        var line = new RgbaImage(size, size, CanvasPool.Rent<uint>(n));
        uint ink = RgbaImage.Pack(40, 38, 46);
        for (int i = 0; i < n; i++)
        {
            int l = labels[i];
            if (l < 0) { origin.Pixels[i] = 0; continue; }
            var p = palette[index[i]];
            origin.Pixels[i] = RgbaImage.Pack(p.R, p.G, p.B);
            int x = i % size;
            bool border = (x > 0 && labels[i - 1] != l) || (x < size - 1 && labels[i + 1] != l)
                || (i >= size && labels[i - size] != l) || (i + size < n && labels[i + size] != l);
            if (border) line.Pixels[i] = ink;
        }
        CanvasPool.Return(index);
        var traced = new TracedPicture { Labels = labels, Regions = regions, LineArt = line, Origin = origin };
        return (traced, slotOfRegion, palette);
    }

    // Paper white becomes a light tint; then colours a player could not tell apart become one.
    private static List<Lab> MergeClose(byte[] index, List<Lab> centres)
    {
        var weights = new long[centres.Count];
        foreach (byte b in index) if (b != LabQuantizer.NONE) weights[b]++;
        var labs = centres.ToList();
        if (labs.Any(LightTint.IsNearWhite))
        {
            var (tr, tg, tb) = LightTint.For(labs.Select((c, i) => (c, weights[i])));
            var tint = Lab.FromRgb(tr, tg, tb);
            for (int i = 0; i < labs.Count; i++) if (LightTint.IsNearWhite(labs[i])) labs[i] = tint;
        }
        var colors = labs.Select((c, i) => { var (r, g, b) = c.ToRgb(); return new PaletteColor(r, g, b, weights[i]); }).ToList();
        var (merged, slotOf) = PaletteBuilder.Merge(colors, colors.Count, PaletteBuilder.MIN_DELTA);
        for (int i = 0; i < index.Length; i++) if (index[i] != LabQuantizer.NONE) index[i] = (byte)slotOf[index[i]];
        return merged.Select(c => c.Lab).ToList();
    }

    private static byte[] MajorityFilter(byte[] index, int size)
    {
        var result = CanvasPool.Rent<byte>(index.Length);
        Array.Copy(index, result, index.Length);
        Span<byte> votes = stackalloc byte[9];
        for (int y = 1; y < size - 1; y++)
        {
            for (int x = 1; x < size - 1; x++)
            {
                int i = y * size + x, self = index[i];
                if (index[i - 1] == self && index[i + 1] == self) continue;
                int k = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                        votes[k++] = index[i + dy * size + dx];
                int best = self, bestCount = 0;
                for (int a = 0; a < 9; a++)
                {
                    int c = 0;
                    for (int b = 0; b < 9; b++) if (votes[b] == votes[a]) c++;
                    if (c > bestCount) { bestCount = c; best = votes[a]; }
                }
                if (bestCount >= 5) result[i] = (byte)best;
            }
        }
        return result;
    }
}
