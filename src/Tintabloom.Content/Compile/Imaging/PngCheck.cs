/*
 * Walks a PNG chunk by chunk, checking each length and CRC, and returns the size from the header
 * without decompressing pixels. The loop ends only at IEND or by throwing, so a file cut off
 * before that is rejected. Crc wraps the same Crc32 routine that PngWriter uses when writing
 * chunks.
 */
using System.Buffers.Binary;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Content.Compile.Imaging;

/// <summary>Checks a PNG's structure (signature, chunk lengths and CRCs, IHDR first, IEND last) without inflating it.</summary>
public static class PngCheck
{
    private static uint Crc(ReadOnlySpan<byte> data) => Crc32.Update(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    private static readonly byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Returns the image size; throws <see cref="InvalidDataException"/> when the file is not a whole PNG.</summary>
    public static (int width, int height) ReadSize(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = -1, height = -1;
        bool first = true, sawData = false;
        while (true)
        {
            // The smallest chunk takes 12 bytes: length, type and CRC of 4 bytes each around an
            // empty body.
            if (pos + 12 > png.Length) throw new InvalidDataException("PNG is truncated");
            uint len = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            // Summing as long keeps a huge length from overflowing, and passing this check makes
            // the int casts below exact.
            if (len > int.MaxValue || pos + 12 + (long)len > png.Length) throw new InvalidDataException("PNG is truncated");
            var type = png.Slice(pos + 4, 4);
            var body = png.Slice(pos + 8, (int)len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)len)..]);
            // The CRC covers the type and body but not the length field.
            if (Crc(png.Slice(pos + 4, 4 + (int)len)) != crc) throw new InvalidDataException("PNG chunk checksum mismatch");
            string name = System.Text.Encoding.ASCII.GetString(type);
            if (first)
            {
                // Eight bytes are needed for the width and height read next.
                if (name != "IHDR" || len < 8) throw new InvalidDataException("PNG does not start with a header");
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                first = false;
            }
            if (name == "IDAT") sawData = true;
            // A 13-byte IHDR at 8 moves pos to 33.
            pos += 12 + (int)len;
            if (name == "IEND") break;
        }
        if (!sawData) throw new InvalidDataException("PNG has no image data");
        return (width, height);
    }
}
