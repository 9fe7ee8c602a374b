using System.Buffers.Binary;

namespace Tintabloom.Engine.Graphics;

/// <summary>
/// The format and size an image file claims, read from its header without decoding anything. Outside images
/// are checked against their limits with this first: a small file can claim a size whose pixels would not fit
/// in memory, and the decoder would allocate them before it found out.
/// </summary>
public readonly record struct ImageHeader(ImageFormat Format, int Width, int Height)
{
    private static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The claimed pixel count.</summary>
    public long PixelCount => (long)Width * Height;

    /// <summary>The header of a PNG or JPEG, or null when the bytes are neither (or the header is cut short).</summary>
    public static ImageHeader? Read(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 24 && data[..8].SequenceEqual(PngSignature))
        {
            // The first chunk must be IHDR, 13 bytes long: width and height come first, big-endian.
            if (BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != 13 || BinaryPrimitives.ReadUInt32BigEndian(data[12..]) != 0x49484452) return null;
            return Valid(ImageFormat.Png, BinaryPrimitives.ReadInt32BigEndian(data[16..]), BinaryPrimitives.ReadInt32BigEndian(data[20..]));
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8) return ReadJpeg(data);
        return null;
    }

    /// <summary>
    /// Whether the bytes are a PNG or JPEG whose claimed size fits: at most <paramref name="maxWidth"/> x
    /// <paramref name="maxHeight"/>, and at least <paramref name="minWidth"/> x <paramref name="minHeight"/>.
    /// <paramref name="reason"/> says why not.
    /// </summary>
    public static bool Fits(ReadOnlySpan<byte> data, int maxWidth, int maxHeight, out string reason, int minWidth = 1, int minHeight = 1)
    {
        var header = Read(data);
        if (header is not { } h)
        {
            reason = "not a PNG or JPEG image";
            return false;
        }
        if (h.Width > maxWidth || h.Height > maxHeight || h.Width < minWidth || h.Height < minHeight)
        {
            reason = minWidth == maxWidth && minHeight == maxHeight
                ? $"the image is {h.Width} x {h.Height}, not {maxWidth} x {maxHeight}"
                : $"the image claims {h.Width} x {h.Height}, more than the limit of {maxWidth} x {maxHeight}";
            return false;
        }
        reason = "";
        return true;
    }

    // Walks the marker segments up to the first start-of-frame, which holds the size.
    private static ImageHeader? ReadJpeg(ReadOnlySpan<byte> data)
    {
        int at = 2;
        while (at + 4 <= data.Length)
        {
            if (data[at] != 0xFF) return null;
            byte marker = data[at + 1];
            if (marker == 0xFF)
            {
                at++; // fill byte
                continue;
            }
            if (marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7))
            {
                at += 2; // markers without a length
                continue;
            }
            if (marker == 0xD9 || marker == 0xDA) return null; // end of image or scan data before any frame
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 2)..]);
            if (length < 2) return null;
            bool frame = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (frame)
            {
                if (at + 9 > data.Length || length < 7) return null;
                int height = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 5)..]);
                int width = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 7)..]);
                return Valid(ImageFormat.Jpeg, width, height);
            }
            at += 2 + length;
        }
        return null;
    }

    private static ImageHeader? Valid(ImageFormat format, int width, int height) =>
        width > 0 && height > 0 ? new ImageHeader(format, width, height) : null;
}
