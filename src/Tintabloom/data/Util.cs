using System.Buffers.Binary;
using System.Text;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;

namespace Tintabloom.Data;

/// <summary>
/// File and image primitives shared by every screen: gzip text files, textures from image files, image
/// sources, and linear searches over picture records. None of these catches errors; callers decide.
/// </summary>
public static partial class Util
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Inflates a whole gzip file and decodes it as UTF-8.</summary>
    /// <exception cref="IOException">The file cannot be read (<see cref="FileNotFoundException"/> when missing).</exception>
    /// <exception cref="InvalidDataException">Not a gzip stream, truncated, corrupt, or larger than <see cref="Gzip.DEFAULT_MAX_BYTES"/>.</exception>
    public static string ReadCompressFile(string filePath) => DecodeText(ReadCompressBytes(filePath));

    /// <summary>Inflates a gzip stream held in memory and decodes it as UTF-8; fails as <see cref="ReadCompressFile"/>.</summary>
    public static string ReadCompressBuffer(byte[] buffer)
    {
        using var ms = new MemoryStream(buffer, writable: false);
        return DecodeText(Inflate(ms));
    }

    /// <summary>The decompressed bytes of a gzip file, for readers that parse bytes directly; fails as <see cref="ReadCompressFile"/>.</summary>
    public static byte[] ReadCompressBytes(string filePath)
    {
        using var file = LocalFile.OpenRead(filePath);
        return Inflate(file);
    }

    /// <summary>Deflates the bytes into one gzip stream and replaces the file with it atomically.</summary>
    public static void WriteCompressFile(string filePath, byte[] buffer)
    {
        AtomicFile.WriteAllBytes(filePath, Gzip.Compress(buffer));
    }

    /// <summary>Writes a text as a gzip file of its UTF-8 bytes, so that any title survives.</summary>
    public static void WriteCompressFile(string filePath, string text) => WriteCompressFile(filePath, utf8.GetBytes(text));

    /// <summary>Decodes a PNG or JPEG file into a texture at its natural size, point filtering, no mip chain.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The bytes are not a decodable image.</exception>
    public static Texture2D LoadTexture(string filePath) => Texture2D.Decode(ReadFileBytes(filePath), FilterMode.Point, mipChain: false);

    /// <summary>Decodes an image file for smooth display: trilinear filtering with a full mip chain.</summary>
    public static Texture2D LoadLinearTexture(string filePath) =>
        Texture2D.Decode(ReadFileBytes(filePath), FilterMode.Trilinear, mipChain: true);

    /// <summary>An image source covering the whole texture, pivot at the centre, 100 pixels per unit.</summary>
    public static ImageSource CreateImageSource(Texture2D texture) => ImageSource.Whole(texture);

    /// <summary>Decodes image bytes into a new point-filtered texture and wraps it whole.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a decodable image.</exception>
    public static ImageSource CreateImageSource(byte[] bytes) => CreateImageSource(Texture2D.Decode(bytes, FilterMode.Point, mipChain: false));

    /// <summary>Reads an image file and wraps it whole.</summary>
    public static ImageSource CreateImageSource(string filePath) => CreateImageSource(ReadFileBytes(filePath));

    /// <summary>The bytes of a regular file; <see cref="FileNotFoundException"/> when missing, <see cref="IOException"/> for a directory or FIFO.</summary>
    public static byte[] ReadFileBytes(string filePath) =>
        LocalFile.ReadAllBytes(filePath) ?? throw new FileNotFoundException("file not found", filePath);

    /// <summary>Like <see cref="CreateImageSource(byte[])"/>, but null for bytes that are not an image.</summary>
    public static ImageSource? TryCreateImageSource(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return null;
        try
        {
            return CreateImageSource(bytes);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>The first region of the list with that index, or null.</summary>
    public static TextRegion? SearchTextRegion(IEnumerable<TextRegion>? listTextRegion, int regionIndex)
    {
        if (listTextRegion == null) return null;
        foreach (var region in listTextRegion)
            if (region.index == regionIndex) return region;
        return null;
    }

    /// <summary>The first piece of the list with that index, or null.</summary>
    public static FinishedPiece? SearchFinishedPieceInList(IEnumerable<FinishedPiece>? listFinishedPiece, int pieceIndex)
    {
        if (listFinishedPiece == null) return null;
        foreach (var piece in listFinishedPiece)
            if (piece.index == pieceIndex) return piece;
        return null;
    }

    // A file may hold several gzip members, read one after the other. The inflater checks the trailer of every
    // member it reaches but does not notice a stream cut short, so the last member's trailer (the file's final
    // eight bytes) is checked here against the tail of the output it covers. An empty last member has a zero
    // trailer, which runs of zero bytes in a cut stream would imitate: it must also end in an empty final block.
    private static byte[] Inflate(Stream s)
    {
        if (s.Length < 18) throw new InvalidDataException("not a gzip stream (too short)");
        Span<byte> head = stackalloc byte[2];
        s.ReadExactly(head);
        if (head[0] != 0x1F || head[1] != 0x8B) throw new InvalidDataException("not a gzip stream");
        Span<byte> tail = stackalloc byte[10];
        s.Seek(-10, SeekOrigin.End);
        s.ReadExactly(tail);
        s.Seek(0, SeekOrigin.Begin);
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(tail[2..]), size = BinaryPrimitives.ReadUInt32LittleEndian(tail[6..]);

        var data = Gzip.Decompress(s);
        bool fits = size <= (uint)data.Length && (size > 0 || (tail[0] == 0x03 && tail[1] == 0x00));
        if (!fits || (Crc32.Update(0xFFFFFFFFu, data.AsSpan(data.Length - (int)size)) ^ 0xFFFFFFFFu) != crc)
            throw new InvalidDataException("gzip stream is truncated or corrupt");
        return data;
    }

    private static string DecodeText(byte[] data)
    {
        int start = data.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? 3 : 0;
        return utf8.GetString(data, start, data.Length - start);
    }
}
