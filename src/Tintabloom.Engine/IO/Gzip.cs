using System.IO.Compression;

namespace Tintabloom.Engine.IO;

/// <summary>Gzip streams with a limit on the decompressed size, so a hostile file cannot exhaust memory.</summary>
public static class Gzip
{
    /// <summary>The default limit on decompressed bytes.</summary>
    public const int DEFAULT_MAX_BYTES = 64 * 1024 * 1024;

    private static readonly byte[] EMPTY_STREAM = [0x1F, 0x8B, 8, 0, 0, 0, 0, 0, 0, 0xFF, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>Inflates a whole gzip stream in 4096-byte chunks; throws <see cref="InvalidDataException"/> on bad or oversized data.</summary>
    public static byte[] Decompress(Stream compressed, int maxBytes = DEFAULT_MAX_BYTES)
    {
        using var gz = new GZipStream(compressed, CompressionMode.Decompress, leaveOpen: true);
        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int n;
        while ((n = gz.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes)
                throw new InvalidDataException($"decompressed data is larger than {maxBytes} bytes");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    public static byte[] Decompress(ReadOnlySpan<byte> compressed, int maxBytes = DEFAULT_MAX_BYTES)
    {
        if (compressed.Length < 18 || compressed[0] != 0x1F || compressed[1] != 0x8B)
            throw new InvalidDataException("not a gzip stream");
        using var ms = new MemoryStream(compressed.ToArray(), writable: false);
        return Decompress(ms, maxBytes);
    }

    /// <summary>Deflates bytes into one gzip stream at the default level.</summary>
    public static byte[] Compress(ReadOnlySpan<byte> data, CompressionLevel level = CompressionLevel.Optimal)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, level, leaveOpen: true)) gz.Write(data);
        // The framework writes nothing at all for empty input; readers expect a real (empty) gzip member.
        return ms.Length > 0 ? ms.ToArray() : EMPTY_STREAM.ToArray();
    }
}
