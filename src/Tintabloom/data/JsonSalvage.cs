using System.Text;
using System.Text.Json;

namespace Tintabloom.Data;

/// <summary>
/// Takes what is still whole out of a damaged list document: the complete items of its list, up to the point
/// where the text is cut short or stops being JSON. Items of the wrong shape are left out one by one.
/// </summary>
public static class JsonSalvage
{
    /// <summary>The complete items of the top-level array property <paramref name="listName"/>, in order.</summary>
    public static List<T> Items<T>(string? text, string listName) where T : class
    {
        var found = new List<T>();
        if (string.IsNullOrEmpty(text)) return found;
        var bytes = Encoding.UTF8.GetBytes(text.TrimStart('\uFEFF'));
        // Not the final block: a document cut short ends the walk instead of failing it.
        var reader = new Utf8JsonReader(bytes, isFinalBlock: false, state: new JsonReaderState(new JsonReaderOptions { MaxDepth = 64 }));
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return found;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool wanted = reader.ValueTextEquals(listName);
                if (!reader.Read()) return found;
                if (!wanted)
                {
                    if (!reader.TrySkip()) return found;
                    continue;
                }
                if (reader.TokenType != JsonTokenType.StartArray) return found;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    var start = (int)reader.TokenStartIndex;
                    var isObject = reader.TokenType == JsonTokenType.StartObject;
                    if (!reader.TrySkip()) return found;
                    if (isObject && Parse<T>(bytes.AsSpan(start, (int)reader.BytesConsumed - start)) is { } item) found.Add(item);
                }
                return found;
            }
        }
        catch (JsonException)
        {
            // Garbage after the last whole item: what came before it stands.
        }
        return found;
    }

    private static T? Parse<T>(ReadOnlySpan<byte> json) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Json.Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
