using SkiaSharp;
using Svg.Skia;

namespace Tintabloom.Content.Compile.Imaging;

/// <summary>Renders an SVG onto the square canvas, cropped to what it actually draws and fitted with a margin.</summary>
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
        var bounds = AlphaBounds(probe, 4);
        if (bounds.IsEmpty) throw new InvalidDataException("SVG draws nothing");

        // 2. Map the drawn area back (one probe pixel of slack) and fit it into the canvas minus the margin.
        float left = cull.Left + (bounds.Left - 1) / probeScale, top = cull.Top + (bounds.Top - 1) / probeScale;
        float right = cull.Left + (bounds.Right + 1) / probeScale, bottom = cull.Top + (bounds.Bottom + 1) / probeScale;
        float w = right - left, h = bottom - top;
        float scale = (size - 2 * margin) / Math.Max(w, h);
        float dx = (size - w * scale) / 2 - left * scale, dy = (size - h * scale) / 2 - top * scale;
        return SkiaImages.DrawInto(size, size, c =>
        {
            c.Translate(dx, dy);
            c.Scale(scale);
            c.DrawPicture(picture);
        });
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

    private static SKRectI AlphaBounds(SKBitmap bitmap, int minAlpha)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        var span = bitmap.GetPixelSpan();
        int w = bitmap.Width;
        for (int y = 0; y < bitmap.Height; y++)
            for (int x = 0; x < w; x++)
                if (span[(y * w + x) * 4 + 3] >= minAlpha)
                {
                    if (x < x0) x0 = x;
                    if (x > x1) x1 = x;
                    if (y < y0) y0 = y;
                    if (y > y1) y1 = y;
                }
        return x1 < 0 ? SKRectI.Empty : new SKRectI(x0, y0, x1 + 1, y1 + 1);
    }
}
