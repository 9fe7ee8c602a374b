namespace Tintabloom.Engine.Net;

/// <summary>The outcome of one GET: either a body, or flags and an error text saying why there is none.</summary>
public sealed class WebResult
{
    /// <summary>The address that was asked for.</summary>
    public string url { get; init; } = "";

    /// <summary>True when no complete response arrived: refused, dropped, timed out, too large, bad address, missing file.</summary>
    public bool isNetworkError { get; init; }

    /// <summary>True when the server answered with a status of 400 or above; the body is still kept.</summary>
    public bool isHttpError { get; init; }

    /// <summary>The HTTP status code, 200 for a local file that was read, 0 when there was no answer.</summary>
    public int responseCode { get; init; }

    /// <summary>Why the request failed, or null when it did not.</summary>
    public string? error { get; init; }

    /// <summary>The body as bytes (empty on a network error).</summary>
    public byte[] data { get; init; } = [];

    /// <summary>The body decoded as text; filled only by <see cref="WebRequest.GetText"/>.</summary>
    public string text { get; init; } = "";

    /// <summary>True when neither flag is set.</summary>
    public bool isSuccess => !isNetworkError && !isHttpError;

    internal static WebResult NetworkError(string url, string error) => new() { url = url, isNetworkError = true, error = error };
}
