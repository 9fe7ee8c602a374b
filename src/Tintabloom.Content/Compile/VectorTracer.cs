using Tintabloom.Content.Compile.Imaging;
using Tintabloom.Content.Compile.Regions;

namespace Tintabloom.Content.Compile;

/// <summary>
/// Turns rendered line art into version-1 regions: dark neutral pixels are ink (walls), small outline gaps
/// are closed, every enclosed area becomes a region (a dark shade of a colour too); areas touching the canvas
/// edge belong to no region. Areas too small to colour join the colour area they were split from, or become ink.
/// </summary>
public static class VectorTracer
{
    /// <summary>Lightness (L* x 2.55, over white) below which a neutral pixel is an outline.</summary>
    public const int WALL_LUMINANCE = 80;

    /// <summary>Chroma above which a dark pixel is a dark colour (a region), not ink.</summary>
    public const float INK_MAX_CHROMA = 14f;

    /// <summary>Areas smaller than this are not regions: they join a neighbouring colour area or become ink.</summary>
    public const int MIN_REGION_AREA = 150;

    private const int LINE_FADE_LUMINANCE = 170;
    private const int GAP_RADIUS = 2;

    /// <summary>Traces a rendered drawing (top-down, canvas size). The render's pixels are composited over white in place.</summary>
    public static TracedPicture Trace(RgbaImage render)
    {
        int size = render.Width, n = size * size;
        var src = render.Pixels;
        var flat = src;

        // 1. Composite over white; dark neutral pixels are ink, and so are dark pixels right beside ink (the
        //    antialiased rim of a line over a colour).
        var lum = CanvasPool.Rent<byte>(n);
        var opaque = CanvasPool.Rent<bool>(n);
        var walls = CanvasPool.Rent<bool>(n);
        var dark = CanvasPool.Rent<bool>(n);
        uint lastPixel = 1, lastFlat = 0;
        int lastLightness = 0;
        bool lastNeutral = true;
        for (int i = 0; i < n; i++)
        {
            uint p = src[i];
            // Flat fills repeat the same pixel for long runs: composite and convert only when it changes.
            if (p != lastPixel)
            {
                lastPixel = p;
                int a = RgbaImage.A(p);
                int r = (RgbaImage.R(p) * a + 255 * (255 - a)) / 255;
                int g = (RgbaImage.G(p) * a + 255 * (255 - a)) / 255;
                int b = (RgbaImage.B(p) * a + 255 * (255 - a)) / 255;
                lastFlat = RgbaImage.Pack(r, g, b);
                var lab = Lab.FromRgb(r, g, b);
                lastLightness = (int)Math.Clamp(lab.L * 2.55f, 0, 255);
                lastNeutral = LightTint.Chroma(lab) <= INK_MAX_CHROMA;
            }
            flat[i] = lastFlat;
            int y = lastLightness;
            lum[i] = (byte)y;
            opaque[i] = p >= 0x80000000u;

            bool d = y < WALL_LUMINANCE;
            dark[i] = d;
            walls[i] = d && lastNeutral;
        }
        var nearInk = Morphology.Dilate(walls, size, 1);
        for (int i = 0; i < n; i++) if (dark[i] && nearInk[i]) walls[i] = true;
        CanvasPool.Return(nearInk);
        CanvasPool.Return(dark);

        // 2. Lines between clearly different colour areas, then close hairline gaps in the ink, then find
        //    the enclosed areas.
        var edges = ColorEdges.Walls(flat, walls, opaque, size, seed: 17);
        Silhouette(opaque, walls, edges, size);
        var closing = GapCloser.ClosingWalls(walls, size, GAP_RADIUS);
        for (int i = 0; i < n; i++)
        {
            if (closing[i]) { walls[i] = true; edges[i] = false; }
            else if (edges[i]) walls[i] = true;
        }
        CanvasPool.Return(opaque);
        var labels = CanvasPool.Rent<int>(n);
        int count = ComponentLabeler.LabelOpen(walls, labels, size);

        // 3. Classify areas: outside the drawing, too small or too thin to colour, or a region. Small ones
        //    join the colour area across a colour edge; the rest of them become ink.
        var distance = DistanceField.Compute(labels, size);
        var thin = ThinAreas(labels, count, distance);
        CanvasPool.Return(distance);
        var area = new int[count];
        var background = new bool[count];
        for (int i = 0; i < n; i++) if (labels[i] >= 0) area[labels[i]]++;
        for (int k = 0; k < size; k++)
        {
            foreach (int i in (ReadOnlySpan<int>)[k, (size - 1) * size + k, k * size, k * size + size - 1])
                if (labels[i] >= 0) background[labels[i]] = true;
        }
        var small = new bool[count];
        for (int l = 0; l < count; l++) small[l] = !background[l] && (area[l] < MIN_REGION_AREA || thin[l]);
        var rootOf = EdgeMerger.Merge(labels, walls, edges, small, background, area, size);
        var remap = new int[count];
        int regions = 0;
        for (int l = 0; l < count; l++)
            remap[l] = rootOf[l] != l || background[l] || small[l] ? -1 : regions++;
        var inked = CanvasPool.Rent<bool>(n);
        for (int i = 0; i < n; i++)
        {
            int l = labels[i];
            if (l < 0) continue;
            if (small[l]) { walls[i] = true; inked[i] = true; }
            labels[i] = remap[l];
        }

        // 4. Region colours from their inner pixels (paper white becomes a light tint), then measures; the
        //    fill check may wall off a few pixels.
        var (infos, boxes, settled) = RegionBoxes.Settle(labels, regions, walls, size);
        var colors = RegionColors.Dominant(flat, labels, regions, size, settled);
        TintPaper(colors, infos);
        var list = new List<TracedRegion>(regions);
        for (int l = 0; l < regions; l++)
            list.Add(new TracedRegion { Label = l, Color = colors[l], Info = infos[l], Box = boxes[l] });

        CanvasPool.Return(settled);
        var lineArt = DrawLineArt(flat, lum, walls, inked, size);
        CanvasPool.Return(lum);
        CanvasPool.Return(closing);
        CanvasPool.Return(edges);
        CanvasPool.Return(inked);
        return new TracedPicture { Labels = labels, Regions = list, Walls = walls, LineArt = lineArt };
    }

