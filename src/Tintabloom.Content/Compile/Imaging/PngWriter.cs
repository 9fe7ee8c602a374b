using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Content.Compile.Imaging;

/// <summary>
/// Writes RGBA PNGs (8 bits per channel) of top-down images: the Up filter and a fast deflate level suit
/// flat-coloured art and keep a full build quick (level 2 costs little more than 1 and is a third smaller).
/// Buffers are kept per thread, so a parallel build makes no garbage per image.
/// </summary>
public static class PngWriter
{
    [ThreadStatic] private static MemoryStream? idatBuffer;
    [ThreadStatic] private static byte[]? lineBuffer;

    /// <summary>Deflate level used unless told otherwise.</summary>
    public const int DEFAULT_LEVEL = 2;

    private static readonly byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Encodes the image to PNG bytes (deflate level 0-9).</summary>
    public static byte[] Encode(RgbaImage image, int level = DEFAULT_LEVEL)
    {
        using var output = new MemoryStream();
        Write(image, output, level);
        return output.ToArray();
    }

    /// <summary>Encodes the image straight into a file (replacing it).</summary>
    public static void WriteFile(RgbaImage image, string path, int level = DEFAULT_LEVEL)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        Write(image, file, level);
    }

    /// <summary>Encodes the image into a stream.</summary>
    public static void Write(RgbaImage image, Stream output, int level = DEFAULT_LEVEL)
    {
        int width = image.Width, height = image.Height, stride = width * 4;
        output.Write(signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        WriteChunk(output, "IHDR"u8, ihdr);

        var idat = idatBuffer ??= new MemoryStream(1 << 20);
        idat.SetLength(0);
        var line = lineBuffer is { } lb && lb.Length >= stride + 1 ? lb : lineBuffer = new byte[stride + 1];
        var bytes = MemoryMarshal.AsBytes(image.Pixels.AsSpan());
        using (var z = new ZLibStream(idat, new ZLibCompressionOptions { CompressionLevel = level }, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                var cur = bytes.Slice(y * stride, stride);
                var filtered = line.AsSpan(1, stride);
                if (y == 0)
                {
                    line[0] = 0; // None
                    cur.CopyTo(filtered);
                }
                else
                {
                    line[0] = 2; // Up
                    Subtract(cur, bytes.Slice((y - 1) * stride, stride), filtered);
                }
                z.Write(line, 0, stride + 1);
            }
        }
        WriteChunk(output, "IDAT"u8, idat.GetBuffer().AsSpan(0, (int)idat.Length));
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        // A one-off huge image should not stay pinned to the thread.
        if (idat.Capacity > 32 << 20) idatBuffer = null;
    }

    private static void Subtract(ReadOnlySpan<byte> cur, ReadOnlySpan<byte> prev, Span<byte> result)
    {
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            int w = System.Numerics.Vector<byte>.Count;
            for (; i + w <= cur.Length; i += w)
                (new System.Numerics.Vector<byte>(cur[i..]) - new System.Numerics.Vector<byte>(prev[i..])).CopyTo(result[i..]);
        }
        for (; i < cur.Length; i++) result[i] = (byte)(cur[i] - prev[i]);
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        type.CopyTo(head[4..]);
        output.Write(head);
        output.Write(data);
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }
}
