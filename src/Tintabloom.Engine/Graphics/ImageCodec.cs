using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using StbImageSharp;

namespace Tintabloom.Engine.Graphics;

/// <summary>
/// PNG and JPEG codec for packed RGBA buffers in texture row order (bottom row first).
/// Decoding keeps the stored bytes: no premultiplied alpha, no gamma or colour conversion.
/// </summary>
public static class ImageCodec
{
    /// <summary>Decodes PNG or JPEG; throws <see cref="InvalidDataException"/> when the bytes are not an image.</summary>
    public static (int width, int height, uint[] pixels) Decode(ReadOnlySpan<byte> data)
    {
        ImageResult img;
        try
        {
            using var ms = new MemoryStream(data.ToArray(), writable: false);
            img = ImageResult.FromStream(ms, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("not a decodable PNG or JPEG image: " + e.Message, e);
        }
        if (img?.Data == null || img.Width <= 0 || img.Height <= 0)
            throw new InvalidDataException("not a decodable PNG or JPEG image");
        int w = img.Width, h = img.Height;
        var pixels = new uint[w * h];
        var src = MemoryMarshal.Cast<byte, uint>(img.Data.AsSpan(0, w * h * 4));
        for (int y = 0; y < h; y++)
            src.Slice((h - 1 - y) * w, w).CopyTo(pixels.AsSpan(y * w, w));
        return (w, h, pixels);
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes whose header claims at most <paramref name="maxWidth"/> x
    /// <paramref name="maxHeight"/>; anything larger is refused before a single pixel is allocated.
    /// </summary>
    /// <exception cref="InvalidDataException">Not an image, or larger than the limit.</exception>
    public static (int width, int height, uint[] pixels) DecodeWithin(ReadOnlySpan<byte> data, int maxWidth, int maxHeight)
    {
        if (!ImageHeader.Fits(data, maxWidth, maxHeight, out var reason)) throw new InvalidDataException(reason);
        return Decode(data);
    }

    /// <summary>Decodes PNG or JPEG bytes only when their header claims exactly that size; refused before decoding otherwise.</summary>
    /// <exception cref="InvalidDataException">Not an image, or of another size.</exception>
    public static (int width, int height, uint[] pixels) DecodeExactly(ReadOnlySpan<byte> data, int width, int height)
    {
        if (!ImageHeader.Fits(data, width, height, out var reason, width, height)) throw new InvalidDataException(reason);
        return Decode(data);
    }

    /// <summary>Encodes an RGBA PNG (8 bits per channel) with the Up filter, which suits flat-coloured art.</summary>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<uint> pixels, CompressionLevel level = CompressionLevel.Fastest)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        WriteChunk(output, "IHDR", ihdr);

        using (var idat = new MemoryStream())
        {
            using (var z = new ZLibStream(idat, level, leaveOpen: true))
            {
                int stride = width * 4;
                var line = new byte[stride + 1];
                line[0] = 2; // Up
                var bytes = MemoryMarshal.AsBytes(pixels);
                for (int row = 0; row < height; row++)
                {
                    var cur = bytes.Slice((height - 1 - row) * stride, stride);
                    if (row == 0)
                    {
                        line[0] = 0;
                        cur.CopyTo(line.AsSpan(1));
                    }
                    else
                    {
                        line[0] = 2;
                        var prev = bytes.Slice((height - row) * stride, stride);
                        SubtractRows(cur, prev, line.AsSpan(1));
                    }
                    z.Write(line);
                }
            }
            WriteChunk(output, "IDAT", idat.GetBuffer().AsSpan(0, (int)idat.Length));
        }
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>Encodes a JPEG (alpha is dropped).</summary>
    public static byte[] EncodeJpg(int width, int height, ReadOnlySpan<uint> pixels, int quality = 90)
    {
        var rgba = new byte[width * height * 4];
        var src = MemoryMarshal.AsBytes(pixels);
        int stride = width * 4;
        for (int y = 0; y < height; y++)
            src.Slice((height - 1 - y) * stride, stride).CopyTo(rgba.AsSpan(y * stride, stride));
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, quality);
        return ms.ToArray();
    }

    private static void SubtractRows(ReadOnlySpan<byte> cur, ReadOnlySpan<byte> prev, Span<byte> dst)
    {
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            int n = System.Numerics.Vector<byte>.Count;
            for (; i + n <= cur.Length; i += n)
                (new System.Numerics.Vector<byte>(cur[i..]) - new System.Numerics.Vector<byte>(prev[i..])).CopyTo(dst[i..]);
        }
        for (; i < cur.Length; i++) dst[i] = (byte)(cur[i] - prev[i]);
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc32.Update(0xFFFFFFFFu, head[4..]);
        crc = Crc32.Update(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }
}
