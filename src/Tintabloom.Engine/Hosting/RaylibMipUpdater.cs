using System.Runtime.InteropServices;
using Raylib_cs;
using Tintabloom.Engine.Graphics;
using CpuTexture = Tintabloom.Engine.Graphics.Texture2D;

namespace Tintabloom.Engine.Hosting;

/// <summary>
/// Keeps the mip levels of a texture in step with a small dirty rectangle without regenerating the whole chain
/// (which costs tens of milliseconds on software GL for a 2048 x 2048 picture): the levels are kept on the CPU,
/// the covered block of each level is box-filtered again and only that block is uploaded.
/// </summary>
internal static unsafe partial class RaylibMipUpdater
{
    private const uint GL_TEXTURE_2D = 0x0DE1, GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401;

    [LibraryImport("libGL.so.1")]
    private static partial void glTexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* pixels);

    private static bool? available;

    /// <summary>True where level uploads can be made directly (Linux with libGL).</summary>
    public static bool Available
    {
        get
        {
            if (available is { } a) return a;
            available = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGL.so.1", out _);
            return available.Value;
        }
    }

    /// <summary>Builds every level below 0 on the CPU (done once, when the chain is made).</summary>
    public static uint[][] BuildLevels(CpuTexture t)
    {
        var levels = new List<uint[]>();
        uint[] src = t.Pixels;
        int w = t.Width, h = t.Height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var dst = new uint[nw * nh];
            Downsample(src, w, h, dst, nw, 0, 0, nw, nh);
            levels.Add(dst);
            src = dst;
            w = nw;
            h = nh;
        }
        return [.. levels];
    }

    /// <summary>Refreshes and uploads the blocks of every level covering <paramref name="area"/> of level 0.</summary>
    public static void Update(CpuTexture t, uint textureId, uint[][] levels, RectInt area)
    {
        uint[] src = t.Pixels;
        int w = t.Width, h = t.Height;
        int x0 = area.x, y0 = area.y, x1 = area.xMax, y1 = area.yMax;
        Rlgl.EnableTexture(textureId);
        try
        {
            for (int level = 0; level < levels.Length; level++)
            {
                int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                x0 >>= 1;
                y0 >>= 1;
                x1 = Math.Min(nw, (x1 + 1) >> 1);
                y1 = Math.Min(nh, (y1 + 1) >> 1);
                var dst = levels[level];
                Downsample(src, w, h, dst, nw, x0, y0, x1, y1);
                int bw = x1 - x0, bh = y1 - y0;
                if (bw > 0 && bh > 0)
                {
                    var block = new uint[bw * bh];
                    for (int row = 0; row < bh; row++) dst.AsSpan((y0 + row) * nw + x0, bw).CopyTo(block.AsSpan(row * bw, bw));
                    fixed (uint* p = block) glTexSubImage2D(GL_TEXTURE_2D, level + 1, x0, y0, bw, bh, GL_RGBA, GL_UNSIGNED_BYTE, p);
                }
                src = dst;
                w = nw;
                h = nh;
            }
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }

    // Each destination texel is the mean of the 2 x 2 source block above it (clamped at odd edges).
    private static void Downsample(uint[] src, int sw, int sh, uint[] dst, int dw, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y++)
        {
            int sy0 = Math.Min(sh - 1, y * 2), sy1 = Math.Min(sh - 1, y * 2 + 1);
            for (int x = x0; x < x1; x++)
            {
                int sx0 = Math.Min(sw - 1, x * 2), sx1 = Math.Min(sw - 1, x * 2 + 1);
                uint a = src[sy0 * sw + sx0], b = src[sy0 * sw + sx1], c = src[sy1 * sw + sx0], d = src[sy1 * sw + sx1];
                dst[y * dw + x] = Avg(a, b, c, d, 0) | Avg(a, b, c, d, 8) << 8 | Avg(a, b, c, d, 16) << 16 | Avg(a, b, c, d, 24) << 24;
            }
        }
    }

    private static uint Avg(uint a, uint b, uint c, uint d, int shift) =>
        (((a >> shift) & 0xFF) + ((b >> shift) & 0xFF) + ((c >> shift) & 0xFF) + ((d >> shift) & 0xFF) + 2) >> 2;
}
