using Tintabloom.Engine.Graphics;

namespace Tintabloom.Coloring;

/// <summary>
/// Resamples a texture to size x size for file output. Each output pixel averages the whole source pixels
/// of its box (columns [x*W/size, (x+1)*W/size), rows likewise), weighted by alpha so that the colour of
/// transparent pixels never bleeds into their neighbours; a box narrower than one pixel takes the nearest
/// source pixel. Source row y maps to output row y*size/H, so the bottom row stays at the bottom.
/// </summary>
internal static class BoxResampler
{
    private const int PARALLEL_MIN_PIXELS = 64 * 64;

    /// <summary>The pixels at size x size; the source's own array (not to be written) when it already has that size.</summary>
    public static uint[] Resize(Texture2D source, int size)
    {
        if (source.Width == size && source.Height == size) return source.Pixels;
        var dst = new uint[size * size];
        ResizeInto(source, null, size, dst);
        return dst;
    }

    /// <summary>
    /// Resamples into <paramref name="dst"/> (size x size). With <paramref name="mask"/> (the source's size)
    /// each source pixel is first masked, <see cref="PixelBlend.Mask"/>, exactly as if the masked image had been
    /// made at full size and then resampled, but without that full-size buffer.
    /// </summary>
    public static void ResizeInto(Texture2D source, Texture2D? mask, int size, uint[] dst)
    {
        if (dst.Length != size * size) throw new ArgumentException("the target is not size x size", nameof(dst));
        if (mask != null && (mask.Width != source.Width || mask.Height != source.Height))
            throw new ArgumentException("the mask is not the source's size", nameof(mask));
        var colBounds = Bounds(source.Width, size);
        var rowBounds = Bounds(source.Height, size);
        var src = source.Pixels;
        var maskPixels = mask?.Pixels;
        int width = source.Width;
        ForRows(size, size, () => new long[size * 4], (y, acc) =>
        {
            Array.Clear(acc);
            int y0 = rowBounds[y], y1 = rowBounds[y + size];
            for (int sy = y0; sy < y1; sy++)
            {
                var row = src.AsSpan(sy * width, width);
                var maskRow = maskPixels == null ? default : maskPixels.AsSpan(sy * width, width);
                for (int x = 0; x < size; x++)
                {
                    int x0 = colBounds[x], x1 = colBounds[x + size];
                    long sa = 0, sr = 0, sg = 0, sb = 0;
                    for (int sx = x0; sx < x1; sx++)
                    {
                        uint p = maskPixels == null ? row[sx] : PixelBlend.Mask(row[sx], maskRow[sx]);
                        uint a = p >> 24;
                        if (a == 0) continue;
                        sa += a;
                        sr += (p & 0xFF) * a;
                        sg += ((p >> 8) & 0xFF) * a;
                        sb += ((p >> 16) & 0xFF) * a;
                    }
                    int i = x * 4;
                    acc[i] += sa;
                    acc[i + 1] += sr;
                    acc[i + 2] += sg;
                    acc[i + 3] += sb;
                }
            }
            var outRow = dst.AsSpan(y * size, size);
            for (int x = 0; x < size; x++)
            {
                long n = (long)(y1 - y0) * (colBounds[x + size] - colBounds[x]);
                int i = x * 4;
                long sa = acc[i];
                if (sa == 0)
                {
                    outRow[x] = 0;
                    continue;
                }
                uint a = (uint)((sa * 2 + n) / (n * 2));
                if (a == 0)
                {
                    outRow[x] = 0;
                    continue;
                }
                uint r = (uint)((acc[i + 1] * 2 + sa) / (sa * 2));
                uint g = (uint)((acc[i + 2] * 2 + sa) / (sa * 2));
                uint b = (uint)((acc[i + 3] * 2 + sa) / (sa * 2));
                outRow[x] = r | (g << 8) | (b << 16) | (a << 24);
            }
        });
    }

    /// <summary>Runs a row body over [0, rows), in parallel when the image is big enough to pay for it.</summary>
    public static void ForRows<T>(int rows, int width, Func<T> init, Action<int, T> body)
    {
        if ((long)rows * width < PARALLEL_MIN_PIXELS)
        {
            var state = init();
            for (int y = 0; y < rows; y++) body(y, state);
            return;
        }
        Parallel.For(0, rows, init, (y, _, state) =>
        {
            body(y, state);
            return state;
        }, _ => { });
    }

    /// <summary>Start of each output box in [0, size) and its end in [size, 2*size): at least one source pixel each.</summary>
    private static int[] Bounds(int sourceLength, int size)
    {
        var b = new int[size * 2];
        for (int i = 0; i < size; i++)
        {
            int start = (int)((long)i * sourceLength / size);
            int end = (int)((long)(i + 1) * sourceLength / size);
            b[i] = start;
            b[i + size] = Math.Max(end, start + 1);
        }
        return b;
    }
}
