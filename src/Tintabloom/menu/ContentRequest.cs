using Tintabloom.Coloring;
using Tintabloom.Engine.Net;

namespace Tintabloom.Menu;

/// <summary>GET of a content document address with the menu's timeout; an address that cannot be resolved is a network error.</summary>
public static class ContentRequest
{
    /// <summary>How long one request of the menu may take in all.</summary>
    public static TimeSpan timeout = TimeSpan.FromSeconds(30);

    /// <summary>The body as text; a missing, empty, non-http(s) and non-root-relative address gives a network error.</summary>
    public static async Task<WebResult> GetText(string? address, CancellationToken ct)
    {
        var url = ContentConfig.Resolve(address);
        if (url == null) return Unresolved(address);
        return await WebRequest.GetText(url, ct, timeout);
    }

    /// <summary>The body as bytes; an address that cannot be resolved gives a network error.</summary>
    public static async Task<WebResult> GetBytes(string? address, CancellationToken ct)
    {
        var url = ContentConfig.Resolve(address);
        if (url == null) return Unresolved(address);
        return await WebRequest.GetBytes(url, ct, timeout);
    }

    private static WebResult Unresolved(string? address) => new()
    {
        url = address ?? "",
        isNetworkError = true,
        error = string.IsNullOrWhiteSpace(address) ? "no address" : $"not an address on the content server: '{address}'",
    };
}