    // A painted area ends where the paint ends, drawn outline or not: its rim against unpainted pixels is an
    // edge, so a fill whose outline has gaps (or none) is still enclosed and never lost to the paper outside.
    // That holds for white paint too: an area the source fills in white is a region (it gets a light tint).
    private static void Silhouette(bool[] opaque, bool[] walls, bool[] edges, int size)
    {
        int n = size * size;
        for (int i = 0; i < n; i++)
        {
            if (!opaque[i] || walls[i]) continue;
            int x = i % size;
            if ((x > 0 && !opaque[i - 1]) || (x < size - 1 && !opaque[i + 1]) || (i >= size && !opaque[i - size]) || (i + size < n && !opaque[i + size]))
                edges[i] = true;
        }
    }

    /// <summary>Regions thinner than this (distance of their most inland pixel) are too thin to colour.</summary>
    public const float MIN_HALF_WIDTH = 1.7f;

    private static bool[] ThinAreas(int[] labels, int count, ushort[] distance)
    {
        var best = new int[count];
        for (int i = 0; i < labels.Length; i++)
            if (labels[i] >= 0 && distance[i] > best[labels[i]]) best[labels[i]] = distance[i];
        return best.Select(d => d < MIN_HALF_WIDTH * DistanceField.UNIT).ToArray();
    }

    private static void TintPaper((int r, int g, int b)[] colors, RegionInfo[] infos)
    {
        var labs = colors.Select(c => Lab.FromRgb(c.r, c.g, c.b)).ToArray();
        if (!labs.Any(LightTint.IsNearWhite)) return;
        var tint = LightTint.For(labs.Select((c, l) => (c, (long)infos[l].Area)));
        for (int l = 0; l < colors.Length; l++) if (LightTint.IsNearWhite(labs[l])) colors[l] = tint;
    }

    // Ink is drawn in its own colour when that is a dark neutral, else in the ink colour; antialiased edges
    // next to it fade out; gap closers, colour edges and areas too small to colour are drawn as ink.
    private static RgbaImage DrawLineArt(uint[] flat, byte[] lum, bool[] walls, bool[] inked, int size)
    {
        int n = size * size;
        var near = Morphology.Dilate(walls, size, 2);
        var img = new RgbaImage(size, size, CanvasPool.Rent<uint>(n));
        var px = img.Pixels;
        uint ink = RgbaImage.Pack(28, 26, 32);
        uint lastFlat = 1;
        bool lastNeutral = false;
        for (int i = 0; i < n; i++)
        {
            if (walls[i])
            {
                if (flat[i] != lastFlat) { lastFlat = flat[i]; lastNeutral = LightTint.Chroma(Lab.FromPixel(flat[i])) <= INK_MAX_CHROMA; }
                px[i] = !inked[i] && lum[i] < WALL_LUMINANCE && lastNeutral ? flat[i] | 0xFF000000u : ink;
                continue;
            }
            if (!near[i] || lum[i] >= LINE_FADE_LUMINANCE) continue;
            int a = (LINE_FADE_LUMINANCE - lum[i]) * 255 / (LINE_FADE_LUMINANCE - WALL_LUMINANCE);
            px[i] = (ink & 0x00FFFFFFu) | (uint)Math.Clamp(a, 0, 255) << 24;
        }
        CanvasPool.Return(near);
        return img;
    }
}
