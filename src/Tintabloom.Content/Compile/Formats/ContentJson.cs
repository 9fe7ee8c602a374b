using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Tintabloom.Content.Compile.Formats;

/// <summary>Compact field-order JSON and gzip for the compiled files.</summary>
public static class ContentJson
{
    /// <summary>Largest decompressed file the readers accept.</summary>
    public const int MAX_DECOMPRESSED_BYTES = 96 * 1024 * 1024;

    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        PropertyNamingPolicy = null,
    };

    /// <summary>Serialises a file record compactly with fields in declaration order.</summary>
    public static byte[] ToUtf8<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, options);

    /// <summary>Parses a file record; throws <see cref="InvalidDataException"/> when the text is not of that shape.</summary>
    public static T FromUtf8<T>(ReadOnlySpan<byte> utf8) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(utf8, options) ?? throw new InvalidDataException("empty JSON document");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("JSON of the wrong shape: " + e.Message, e);
        }
    }

    /// <summary>Gzips bytes.</summary>
    public static byte[] Gzip(ReadOnlySpan<byte> data, CompressionLevel level = CompressionLevel.Optimal)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, level, leaveOpen: true))
            gz.Write(data);
        return ms.ToArray();
    }

    /// <summary>Gunzips bytes with a size cap; throws <see cref="InvalidDataException"/> on a corrupt or oversized stream.</summary>
    public static byte[] Gunzip(ReadOnlySpan<byte> data, int maxBytes = MAX_DECOMPRESSED_BYTES)
    {
        try
        {
            using var input = new MemoryStream(data.ToArray(), writable: false);
            using var gz = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = gz.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + n > maxBytes)
                    throw new InvalidDataException("decompressed data exceeds " + maxBytes + " bytes");
                output.Write(buffer, 0, n);
            }
            return output.ToArray();
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException("not a valid gzip stream: " + e.Message, e);
        }
    }

    /// <summary>Writes the walls JSON straight from wall flags: far faster than a serializer for millions of ints.</summary>
    public static byte[] WallsToUtf8(WallGrid walls)
    {
        var sb = new StringBuilder(1 << 20);
        sb.Append("{\"walls\":[");
        for (int row = 0; row < Canvas.SIZE; row++)
        {
            if (row > 0) sb.Append(',');
            sb.Append("{\"row\":").Append(row).Append(",\"columns\":[");
            bool first = true;
            var line = walls.TextureRow(row);
            for (int x = 0; x < Canvas.SIZE; x++)
            {
                if (!line[x]) continue;
                if (!first) sb.Append(',');
                sb.Append(x);
                first = false;
            }
            sb.Append("]}");
        }
        sb.Append("]}");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}
