using SkiaSharp;
using Svg.Skia;

namespace Tintabloom.Content.Compile.Imaging;

/// <summary>
/// Renders an SVG onto the square canvas, cropped to what it actually draws and fitted with a margin. Specks
/// far from the drawing (a stray dot left in a corner of the page) do not count and are not drawn: they
/// would shrink the drawing into one corner of the canvas.
/// </summary>
public static class SvgRasterizer
{
    private const int PROBE = 512;

    /// <summary>Renders the SVG file; throws <see cref="InvalidDataException"/> when it cannot be parsed or draws nothing.</summary>
    public static RgbaImage Render(string path, int size = Canvas.SIZE, int margin = 64)
    {
        using var svg = new SKSvg();
        SKPicture? picture;
        try { picture = svg.Load(path); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException("SVG could not be parsed: " + e.Message, e); }
        if (picture == null) throw new InvalidDataException("SVG could not be parsed");
        return Render(picture, size, margin);
    }

    /// <summary>Renders a recorded picture, cropped to its drawn pixels.</summary>
    public static RgbaImage Render(SKPicture picture, int size, int margin)
    {
        var cull = picture.CullRect;
        if (cull.Width <= 0 || cull.Height <= 0) throw new InvalidDataException("SVG has an empty canvas");

        // 1. Probe render of the whole declared canvas to find the drawn area.
        float probeScale = PROBE / Math.Max(cull.Width, cull.Height);
        using var probe = Draw(picture, PROBE, PROBE, probeScale, -cull.Left * probeScale, -cull.Top * probeScale);
        var bounds = DrawnBounds(probe, 4);
        if (bounds.IsEmpty) throw new InvalidDataException("SVG draws nothing");

        // 2. Map the drawn area back (one probe pixel of slack) and fit it into the canvas minus the margin.
        float left = cull.Left + (bounds.Left - 1) / probeScale, top = cull.Top + (bounds.Top - 1) / probeScale;
        float right = cull.Left + (bounds.Right + 1) / probeScale, bottom = cull.Top + (bounds.Bottom + 1) / probeScale;
        float w = right - left, h = bottom - top;
        float scale = (size - 2 * margin) / Math.Max(w, h);
        float dx = (size - w * scale) / 2 - left * scale, dy = (size - h * scale) / 2 - top * scale;
        var image = SkiaImages.DrawInto(size, size, c =>
        {
            c.Translate(dx, dy);
            c.Scale(scale);
            c.DrawPicture(picture);
        });
        // Specks left out of the frame are wiped afterwards: a clip would change how the drawing itself is
        // rendered (its antialiasing and blending), and with it the colour edges the tracer finds.
        int x0 = (int)MathF.Floor(dx + left * scale), x1 = (int)MathF.Ceiling(dx + right * scale);
        int y0 = (int)MathF.Floor(dy + top * scale), y1 = (int)MathF.Ceiling(dy + bottom * scale);
        for (int y = 0; y < size; y++)
        {
            var row = image.Pixels.AsSpan(y * size, size);
            if (y < y0 || y >= y1) { row.Clear(); continue; }
            if (x0 > 0) row[..Math.Min(x0, size)].Clear();
            if (x1 < size) row[Math.Max(x1, 0)..].Clear();
        }
        return image;
    }

    private static SKBitmap Draw(SKPicture picture, int w, int h, float scale, float dx, float dy)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(dx, dy);
        canvas.Scale(scale);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>Pieces smaller than this share of the drawn pixels are specks...</summary>
    public const float SPECK_SHARE = 0.002f;

    /// <summary>...when they lie further than this share of the probe from the rest of the drawing.</summary>
    public const float SPECK_DISTANCE = 0.06f;

    // Bounds of the drawn pixels, leaving out specks far from the drawing. Pieces join the drawing from the
    // largest down, as long as they are big or near what has joined so far.
    private static SKRectI DrawnBounds(SKBitmap bitmap, int minAlpha)
    {
        int w = bitmap.Width, h = bitmap.Height;
        var span = bitmap.GetPixelSpan();
        var label = new int[w * h];
        var pieces = new List<(SKRectI box, int area)>();
        var stack = new Stack<int>();
        long total = 0;
        for (int start = 0; start < w * h; start++)
        {
            if (label[start] != 0 || span[start * 4 + 3] < minAlpha) continue;
            int id = pieces.Count + 1, area = 0, x0 = w, y0 = h, x1 = -1, y1 = -1;
            label[start] = id;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int i = stack.Pop(), x = i % w, y = i / w;
                area++;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                for (int ny = Math.Max(0, y - 1); ny <= Math.Min(h - 1, y + 1); ny++)
                    for (int nx = Math.Max(0, x - 1); nx <= Math.Min(w - 1, x + 1); nx++)
                    {
                        int j = ny * w + nx;
                        if (label[j] == 0 && span[j * 4 + 3] >= minAlpha) { label[j] = id; stack.Push(j); }
                    }
            }
            pieces.Add((new SKRectI(x0, y0, x1 + 1, y1 + 1), area));
            total += area;
        }
        if (pieces.Count == 0) return SKRectI.Empty;
        pieces.Sort((a, b) => b.area.CompareTo(a.area));
        var joined = pieces[0].box;
        var left = pieces.Skip(1).ToList();
        float near = SPECK_DISTANCE * Math.Max(w, h);
        for (bool grew = true; grew;)
        {
            grew = false;
            for (int k = 0; k < left.Count; k++)
            {
                var (box, area) = left[k];
                if (area < SPECK_SHARE * total && Gap(joined, box) > near) continue;
                joined = SKRectI.Union(joined, box);
                left.RemoveAt(k--);
                grew = true;
            }
        }
        return joined;
    }

    private static float Gap(SKRectI a, SKRectI b)
    {
        int dx = Math.Max(0, Math.Max(a.Left - b.Right, b.Left - a.Right));
        int dy = Math.Max(0, Math.Max(a.Top - b.Bottom, b.Top - a.Bottom));
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
