/*
 * Walks the PNG's chunks once to check the header and note where each IDAT payload lies, then
 * inflates those payloads row by row through a stream that reads them in place from the input
 * array. Each row is unfiltered using the row above it and written as packed pixels with R in the
 * low byte. A file outside the supported kind leaves by an early null, while broken data mostly
 * surfaces as an exception that the public entry point turns into null. No partly filled buffer is
 * ever returned.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Tintabloom.Coloring;

/// <summary>
/// Decodes the common picture PNGs (8-bit RGBA or RGB, not interlaced, no transparency chunk) straight into
/// the final packed buffer, one row at a time. The general decoder inflates the whole image and makes a
/// second full copy, which costs about 50 MB of short-lived large objects per 2048 x 2048 image. Anything
/// else, or any fault in the stream, returns null so that the general decoder handles it exactly as before.
/// </summary>
public static class PngStreamDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The pixels in texture row order (bottom row first), or null when this decoder does not take the file.</summary>
    public static (int width, int height, uint[] pixels)? TryDecode(byte[] data)
    {
        try
        {
            return Decode(data);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    private static (int, int, uint[])? Decode(byte[] data)
    {
        // The smallest acceptable start is the 8-byte signature plus a whole IHDR chunk: 4 length,
        // 4 type, 13 payload and 4 CRC bytes make 25.
        if (data.Length < 8 + 25 || !data.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int at = 8;
        int width = 0, height = 0, channels = 0;
        var idat = new List<(int offset, int length)>();
        bool header = false, end = false;
        while (at + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            uint type = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 4));
            // 12 counts the length, type and CRC fields around the payload. The long constant
            // keeps a length near int.MaxValue from wrapping past the check; the slices and the
            // step to the next chunk rely on it.
            if (length < 0 || at + 12L + length > data.Length) return null;
            int body = at + 8;
            switch (type)
            {
                case 0x49484452: // IHDR
                    if (header || length != 13) return null;
                    header = true;
                    width = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(body));
                    height = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(body + 4));
                    byte depth = data[body + 8], colorType = data[body + 9];
                    byte compression = data[body + 10], filter = data[body + 11], interlace = data[body + 12];
                    if (depth != 8 || compression != 0 || filter != 0 || interlace != 0) return null;
                    channels = colorType switch { 6 => 4, 2 => 3, _ => 0 };
                    // The limit is 67,108,864 pixels, so 8192 x 8192 just passes. It also keeps
                    // the int products below in range: at four channels a stride is at most
                    // 268,435,456 bytes.
                    if (channels == 0 || width <= 0 || height <= 0 || (long)width * height > 1 << 26) return null;
                    break;
                case 0x49444154: // IDAT
                    if (!header) return null;
                    idat.Add((body, length));
                    break;
                case 0x49454E44: // IEND
                    end = true;
                    break;
                case 0x74524E53: // tRNS changes alpha
                case 0x43674249: // CgBI is not a standard stream
                case 0x504C5445: // PLTE
                    return null;
                default:
                    if (!header) return null;
                    break;
            }
            if (end) break;
            at = body + length + 4;
        }
        // Without IEND the file counts as cut short, even if all its pixel data arrived.
        if (!end || idat.Count == 0) return null;

        int stride = width * channels;
        var pixels = new uint[width * height];
        // Must start as zeros, because the filters treat the row above the first one as zero. The
        // two row buffers then swap roles after each row.
        var previous = new byte[stride];
        var current = new byte[stride];
        using var z = new ZLibStream(new ChunkStream(data, idat), CompressionMode.Decompress);
        for (int y = 0; y < height; y++)
        {
            int f = z.ReadByte();
            if (f < 0) return null;
            z.ReadExactly(current);
            Unfilter(f, current, previous, channels);
            // PNG stores the top row first, so rows are placed from the end: with height 4, y = 0
            // lands in row 3.
            var row = pixels.AsSpan((height - 1 - y) * width, width);
            if (channels == 4)
            {
                // On a little-endian machine the bytes R, G, B, A already form the packed layout,
                // so the row is copied as it is.
                MemoryMarshal.Cast<byte, uint>(current.AsSpan()).CopyTo(row);
            }
            else
            {
                for (int x = 0, i = 0; x < width; x++, i += 3)
                    row[x] = current[i] | (uint)current[i + 1] << 8 | (uint)current[i + 2] << 16 | 0xFF000000u;
            }
            (previous, current) = (current, previous);
        }
        return (width, height, pixels);
    }

    /// <summary>
    /// Rebuilds the row in place, left to right, since the left neighbour must already be restored.
    /// Additions wrap at 256, as in 250 + 10 giving 4.
    /// </summary>
    private static void Unfilter(int filter, Span<byte> line, ReadOnlySpan<byte> prior, int bpp)
    {
        switch (filter)
        {
            case 0:
                return;
            case 1:
                for (int i = bpp; i < line.Length; i++) line[i] += line[i - bpp];
                return;
            case 2:
                for (int i = 0; i < line.Length; i++) line[i] += prior[i];
                return;
            case 3:
                for (int i = 0; i < bpp; i++) line[i] += (byte)(prior[i] >> 1);
                // The sum is made as an int before halving, so 200 and 100 give 150 without losing
                // the carry.
                for (int i = bpp; i < line.Length; i++) line[i] += (byte)((line[i - bpp] + prior[i]) >> 1);
                return;
            case 4:
                // The first pixel has no left neighbours; with those as zero, Paeth always yields
                // the byte above.
                for (int i = 0; i < bpp; i++) line[i] += prior[i];
                for (int i = bpp; i < line.Length; i++) line[i] += Paeth(line[i - bpp], prior[i], prior[i - bpp]);
                return;
            default:
                throw new InvalidDataException("unknown PNG row filter");
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 100, 120, 110
    /// the estimate is 110, so c wins.
    /// </summary>
    private static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>The IDAT payloads read back to back, without copying them together.</summary>
    private sealed class ChunkStream(byte[] data, List<(int offset, int length)> chunks) : Stream
    {
        private int chunk, within;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // Loops so that empty chunks are passed over; returning 0 for one would look like the
            // end of the data.
            while (chunk < chunks.Count && within == chunks[chunk].length)
            {
                chunk++;
                within = 0;
            }
            if (chunk == chunks.Count || buffer.IsEmpty) return 0;
            var (offset, length) = chunks[chunk];
            // A read stops at the chunk's end and may return fewer bytes than asked; the next call
            // goes on in the following chunk.
            int n = Math.Min(buffer.Length, length - within);
            data.AsSpan(offset + within, n).CopyTo(buffer);
            within += n;
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
