using Tintabloom.Engine;

namespace Tintabloom.Data;

/// <summary>
/// Turns a content server response into a document. A network error and an HTTP error status are both a
/// failed request (an error page's body is never parsed); a body that does not parse is an empty document.
/// </summary>
public static class CatalogueDocument
{
    /// <summary>Null when the request failed; an empty document when the body does not parse; else the document.</summary>
    public static T? FromResponse<T>(bool isNetworkError, bool isHttpError, string? text) where T : class, new()
    {
        if (isNetworkError || isHttpError) return null;
        return Parse<T>(text);
    }

    /// <summary>Parses a body; text that is not the expected document is logged and gives an empty document.</summary>
    public static T Parse<T>(string? text) where T : class, new()
    {
        if (TryParse<T>(text, out var document)) return document;
        Log.Warn($"a {typeof(T).Name} document did not parse; using an empty one");
        return new T();
    }

    /// <summary>Parses a body; false when it is missing or not the expected document.</summary>
    public static bool TryParse<T>(string? text, out T document) where T : class
    {
        if (!string.IsNullOrEmpty(text) && Json.TryDeserialize(text, out document)) return true;
        document = null!;
        return false;
    }
}
