using System.Net;
using System.Net.NetworkInformation;
using System.Text;
using Tintabloom.Engine.IO;

namespace Tintabloom.Engine.Net;

/// <summary>
/// GET requests over one shared <see cref="HttpClient"/>. Network trouble never throws: it comes back as a
/// <see cref="WebResult"/> with <c>isNetworkError</c> set, whatever went wrong inside the request. Only the
/// caller's token throws (as cancellation). Redirects are followed by hand: only to http(s) addresses, and at
/// most <see cref="MAX_REDIRECTS"/> times.
/// Awaiting from the main thread resumes on the main thread; the body is read off it.
/// </summary>
public static class WebRequest
{
    /// <summary>The default limit on a response body.</summary>
    public const long DEFAULT_MAX_BYTES = 64L * 1024 * 1024;

    /// <summary>The most redirects one request follows.</summary>
    public const int MAX_REDIRECTS = 5;

    private static readonly HttpClient client = CreateClient();

    /// <summary>How long a whole request (connect, headers and body) may take; 15 s unless set.</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Bodies larger than this are refused while they are read; 64 MiB unless set.</summary>
    public static long MaxBytes { get; set; } = DEFAULT_MAX_BYTES;

    /// <summary>Downloads a body and decodes it as UTF-8 text.</summary>
    public static async Task<WebResult> GetText(string url, CancellationToken ct = default, TimeSpan? timeout = null, long? maxBytes = null)
    {
        var r = await GetBytes(url, ct, timeout, maxBytes).ConfigureAwait(false);
        if (r.isNetworkError) return r;
        return new WebResult
        {
            url = r.url,
            isHttpError = r.isHttpError,
            responseCode = r.responseCode,
            error = r.error,
            data = r.data,
            text = Decode(r.data),
        };
    }

    /// <summary>Downloads a body as bytes; http, https and file addresses are understood.</summary>
    public static async Task<WebResult> GetBytes(string url, CancellationToken ct = default, TimeSpan? timeout = null, long? maxBytes = null)
    {
        var limit = maxBytes ?? MaxBytes;
        var time = timeout ?? Timeout;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return WebResult.NetworkError(url, "malformed URL");
        if (uri.IsFile) return await ReadFile(url, uri, limit, ct).ConfigureAwait(false);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return WebResult.NetworkError(url, $"unsupported URL scheme '{uri.Scheme}'");

        using var timer = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timer.CancelAfter(time);
        HttpResponseMessage? response = null;
        try
        {
            for (int hops = 0; ; hops++)
            {
                using (var request = new HttpRequestMessage(HttpMethod.Get, uri))
                    response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
                if (!IsRedirect(response.StatusCode)) break;
                var location = response.Headers.Location;
                // A redirect is no body: without an address that parses, the request has failed.
                if (location == null) return WebResult.NetworkError(url, $"redirect ({(int)response.StatusCode}) without a usable address");
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                response.Dispose();
                response = null;
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                    return WebResult.NetworkError(url, $"redirect to a {next.Scheme} address refused");
                if (hops >= MAX_REDIRECTS) return WebResult.NetworkError(url, $"more than {MAX_REDIRECTS} redirects");
                uri = next;
            }
            var code = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is long declared && declared > limit)
                return new WebResult { url = url, isNetworkError = true, responseCode = code, error = TooLarge(limit) };
            await using var body = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
            var data = await ReadCapped(body, limit, timer.Token).ConfigureAwait(false);
            if (data == null)
                return new WebResult { url = url, isNetworkError = true, responseCode = code, error = TooLarge(limit) };
            var httpError = code >= 400;
            return new WebResult
            {
                url = url,
                isHttpError = httpError,
                responseCode = code,
                error = httpError ? $"HTTP/1.1 {code} {response.ReasonPhrase}" : null,
                data = data,
            };
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            return WebResult.NetworkError(url, $"request timed out after {time.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever breaks inside a request (a malformed redirect, a handler fault) is a failed request.
            return WebResult.NetworkError(url, Describe(e));
        }
        finally
        {
            response?.Dispose();
        }
    }

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>Whether the machine has any network connection up at all (local servers work without one).</summary>
    public static bool IsInternetReachable()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    private static async Task<WebResult> ReadFile(string url, Uri uri, long limit, CancellationToken ct)
    {
        var path = uri.LocalPath;
        try
        {
            await using var fs = LocalFile.OpenRead(path, FileShare.Read, 65536, useAsync: true);
            if (fs.Length > limit) return WebResult.NetworkError(url, TooLarge(limit));
            var data = await ReadCapped(fs, limit, ct).ConfigureAwait(false);
            if (data == null) return WebResult.NetworkError(url, TooLarge(limit));
            return new WebResult { url = url, responseCode = 200, data = data };
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return WebResult.NetworkError(url, "file not found");
        }
        catch (Exception e) when (e is not OutOfMemoryException and not OperationCanceledException)
        {
            return WebResult.NetworkError(url, e.Message);
        }
    }

    /// <summary>Reads a stream to its end, or returns null as soon as it passes the limit.</summary>
    private static async Task<byte[]?> ReadCapped(Stream stream, long limit, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static string Decode(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static string TooLarge(long limit) => $"response is larger than {limit} bytes";

    private static string Describe(Exception e)
    {
        var inner = e.InnerException?.Message;
        return string.IsNullOrEmpty(inner) || inner == e.Message ? e.Message : $"{e.Message} ({inner})";
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(30),
            AllowAutoRedirect = false,
        };
        var http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.ParseAdd("Tintabloom/1.0");
        return http;
    }
}
