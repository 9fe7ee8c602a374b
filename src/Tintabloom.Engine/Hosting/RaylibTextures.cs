using System.Runtime.InteropServices;
using Raylib_cs;
using Tintabloom.Engine.Graphics;
using CpuTexture = Tintabloom.Engine.Graphics.Texture2D;

namespace Tintabloom.Engine.Hosting;

/// <summary>Uploads CPU textures to the GPU: whole on first use or resize, then only the dirty rectangle.
/// Memory row 0 (the texture's bottom row) goes to GL row 0; drawing flips it upright.</summary>
internal sealed unsafe class RaylibTextures
{
    // Most a partial upload copies at once (1 MB).
    private const int SCRATCH_PIXELS = 1 << 18;

    private uint[] scratch = [];
    private readonly List<(WeakReference<CpuTexture> Owner, uint Id)> live = [];

    /// <summary>Seconds spent in the last upload, for measurements.</summary>
    public double LastUploadSeconds { get; private set; }

    /// <summary>The GPU texture of <paramref name="t"/>, with pending changes uploaded.</summary>
    public RaylibGpuTexture Ensure(CpuTexture t)
    {
        var gpu = t.NativeHandle as RaylibGpuTexture;
        if (gpu == null || gpu.Width != t.Width || gpu.Height != t.Height)
        {
            if (gpu != null)
            {
                Raylib.UnloadTexture(gpu.Texture);
                live.RemoveAll(l => l.Id == gpu.Texture.Id);
            }
            else t.Destroyed += Free;
            if (!t.HasCpuCopy) throw new InvalidOperationException("a texture whose pixels were released cannot be uploaded again");
            gpu = Create(t);
            t.NativeHandle = gpu;
            t.TakePendingUpload();
            if (!t.KeepCpuCopy) t.ReleaseCpuCopy();
        }
        else
        {
            var area = t.TakePendingUpload();
            if (!area.IsEmpty && t.HasCpuCopy && t.Format == TextureFormat.Rgba32) Upload(t, gpu, area);
        }
        if (gpu.Filter != t.Filter || gpu.Mips != t.MipChain) ApplyFilter(t, gpu, regenerate: true);
        return gpu;
    }

