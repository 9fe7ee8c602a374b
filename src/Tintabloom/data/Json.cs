using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tintabloom.Data;

/// <summary>
/// The one JSON setup of the game: public fields by their exact names, compact output in declaration order,
/// unknown keys ignored, missing keys keep the field initialisers. A missing string is written as "" and a
/// missing list as [], and a field not declared nullable never reads back as null.
/// </summary>
public static class Json
{
    /// <summary>The serializer options every record of the game goes through.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.Strict,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = 64,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { JsonFieldRules.Apply } },
    };

    /// <summary>Compact JSON of a record, fields in declaration order.</summary>
    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Parses JSON; throws <see cref="JsonException"/> for bad text and for a null document.</summary>
    public static T Deserialize<T>(string text) where T : class =>
        JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException("the document is null");

    /// <summary>Parses JSON and reports failure as false instead of throwing.</summary>
    public static bool TryDeserialize<T>(string? text, out T value) where T : class
    {
        value = null!;
        if (text == null) return false;
        try
        {
            value = Deserialize<T>(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
