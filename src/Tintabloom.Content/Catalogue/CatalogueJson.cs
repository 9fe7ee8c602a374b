using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tintabloom.Content.Catalogue;

/// <summary>The JSON form of the documents: public fields by exact name, declaration order, compact, nulls left out.</summary>
public static class CatalogueJson
{
    /// <summary>The serializer settings of every document.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.Strict,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The document as compact UTF-8 JSON.</summary>
    public static byte[] ToBytes<T>(T document) => JsonSerializer.SerializeToUtf8Bytes(document, Options);

    /// <summary>Parses a document; throws <see cref="JsonException"/> for bad text or a null document.</summary>
    public static T Parse<T>(ReadOnlySpan<byte> utf8) where T : class =>
        JsonSerializer.Deserialize<T>(utf8, Options) ?? throw new JsonException("the document is null");
}
