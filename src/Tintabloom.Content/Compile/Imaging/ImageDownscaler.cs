using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tintabloom.Content.Compile.Imaging;

/// <summary>
/// Decodes a PNG or JPEG straight down to a size that fits a square: the decoder hands over a few rows at a
/// time and they are averaged into the small image as they come, so a 20,000-pixel photo never needs its full
/// pixels in memory. JPEGs are first scaled inside the decoder (by 1/2, 1/4 or 1/8) when that still leaves more
/// pixels than the target.
/// </summary>
public static class ImageDownscaler
{
    private const int ROWS_PER_READ = 16;

    /// <summary>
    /// The image scaled so that its longer side is at most <paramref name="maxSide"/> (never enlarged), straight
    /// alpha. Throws <see cref="InvalidDataException"/> when the bytes are not a complete PNG or JPEG.
    /// </summary>
    public static RgbaImage DecodeFitting(byte[] data, int maxSide)
    {
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData) ?? throw new InvalidDataException("not a decodable image");
        int sw = codec.Info.Width, sh = codec.Info.Height;
        if (sw <= 0 || sh <= 0) throw new InvalidDataException("image size out of range");

        // 1. Let the decoder scale as far as it can without going below the target.
        var (dw, dh) = (sw, sh);
        foreach (float s in new[] { 0.125f, 0.25f, 0.5f })
        {
            var d = codec.GetScaledDimensions(s);
            if (d.Width < sw && Math.Max(d.Width, d.Height) >= maxSide) { (dw, dh) = (d.Width, d.Height); break; }
        }

        // 2. Target size, then rows averaged into it as they are decoded.
        float scale = Math.Min(1f, (float)maxSide / Math.Max(dw, dh));
        int tw = Math.Max(1, (int)Math.Round(dw * scale)), th = Math.Max(1, (int)Math.Round(dh * scale));
        var info = new SKImageInfo(dw, dh, SKColorType.Rgba8888, SKAlphaType.Premul);
        if (codec.StartScanlineDecode(info) != SKCodecResult.Success || codec.ScanlineOrder != SKCodecScanlineOrder.TopDown)
            return WholeDecode(codec, info, tw, th);

        var sums = new long[tw * 4];
        var output = new uint[tw * th];
        var rows = new uint[dw * ROWS_PER_READ];
        var colOf = new int[dw];
        var colCount = new int[tw];
        for (int x = 0; x < dw; x++) colCount[colOf[x] = Math.Min(tw - 1, (int)((long)x * tw / dw))]++;
        var handle = GCHandle.Alloc(rows, GCHandleType.Pinned);
        try
        {
            int outRow = 0, rowStart = 0;
            for (int y = 0; y < dh; y += ROWS_PER_READ)
            {
                int count = Math.Min(ROWS_PER_READ, dh - y);
                int got = codec.GetScanlines(handle.AddrOfPinnedObject(), count, dw * 4);
                if (got < count) throw new InvalidDataException("image data is incomplete or corrupt");
                for (int r = 0; r < count; r++)
                {
                    int sy = y + r;
                    int target = Math.Min(th - 1, (int)((long)sy * th / dh));
                    if (target != outRow)
                    {
                        Flush(sums, output, outRow, colCount, sy - rowStart);
                        outRow = target;
                        rowStart = sy;
                    }
                    Accumulate(rows.AsSpan(r * dw, dw), sums, colOf);
                }
            }
            Flush(sums, output, outRow, colCount, dh - rowStart);
        }
        finally { handle.Free(); }
        return new RgbaImage(tw, th, output);
    }

    private static void Accumulate(ReadOnlySpan<uint> row, long[] sums, int[] colOf)
    {
        for (int x = 0; x < row.Length; x++)
        {
            uint p = row[x];
            int o = colOf[x] * 4;
            sums[o] += p & 255;
            sums[o + 1] += p >> 8 & 255;
            sums[o + 2] += p >> 16 & 255;
            sums[o + 3] += p >> 24;
        }
    }

    // Averages one output row (premultiplied sums) and turns it into straight alpha.
    private static void Flush(long[] sums, uint[] output, int outRow, int[] colCount, int rowCount)
    {
        if (rowCount <= 0) return;
        int tw = colCount.Length;
        for (int x = 0; x < tw; x++)
        {
            long n = Math.Max(1, (long)colCount[x] * rowCount);
            int o = x * 4;
            int a = (int)((sums[o + 3] + n / 2) / n);
            uint pixel = 0;
            if (a > 0)
            {
                // Unpremultiply from the sums themselves, so dark edges of transparent areas keep their colour.
                long at = sums[o + 3];
                int r = (int)Math.Min(255, (sums[o] * 255 + at / 2) / at);
                int g = (int)Math.Min(255, (sums[o + 1] * 255 + at / 2) / at);
                int b = (int)Math.Min(255, (sums[o + 2] * 255 + at / 2) / at);
                pixel = RgbaImage.Pack(r, g, b, a);
            }
            output[outRow * tw + x] = pixel;
            sums[o] = sums[o + 1] = sums[o + 2] = sums[o + 3] = 0;
        }
    }

    // Interlaced PNGs and bottom-up formats decode whole, then shrink.
    private static RgbaImage WholeDecode(SKCodec codec, SKImageInfo info, int tw, int th)
    {
        if ((long)info.Width * info.Height > 64L * 1024 * 1024) throw new InvalidDataException("an interlaced image this large is not supported");
        var pixels = new uint[info.Width * info.Height];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info with { AlphaType = SKAlphaType.Unpremul }, handle.AddrOfPinnedObject());
            if (result != SKCodecResult.Success) throw new InvalidDataException("image data is incomplete or corrupt: " + result);
        }
        finally { handle.Free(); }
        var image = new RgbaImage(info.Width, info.Height, pixels);
        return tw == info.Width && th == info.Height ? image : SkiaImages.Resize(image, tw, th);
    }
}
