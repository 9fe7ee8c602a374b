using Tintabloom.Content.Compile.Imaging;
using Tintabloom.Content.Compile.Regions;

namespace Tintabloom.Content.Compile;

/// <summary>
/// Turns rendered line art into version-1 regions: dark pixels are walls, small outline gaps are closed,
/// enclosed areas with a colour become regions; areas outside the drawing (touching the canvas edge or
/// transparent in the source) belong to no region.
/// </summary>
public static class VectorTracer
{
    /// <summary>Lightness (L* x 2.55, over white) below which a pixel is an outline: black and near-black ink, not saturated colours.</summary>
    public const int WALL_LUMINANCE = 80;

    /// <summary>Regions smaller than this become walls, keeping their source colour in the line art.</summary>
    public const int MIN_REGION_AREA = 150;

    private const int LINE_FADE_LUMINANCE = 170;
    private const int GAP_RADIUS = 2;

    /// <summary>Traces a rendered drawing (top-down, canvas size). The render's pixels are composited over white in place.</summary>
    public static TracedPicture Trace(RgbaImage render)
    {
        int size = render.Width, n = size * size;
        var src = render.Pixels;
        var flat = src;

        // 1. Composite over white; dark pixels are outlines.
        var lum = CanvasPool.Rent<byte>(n);
        var opaque = CanvasPool.Rent<bool>(n);
        var walls = CanvasPool.Rent<bool>(n);
        uint lastPixel = 1;
        int lastLightness = 0;
        for (int i = 0; i < n; i++)
        {
            uint p = src[i];
            int a = RgbaImage.A(p);
            int r = (RgbaImage.R(p) * a + 255 * (255 - a)) / 255;
            int g = (RgbaImage.G(p) * a + 255 * (255 - a)) / 255;
            int b = (RgbaImage.B(p) * a + 255 * (255 - a)) / 255;
            flat[i] = RgbaImage.Pack(r, g, b);
            // Flat fills repeat the same pixel for long runs: convert only when it changes.
            if (p != lastPixel)
            {
                lastPixel = p;
                lastLightness = (int)Math.Clamp(Lab.FromRgb(r, g, b).L * 2.55f, 0, 255);
            }
            int y = lastLightness;
            lum[i] = (byte)y;
            opaque[i] = a >= 128;
            walls[i] = y < WALL_LUMINANCE;
        }

        // 2. Lines between clearly different colour areas, then close hairline gaps in the ink, then find
        //    the enclosed areas.
        var edges = ColorEdges.Walls(flat, walls, opaque, size, seed: 17);
        var closing = GapCloser.ClosingWalls(walls, size, GAP_RADIUS);
        for (int i = 0; i < n; i++)
        {
            if (edges[i]) closing[i] = true;
            if (closing[i]) walls[i] = true;
        }
        CanvasPool.Return(edges);
        var labels = CanvasPool.Rent<int>(n);
        int count = ComponentLabeler.LabelOpen(walls, labels, size);

        // 3. Classify areas: outside the drawing, too small or too thin to colour, or a region.
        var distance = DistanceField.Compute(labels, size);
        var thin = ThinAreas(labels, count, distance);
        var area = new int[count];
        var opaqueCount = new int[count];
        var touchesEdge = new bool[count];
        for (int i = 0; i < n; i++)
        {
            int l = labels[i];
            if (l < 0) continue;
            area[l]++;
            if (opaque[i]) opaqueCount[l]++;
            int x = i % size, y = i / size;
            if (x == 0 || y == 0 || x == size - 1 || y == size - 1) touchesEdge[l] = true;
        }
        var remap = new int[count];
        int regions = 0;
        var small = new bool[count];
        for (int l = 0; l < count; l++)
        {
            bool background = touchesEdge[l] || opaqueCount[l] * 2 < area[l];
            if (background) remap[l] = -1;
            else if (area[l] < MIN_REGION_AREA || thin[l]) { remap[l] = -1; small[l] = true; }
            else remap[l] = regions++;
        }
        CanvasPool.Return(opaque);
        var baked = CanvasPool.Rent<bool>(n);
        for (int i = 0; i < n; i++)
        {
            int l = labels[i];
            if (l < 0) continue;
            if (small[l]) { walls[i] = true; baked[i] = true; }
            labels[i] = remap[l];
        }

        // 4. Region colours from their inner pixels, then measures; the fill check may wall off a few pixels.
        // Dropping areas only renumbers labels, so the field measured above still holds for the rest.
        var (infos, boxes, settled) = RegionBoxes.Settle(labels, regions, walls, size, distance);
        var colors = RegionColors.Dominant(flat, labels, regions, size, settled);
        var list = new List<TracedRegion>(regions);
        for (int l = 0; l < regions; l++)
            list.Add(new TracedRegion { Label = l, Color = colors[l], Info = infos[l], Box = boxes[l] });

        CanvasPool.Return(settled);
        var lineArt = DrawLineArt(flat, lum, walls, closing, baked, size);
        CanvasPool.Return(lum);
        CanvasPool.Return(closing);
        CanvasPool.Return(baked);
        return new TracedPicture { Labels = labels, Regions = list, Walls = walls, LineArt = lineArt };
    }

    /// <summary>Regions thinner than this (distance of their most inland pixel) become walls: slivers along colour edges.</summary>
    public const float MIN_HALF_WIDTH = 1.7f;

    private static bool[] ThinAreas(int[] labels, int count, ushort[] distance)
    {
        var best = new int[count];
        for (int i = 0; i < labels.Length; i++)
            if (labels[i] >= 0 && distance[i] > best[labels[i]]) best[labels[i]] = distance[i];
        return best.Select(d => d < MIN_HALF_WIDTH * DistanceField.UNIT).ToArray();
    }

    // Walls drawn opaque in their own (dark) colour; antialiased edges next to them fade out; gap closers
    // and settle-walls are drawn as ink so the player sees the line that stops the fill.
    private static RgbaImage DrawLineArt(uint[] flat, byte[] lum, bool[] walls, bool[] closing, bool[] baked, int size)
    {
        int n = size * size;
        var near = Morphology.Dilate(walls, size, 2);
        var img = new RgbaImage(size, size, CanvasPool.Rent<uint>(n));
        var px = img.Pixels;
        uint ink = RgbaImage.Pack(28, 26, 32);
        for (int i = 0; i < n; i++)
        {
            if (baked[i]) { px[i] = flat[i] | 0xFF000000u; continue; }
            if (walls[i])
            {
                px[i] = closing[i] || lum[i] >= WALL_LUMINANCE ? ink : flat[i] | 0xFF000000u;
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