    private RaylibGpuTexture Create(CpuTexture t)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        uint id;
        var format = t.Format switch
        {
            TextureFormat.Gray8 => PixelFormat.UncompressedGrayscale,
            TextureFormat.GrayAlpha16 => PixelFormat.UncompressedGrayAlpha,
            _ => t.GpuAlphaOnly ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8,
        };
        if (t.Format != TextureFormat.Rgba32)
        {
            fixed (byte* p = t.ChannelBytes) id = Rlgl.LoadTexture(p, t.Width, t.Height, format, 1);
        }
        else if (t.GpuAlphaOnly)
        {
            var block = AlphaBlock(t, 0, 0, t.Width, t.Height);
            try
            {
                id = Rlgl.LoadTexture(block, t.Width, t.Height, format, 1);
            }
            finally
            {
                NativeMemory.Free(block);
            }
        }
        else
        {
            fixed (uint* p = t.Pixels) id = Rlgl.LoadTexture(p, t.Width, t.Height, format, 1);
        }
        live.Add((new WeakReference<CpuTexture>(t), id));
        var gpu = new RaylibGpuTexture
        {
            Texture = new Raylib_cs.Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = format },
            Width = t.Width,
            Height = t.Height,
        };
        ApplyFilter(t, gpu, regenerate: true);
        LastUploadSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        return gpu;
    }

    private void Upload(CpuTexture t, RaylibGpuTexture gpu, RectInt area)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        int x0 = Math.Max(0, area.x), y0 = Math.Max(0, area.y);
        int x1 = Math.Min(t.Width, area.xMax), y1 = Math.Min(t.Height, area.yMax);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        var rect = new Rectangle(x0, y0, w, h);
        if (t.GpuAlphaOnly)
        {
            var block = AlphaBlock(t, x0, y0, w, h);
            try
            {
                Raylib.UpdateTextureRec(gpu.Texture, rect, block);
            }
            finally
            {
                NativeMemory.Free(block);
            }
        }
        else if (w == t.Width)
        {
            fixed (uint* p = &t.Pixels[y0 * t.Width]) Raylib.UpdateTextureRec(gpu.Texture, rect, p);
        }
        else
        {
            // The upload call takes a packed block: copy the rows of the sub-rectangle together, a strip at a time,
            // so that one big fill does not leave a canvas-sized buffer behind for the rest of the run.
            int strip = Math.Clamp(SCRATCH_PIXELS / w, 1, h);
            if (scratch.Length < w * strip) scratch = new uint[w * strip];
            for (int top = 0; top < h; top += strip)
            {
                int rows = Math.Min(strip, h - top);
                for (int row = 0; row < rows; row++)
                    t.Pixels.AsSpan((y0 + top + row) * t.Width + x0, w).CopyTo(scratch.AsSpan(row * w, w));
                fixed (uint* p = scratch) Raylib.UpdateTextureRec(gpu.Texture, new Rectangle(x0, y0 + top, w, rows), p);
            }
        }
        if (gpu.Mips)
        {
            // Only the blocks of each level under the change are filtered again and uploaded.
            if (RaylibMipUpdater.Available && !t.GpuAlphaOnly)
            {
                gpu.Levels ??= RaylibMipUpdater.BuildLevels(t);
                RaylibMipUpdater.Update(t, gpu.Texture.Id, gpu.Levels, new RectInt(x0, y0, w, h));
            }
            else Raylib.GenTextureMipmaps(ref gpu.Texture);
        }
        LastUploadSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    // Grey-alpha texels (white, the pixel's alpha) of a block, in native memory that the caller frees: a mask's
    // whole-canvas block is 8 MB, better given back at once than left to the collector.
    private static byte* AlphaBlock(CpuTexture t, int x0, int y0, int w, int h)
    {
        var block = (byte*)NativeMemory.Alloc((nuint)(w * h * 2));
        for (int row = 0; row < h; row++)
        {
            var src = t.Pixels.AsSpan((y0 + row) * t.Width + x0, w);
            var dst = new Span<byte>(block + (nint)row * w * 2, w * 2);
            for (int x = 0; x < w; x++)
            {
                dst[2 * x] = 255;
                dst[2 * x + 1] = (byte)(src[x] >> 24);
            }
        }
        return block;
    }

    private static void ApplyFilter(CpuTexture t, RaylibGpuTexture gpu, bool regenerate)
    {
        gpu.Filter = t.Filter;
        gpu.Mips = t.MipChain;
        // The CPU copy of the levels is made with the chain, so that the first small update costs no more than the next;
        // a texture that is only drawn is never updated and needs none.
        gpu.Levels = t.MipChain && t.KeepCpuCopy && t.Format == TextureFormat.Rgba32 && !t.GpuAlphaOnly && RaylibMipUpdater.Available ? RaylibMipUpdater.BuildLevels(t) : null;
        if (t.MipChain && regenerate) Raylib.GenTextureMipmaps(ref gpu.Texture);
        var f = t.Filter switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when t.MipChain => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        };
        Raylib.SetTextureFilter(gpu.Texture, f);
        // Scaled drawing samples beyond the outermost texels: repeating would bleed the opposite edge in.
        Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
    }

    private void Free(CpuTexture t)
    {
        if (t.NativeHandle is RaylibGpuTexture gpu && Raylib.IsWindowReady())
        {
            Raylib.UnloadTexture(gpu.Texture);
            live.RemoveAll(l => l.Id == gpu.Texture.Id);
        }
        t.NativeHandle = null;
    }

    /// <summary>Frees the GPU side of textures that were dropped without being destroyed; returns how many.</summary>
    public int Sweep()
    {
        int freed = 0;
        live.RemoveAll(l =>
        {
            if (l.Owner.TryGetTarget(out var t) && !t.IsDestroyed) return false;
            if (t == null)
            {
                Rlgl.UnloadTexture(l.Id);
                freed++;
            }
            return true;
        });
        return freed;
    }
}
