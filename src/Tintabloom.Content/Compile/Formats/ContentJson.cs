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
    public static byte[] Gunzip(ReadOnlySpan<byte> data, int maxBytes = MAX_DECOMPRESSED_BYTES) =>
        Gunzip(data.ToArray(), maxBytes);

    /// <summary>Gunzips bytes with a size cap; throws <see cref="InvalidDataException"/> on a corrupt or oversized stream.</summary>
    public static byte[] Gunzip(byte[] data, int maxBytes = MAX_DECOMPRESSED_BYTES) => GunzipShared(data, maxBytes).ToArray();

    [ThreadStatic] private static byte[]? inflateBuffer;

    /// <summary>
    /// Gunzips into a buffer kept per thread (valid until the next call on the same thread), so reading a
    /// large map makes no garbage. Same checks as <see cref="Gunzip(byte[], int)"/>.
    /// </summary>
    public static ReadOnlySpan<byte> GunzipShared(byte[] data, int maxBytes = MAX_DECOMPRESSED_BYTES)
    {
        try
        {
            using var input = new MemoryStream(data, writable: false);
            using var gz = new GZipStream(input, CompressionMode.Decompress);
            var buffer = inflateBuffer ??= new byte[1 << 20];
            int length = 0, n;
            while (true)
            {
                // Growing to one byte past the cap is enough to see a stream that exceeds it.
                if (length == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(Math.Min(maxBytes + 1L, Array.MaxLength), buffer.Length * 2L));
                if ((n = gz.Read(buffer, length, buffer.Length - length)) <= 0) break;
                length += n;
                if (length > maxBytes) throw new InvalidDataException("decompressed data exceeds " + maxBytes + " bytes");
            }
            // A one-off huge file should not stay with the thread.
            inflateBuffer = buffer.Length <= 16 << 20 ? buffer : null;
            return buffer.AsSpan(0, length);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException("not a valid gzip stream: " + e.Message, e);
        }
    }

    /// <summary>
    /// Reads a walls document straight into a grid (rows not given stay absent). Throws
    /// <see cref="InvalidDataException"/> on JSON of another shape, a repeated row or a column off the canvas.
    /// </summary>
    public static WallGrid ReadWalls(ReadOnlySpan<byte> utf8)
    {
        var rows = new bool[]?[Canvas.SIZE];
        var columns = new List<int>();
        try
        {
            var reader = new Utf8JsonReader(utf8);
            Expect(ref reader, JsonTokenType.StartObject);
            bool sawWalls = false;
            while (Next(ref reader) == JsonTokenType.PropertyName)
            {
                if (!reader.ValueTextEquals("walls")) { reader.Read(); reader.Skip(); continue; }
                sawWalls = true;
                Expect(ref reader, JsonTokenType.StartArray);
                while (Next(ref reader) == JsonTokenType.StartObject)
                {
                    int row = int.MinValue;
                    columns.Clear();
                    while (Next(ref reader) == JsonTokenType.PropertyName)
                    {
                        if (reader.ValueTextEquals("row")) { Expect(ref reader, JsonTokenType.Number); row = reader.GetInt32(); }
                        else if (reader.ValueTextEquals("columns"))
                        {
                            Expect(ref reader, JsonTokenType.StartArray);
                            while (Next(ref reader) == JsonTokenType.Number) columns.Add(reader.GetInt32());
                            if (reader.TokenType != JsonTokenType.EndArray) throw new InvalidDataException("walls columns must be numbers");
                        }
                        else { reader.Read(); reader.Skip(); }
                    }
                    if (row == int.MinValue) throw new InvalidDataException("a walls entry has no row");
                    if (row < 0 || row >= Canvas.SIZE) throw new InvalidDataException($"wall row {row} is outside the canvas");
                    if (rows[row] != null) throw new InvalidDataException($"wall row {row} occurs twice");
                    var line = new bool[Canvas.SIZE];
                    foreach (int c in columns)
                    {
                        if (c < 0 || c >= Canvas.SIZE) throw new InvalidDataException($"wall column {c} of row {row} is outside the canvas");
                        line[c] = true;
                    }
                    rows[row] = line;
                }
                if (reader.TokenType != JsonTokenType.EndArray) throw new InvalidDataException("walls must be a list of objects");
            }
            if (!sawWalls) throw new InvalidDataException("map file has no walls list");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            throw new InvalidDataException("walls JSON of the wrong shape: " + e.Message, e);
        }
        return WallGrid.FromLines(rows);
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new InvalidDataException("walls JSON ends early");
        return reader.TokenType;
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type)
    {
        if (Next(ref reader) != type) throw new InvalidDataException($"walls JSON: expected {type}, found {reader.TokenType}");
    }

    [ThreadStatic] private static byte[]? wallsBuffer;

    /// <summary>
    /// Writes the gzipped walls document of a top-down wall mask straight into a file: the same text as
    /// <see cref="WallsToUtf8"/> of its grid, without building the grid or the text in memory.
    /// </summary>
    public static void WriteWallsGzip(ReadOnlySpan<bool> topDownMask, string path, CompressionLevel level = CompressionLevel.Fastest)
    {
        if (topDownMask.Length != Canvas.AREA) throw new ArgumentException("the mask must cover the canvas");
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        using var gz = new GZipStream(file, level);
        var buffer = wallsBuffer ??= new byte[1 << 16];
        int pos = 0;
        Put("{\"walls\":["u8);
        for (int row = 0; row < Canvas.SIZE; row++)
        {
            if (row > 0) Put(","u8);
            Put("{\"row\":"u8);
            Number(row);
            Put(",\"columns\":["u8);
            bool first = true;
            var line = topDownMask.Slice(Canvas.TextureRow(row) * Canvas.SIZE, Canvas.SIZE);
            for (int x = line.IndexOf(true); x >= 0 && x < Canvas.SIZE; x++)
            {
                if (!line[x]) continue;
                if (!first) Put(","u8);
                Number(x);
                first = false;
            }
            Put("]}"u8);
        }
        Put("]}"u8);
        gz.Write(buffer, 0, pos);

        void Put(ReadOnlySpan<byte> bytes)
        {
            if (pos + bytes.Length > buffer.Length) { gz.Write(buffer, 0, pos); pos = 0; }
            bytes.CopyTo(buffer.AsSpan(pos));
            pos += bytes.Length;
        }

        void Number(int value)
        {
            if (pos + 12 > buffer.Length) { gz.Write(buffer, 0, pos); pos = 0; }
            value.TryFormat(buffer.AsSpan(pos), out int written, provider: System.Globalization.CultureInfo.InvariantCulture);
            pos += written;
        }
    }

    /// <summary>Writes the walls JSON straight from wall flags: far faster than a serializer for millions of ints.</summary>
    public static byte[] WallsToUtf8(WallGrid walls)
    {
        var output = new MemoryStream(1 << 20);
        var number = new byte[12];
        Write("{\"walls\":["u8);
        for (int row = 0; row < Canvas.SIZE; row++)
        {
            if (row > 0) output.WriteByte((byte)',');
            Write("{\"row\":"u8);
            Number(row);
            Write(",\"columns\":["u8);
            bool first = true;
            var line = walls.TextureRow(row);
            for (int x = 0; x < Canvas.SIZE; x++)
            {
                if (!line[x]) continue;
                if (!first) output.WriteByte((byte)',');
                Number(x);
                first = false;
            }
            Write("]}"u8);
        }
        Write("]}"u8);
        return output.ToArray();

        void Write(ReadOnlySpan<byte> bytes) => output.Write(bytes);

        void Number(int value)
        {
            value.TryFormat(number, out int written, provider: System.Globalization.CultureInfo.InvariantCulture);
            output.Write(number, 0, written);
        }
    }
}
