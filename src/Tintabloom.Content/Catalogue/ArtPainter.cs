/*
 * Draws the catalogue's raster images on in-memory Skia surfaces and hands them back as PNG bytes;
 * writing them to disk is left to the caller. A banner goes through Decode to load its thumbnails
 * and then through Encode, while a badge is drawn purely from shapes before Encode. Nothing is
 * kept between calls except the read-only palette, so the same arguments and the same thumbnail
 * files lead to the same drawing steps.
 */
using SkiaSharp;

namespace Tintabloom.Content.Catalogue;

/// <summary>Paints the catalogue's own images: pack banners from the pack's thumbnails and the two achievement badges.</summary>
internal static class ArtPainter
{
    private static readonly SKColor[] pastels =
    {
        new(0xFF, 0xE3, 0xEA), new(0xE3, 0xF1, 0xFF), new(0xE6, 0xF7, 0xE3), new(0xFF, 0xF3, 0xD9), new(0xEE, 0xE6, 0xFF),
    };

    /// <summary>A 1080 x 640 banner: a soft background with up to three thumbnails on white cards.</summary>
    public static byte[] PackBanner(IReadOnlyList<string> thumbFiles, int seed)
    {
        const int w = 1080, h = 640;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        // The cast to uint keeps the index within the palette even for a negative seed; seed 7
        // picks entry 2.
        var bg = pastels[(int)((uint)seed % (uint)pastels.Length)];
        canvas.Clear(bg);
        using (var dots = new SKPaint { Color = bg.WithAlpha(255).WithRed((byte)Math.Max(0, bg.Red - 18)), IsAntialias = true })
            for (var i = 0; i < 14; i++)
                canvas.DrawCircle(40 + i * 80, 40 + (i * 53) % 560, 18 + (i * 7) % 22, dots);

        // The query is lazy, so decoding stops at the third readable thumbnail. Unreadable ones
        // are passed over and later files take their place; with none readable the banner is only
        // the dotted background.
        var images = thumbFiles.Select(Decode).Where(i => i is not null).Take(3).ToList();
        var side = 300f;
        var gap = 40f;
        // Centres the row: three cards take 3 * 300 + 2 * 40 = 980 pixels, so the first starts at
        // x = 50, while a single card starts at 390.
        var left = (w - (images.Count * side + (images.Count - 1) * gap)) / 2f;
        using var card = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 40), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) };
        for (var i = 0; i < images.Count; i++)
        {
            var x = left + i * (side + gap);
            // Staggers the cards around y = 170: the middle one sits at 150, its neighbours at
            // 190.
            var y = (h - side) / 2f + (i == 1 ? -20 : 20);
            var rect = new SKRect(x, y, x + side, y + side);
            canvas.DrawRoundRect(new SKRect(rect.Left, rect.Top + 8, rect.Right, rect.Bottom + 8), 28, 28, shadow);
            canvas.DrawRoundRect(rect, 28, 28, card);
            var inner = SKRect.Inflate(rect, -18, -18);
            // The whole image is scaled into a 264-pixel square, whatever its own proportions.
            canvas.DrawImage(images[i]!, inner, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        foreach (var i in images) i!.Dispose();
        return Encode(surface);
    }

    /// <summary>A 256 x 256 round badge: grey with a bird while open, gold with a fish once finished.</summary>
    public static byte[] Badge(bool finished)
    {
        const int s = 256;
        using var surface = SKSurface.Create(new SKImageInfo(s, s, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        using var ring = new SKPaint { Color = finished ? new SKColor(0xE8, 0xA9, 0x2E) : new SKColor(0xB8, 0xB8, 0xC0), IsAntialias = true };
        using var face = new SKPaint { Color = finished ? new SKColor(0xFF, 0xD8, 0x6B) : new SKColor(0xE4, 0xE4, 0xEA), IsAntialias = true };
        using var mark = new SKPaint { Color = finished ? new SKColor(0x2F, 0x8F, 0xD8) : new SKColor(0x80, 0x80, 0x8C), IsAntialias = true };
        canvas.DrawCircle(s / 2f, s / 2f, 120, ring);
        // Painted over the ring disc, so only a 20-pixel band of the ring colour stays visible.
        canvas.DrawCircle(s / 2f, s / 2f, 100, face);
        using var path = new SKPathBuilder();
        if (finished)
        {
            // The oval and the tail overlap between x = 160 and 170. Both contours run clockwise,
            // so the default winding fill keeps the overlap solid.
            path.AddOval(new SKRect(62, 98, 170, 158), SKPathDirection.Clockwise);
            path.MoveTo(160, 128);
            path.LineTo(206, 96);
            path.LineTo(206, 160);
            path.Close();
            using (var shape = path.Detach()) canvas.DrawPath(shape, mark);
            using var eye = new SKPaint { Color = SKColors.White, IsAntialias = true };
            canvas.DrawCircle(90, 120, 7, eye);
        }
        else
        {
            path.MoveTo(50, 120);
            path.QuadTo(90, 70, 128, 128);
            path.QuadTo(166, 70, 206, 120);
            path.QuadTo(166, 100, 128, 160);
            path.QuadTo(90, 100, 50, 120);
            path.Close();
            using (var shape = path.Detach()) canvas.DrawPath(shape, mark);
        }
        return Encode(surface);
    }

    /// <summary>
    /// Returns null for a missing file, an I/O error or data Skia can't decode, which lets
    /// PackBanner filter it out; other exceptions pass through. The caller disposes the image.
    /// </summary>
    private static SKImage? Decode(string file)
    {
        try
        {
            if (!File.Exists(file)) return null;
            using var data = SKData.Create(file);
            return data is null ? null : SKImage.FromEncodedData(data);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// PNG keeps the alpha channel, which the badges need for their transparent corners.
    /// </summary>
    private static byte[] Encode(SKSurface surface)
    {
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
