using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tintabloom.Content.Compile.Imaging;

/// <summary>PNG/JPEG decoding, PNG encoding and resizing through SkiaSharp, for top-down RGBA images.</summary>
public static class SkiaImages
{
    /// <summary>Decodes a PNG or JPEG straight into a managed buffer; throws <see cref="InvalidDataException"/> when the bytes are not an image.</summary>
    public static RgbaImage Decode(byte[] data)
    {
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData) ?? throw new InvalidDataException("not a decodable image");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > 64L * 1024 * 1024) throw new InvalidDataException("image size out of range");
        var pixels = CanvasPool.Rent<uint>(info.Width * info.Height);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            if (result != SKCodecResult.Success)
                throw new InvalidDataException("image data is incomplete or corrupt: " + result);
        }
        finally { handle.Free(); }
        return new RgbaImage(info.Width, info.Height, pixels);
    }

    /// <summary>
    /// Draws into a new pooled image of the given size through a Skia canvas over the managed pixels (no
    /// native copy), then converts Skia's premultiplied result to straight alpha.
    /// </summary>
    public static RgbaImage DrawInto(int width, int height, Action<SKCanvas> draw)
    {
        var pixels = CanvasPool.Rent<uint>(width * height);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), info.RowBytes) ?? throw new InvalidOperationException("drawing surface could not be created");
            surface.Canvas.Clear(SKColors.Transparent);
            draw(surface.Canvas);
            surface.Canvas.Flush();
        }
        finally { handle.Free(); }
        Unpremultiply(pixels);
        return new RgbaImage(width, height, pixels);
    }

    /// <summary>Converts premultiplied pixels to straight alpha in place.</summary>
    public static void Unpremultiply(uint[] pixels)
    {
        for (int i = 0; i < pixels.Length; i++)
        {
            uint p = pixels[i];
            int a = RgbaImage.A(p);
            if (a == 255 || a == 0) continue;
            int r = Math.Min(255, (RgbaImage.R(p) * 255 + a / 2) / a);
            int g = Math.Min(255, (RgbaImage.G(p) * 255 + a / 2) / a);
            int b = Math.Min(255, (RgbaImage.B(p) * 255 + a / 2) / a);
            pixels[i] = RgbaImage.Pack(r, g, b, a);
        }
    }

    /// <summary>Copies a bitmap of any colour type into an unpremultiplied RGBA image.</summary>
    public static RgbaImage FromBitmap(SKBitmap bitmap)
    {
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = CanvasPool.Rent<uint>(bitmap.Width * bitmap.Height);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var source = bitmap.PeekPixels() ?? throw new InvalidDataException("image pixels could not be read");
            if (!source.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes))
                throw new InvalidDataException("image pixels could not be read");
        }
        finally { handle.Free(); }
        return new RgbaImage(bitmap.Width, bitmap.Height, pixels);
    }

    /// <summary>Wraps an image as a Skia bitmap (a copy).</summary>
    public static SKBitmap ToBitmap(RgbaImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        MemoryMarshal.AsBytes(image.Pixels.AsSpan()).CopyTo(bitmap.GetPixelSpan());
        return bitmap;
    }

    /// <summary>Encodes an RGBA PNG; fast compression suits flat art and keeps builds quick.</summary>
    public static byte[] EncodePng(RgbaImage image, int zlibLevel = 3)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.Up | SKPngEncoderFilterFlags.Sub, zlibLevel);
            using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed");
            return data.ToArray();
        }
        finally { handle.Free(); }
    }

    /// <summary>Scales an image to the given size with good filtering (alpha handled premultiplied).</summary>
    public static RgbaImage Resize(RgbaImage image, int width, int height)
    {
        // A cubic filter reads only a few source pixels per output pixel: shrinking a lot, thin lines would
        // come out dotted. Average whole blocks first, then filter the small rest of the way.
        int k = Math.Min(image.Width / Math.Max(1, width), image.Height / Math.Max(1, height));
        if (k >= 2)
        {
            var reduced = BoxReduce(image, k);
            try { return Filter(reduced, width, height); }
            finally { CanvasPool.Return(reduced.Pixels); }
        }
        return Filter(image, width, height);
    }

    /// <summary>Averages every k x k block into one pixel (premultiplied, so transparent pixels lend no colour).</summary>
    public static RgbaImage BoxReduce(RgbaImage image, int k)
    {
        int w = image.Width / k, h = image.Height / k, area = k * k;
        var result = new RgbaImage(w, h, CanvasPool.Rent<uint>(w * h));
        var src = image.Pixels;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                long r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < k; dy++)
                {
                    int row = (y * k + dy) * image.Width + x * k;
                    for (int dx = 0; dx < k; dx++)
                    {
                        uint p = src[row + dx];
                        int pa = RgbaImage.A(p);
                        a += pa;
                        r += RgbaImage.R(p) * pa;
                        g += RgbaImage.G(p) * pa;
                        b += RgbaImage.B(p) * pa;
                    }
                }
                result.Pixels[y * w + x] = a == 0 ? 0u
                    : RgbaImage.Pack((int)((r + a / 2) / a), (int)((g + a / 2) / a), (int)((b + a / 2) / a), (int)((a + area / 2) / area));
            }
        }
        return result;
    }

    private static RgbaImage Filter(RgbaImage image, int width, int height)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            // Wraps the managed pixels without copying them.
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var img = SKImage.FromPixels(pixmap) ?? throw new InvalidOperationException("image could not be wrapped");
            return DrawInto(width, height, c => c.DrawImage(img, new SKRect(0, 0, width, height), new SKSamplingOptions(SKCubicResampler.Mitchell)));
        }
        finally { handle.Free(); }
    }
}
