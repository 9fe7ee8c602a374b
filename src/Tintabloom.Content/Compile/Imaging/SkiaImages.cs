using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tintabloom.Content.Compile.Imaging;

/// <summary>PNG/JPEG decoding, PNG encoding and resizing through SkiaSharp, for top-down RGBA images.</summary>
public static class SkiaImages
{
    /// <summary>Decodes a PNG or JPEG; throws <see cref="InvalidDataException"/> when the bytes are not an image.</summary>
    public static RgbaImage Decode(byte[] data)
    {
        using var codecBitmap = SKBitmap.Decode(data) ?? throw new InvalidDataException("not a decodable image");
        return FromBitmap(codecBitmap);
    }

    /// <summary>Copies a bitmap of any colour type into an unpremultiplied RGBA image.</summary>
    public static RgbaImage FromBitmap(SKBitmap bitmap)
    {
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new uint[bitmap.Width * bitmap.Height];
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
    public static byte[] EncodePng(RgbaImage image, int zlibLevel = 4)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, zlibLevel);
            using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed");
            return data.ToArray();
        }
        finally { handle.Free(); }
    }

    /// <summary>Scales an image to the given size with good filtering (alpha handled premultiplied).</summary>
    public static RgbaImage Resize(RgbaImage image, int width, int height)
    {
        using var src = ToBitmap(image);
        using var dst = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(dst))
        {
            canvas.Clear(SKColors.Transparent);
            using var img = SKImage.FromBitmap(src);
            canvas.DrawImage(img, new SKRect(0, 0, width, height), new SKSamplingOptions(SKCubicResampler.Mitchell));
        }
        return FromBitmap(dst);
    }
}
