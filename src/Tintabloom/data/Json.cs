using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tintabloom.Data;

/// <summary>
/// The one JSON setup of the game: public fields by their exact names, compact output in declaration order,
/// unknown keys ignored, missing keys keep the field initialisers.
/// </summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.Strict,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = 64,
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Parses JSON; throws <see cref="JsonException"/> for bad text and for a null document.</summary>
    public static T Deserialize<T>(string text) where T : class =>
        JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException("the document is null");
}
