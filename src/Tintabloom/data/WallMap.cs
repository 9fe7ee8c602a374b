using System.Text;
using System.Text.Json;

namespace Tintabloom.Data;

/// <summary>
/// The version-1 map file as the fills use it: texture row to the set of its wall columns. The file is read
/// straight from its bytes into the map (a picture's walls run to hundreds of thousands of numbers, and going
/// through <see cref="Walls"/> records costs several times as long); the rules are those of <see cref="Json"/>.
/// </summary>
public static class WallMap
{
    /// <summary>Reads and parses a map file ("getgoogle_{id}") into the row map.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">Not gzip, truncated, or a row listed twice.</exception>
    /// <exception cref="JsonException">The text is not a walls document.</exception>
    public static Dictionary<int, HashSet<int>> Load(string filePath) => Parse(Util.ReadCompressBytes(filePath));

    /// <summary>Parses the UTF-8 JSON of a walls document into the row map; fails as <see cref="Load"/>.</summary>
    public static Dictionary<int, HashSet<int>> Parse(ReadOnlySpan<byte> utf8Json)
    {
        try
        {
            return ParseMap(utf8Json);
        }
        catch (JsonException e) when (e.GetType() != typeof(JsonException))
        {
            // The reader's own error type is not public; callers catch the documented one.
            throw new JsonException(e.Message, e);
        }
    }

    private static Dictionary<int, HashSet<int>> ParseMap(ReadOnlySpan<byte> utf8Json)
    {
        if (utf8Json.StartsWith(Encoding.UTF8.Preamble)) utf8Json = utf8Json[3..];
        var reader = new Utf8JsonReader(utf8Json, new JsonReaderOptions { MaxDepth = 64 });
        Expect(ref reader, JsonTokenType.StartObject);
        var map = new Dictionary<int, HashSet<int>>();
        var scratch = new List<int>();
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            bool isWalls = reader.ValueTextEquals("walls"u8);
            var token = Next(ref reader);
            if (!isWalls)
            {
                reader.Skip();
                continue;
            }
            map.Clear(); // a repeated member replaces the earlier one, as for records
            if (token == JsonTokenType.Null) continue;
            if (token != JsonTokenType.StartArray) throw new JsonException("walls is not a list");
            while ((token = Next(ref reader)) != JsonTokenType.EndArray)
            {
                if (token == JsonTokenType.Null) continue;
                if (token != JsonTokenType.StartObject) throw new JsonException("a wall is not an object");
                var (row, columns) = ReadWall(ref reader, scratch);
                if (!map.TryAdd(row, columns))
                    throw new InvalidDataException($"row {row} is listed twice in the walls map");
            }
        }
        if (reader.Read()) throw new JsonException("text after the walls document");
        return map;
    }

    /// <summary>Builds the row map from parsed records; a row listed twice is an error, not a merge.</summary>
    /// <exception cref="InvalidDataException">A row is listed twice.</exception>
    public static Dictionary<int, HashSet<int>> Build(Walls walls)
    {
        var map = new Dictionary<int, HashSet<int>>(walls.walls.Count);
        foreach (var wall in walls.walls)
            if (!map.TryAdd(wall.row, new HashSet<int>(wall.columns)))
                throw new InvalidDataException($"row {wall.row} is listed twice in the walls map");
        return map;
    }

    private static (int row, HashSet<int> columns) ReadWall(ref Utf8JsonReader reader, List<int> scratch)
    {
        int row = 0;
        var columns = new HashSet<int>();
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            if (reader.ValueTextEquals("row"u8))
            {
                Next(ref reader);
                row = ReadInt(ref reader);
            }
            else if (reader.ValueTextEquals("columns"u8))
            {
                var token = Next(ref reader);
                if (token == JsonTokenType.Null)
                {
                    columns = new HashSet<int>();
                    continue;
                }
                if (token != JsonTokenType.StartArray) throw new JsonException("columns is not a list");
                // Collected first so that the set is made at its final size in one go.
                scratch.Clear();
                while (Next(ref reader) != JsonTokenType.EndArray) scratch.Add(ReadInt(ref reader));
                columns = new HashSet<int>(scratch);
            }
            else
            {
                Next(ref reader);
                reader.Skip();
            }
        }
        return (row, columns);
    }

    private static int ReadInt(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value))
            throw new JsonException($"expected an integer at byte {reader.TokenStartIndex}");
        return value;
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new JsonException("the walls document ends early");
        return reader.TokenType;
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type)
    {
        if (Next(ref reader) != type) throw new JsonException($"expected {type}");
    }
}
