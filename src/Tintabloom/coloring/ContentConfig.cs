namespace Tintabloom.Coloring;

/// <summary>
/// The content server the game talks to. Documents carry root-relative addresses ("/pictures/12/piece.json.gz");
/// they are resolved here, against one base address, so a new local port never breaks a stored record.
/// </summary>
public static class ContentConfig
{
    private static string baseUrl = "";

    /// <summary>Base address of the content server without a trailing slash ("http://127.0.0.1:41234").</summary>
    public static string BaseUrl
    {
        get => baseUrl;
        set => baseUrl = (value ?? "").TrimEnd('/');
    }

    /// <summary>
    /// The absolute address of a document address: http(s) addresses as they are, a root-relative path against
    /// <see cref="BaseUrl"/>; null for anything else ("//host" forms, other schemes, a path with no base).
    /// </summary>
    public static string? Resolve(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        if (address.StartsWith('/'))
        {
            // "//host/x" would leave our server; only paths on it are resolved.
            if (address.StartsWith("//", StringComparison.Ordinal) || address.StartsWith("/\\", StringComparison.Ordinal)) return null;
            if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var root) || !IsHttp(root)) return null;
            return Uri.TryCreate(root, address, out var joined) && IsHttp(joined) && joined.Authority == root.Authority ? joined.AbsoluteUri : null;
        }
        return Uri.TryCreate(address, UriKind.Absolute, out var abs) && IsHttp(abs) ? abs.AbsoluteUri : null;
    }

    private static bool IsHttp(Uri u) => u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps;
}
