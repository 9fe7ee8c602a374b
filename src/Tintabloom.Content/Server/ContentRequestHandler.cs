/*
 * Serves files of the content tree over GET and HEAD, reading each one whole into memory. A
 * request is counted and logged, may be delayed or failed by the fault switch, and is then mapped
 * to a file that the optional keeper can prepare. Only a file really inside the root goes on to be
 * read and checked against its checksum, with one repair attempt if it is damaged. One instance
 * handles concurrent requests, so the counter, log and daily date are each guarded in their own
 * way.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Tree;

namespace Tintabloom.Content.Server;

/// <summary>Answers one request: path check on the raw target, faults, then the file.</summary>
internal sealed class ContentRequestHandler
{
    private readonly string root;
    private readonly FaultSwitch faults;
    private readonly ContentServerOptions options;
    private readonly TreeIntegrity integrity;
    /// <summary>
    /// Ends with a separator so that a sibling such as /srv/tree-old does not pass as being under
    /// /srv/tree. When null, IsServable refuses every file.
    /// </summary>
    private readonly string? realRoot;
    private readonly ConcurrentQueue<string> log = new();
    private readonly object dailyGate = new();
    /// <summary>
    /// Read and written only under dailyGate; null until a refresh has succeeded.
    /// </summary>
    private DateOnly? dailyCheckedFor;
    private int requests;

    public ContentRequestHandler(string root, FaultSwitch faults, ContentServerOptions options)
    {
        this.root = root;
        this.faults = faults;
        this.options = options;
        integrity = new TreeIntegrity(root);
        var real = RealPath.Of(root);
        realRoot = real is null ? null : real.EndsWith(Path.DirectorySeparatorChar) ? real : real + Path.DirectorySeparatorChar;
    }

    public int RequestCount => Volatile.Read(ref requests);

    public IReadOnlyList<string> RequestLog => log.ToArray();

    public async Task HandleAsync(HttpContext ctx)
    {
        Interlocked.Increment(ref requests);
        // The raw target, not Request.Path: Kestrel has already removed dot segments and decoded escapes there,
        // which would hide a hostile path instead of refusing it.
        var raw = ctx.Features.Get<IHttpRequestFeature>()?.RawTarget ?? ctx.Request.Path.Value ?? "";
        log.Enqueue(raw);
        // Each request trims after adding, oldest first, so parallel requests can push the log
        // over its size only briefly.
        while (log.Count > options.RequestLogSize && log.TryDequeue(out _)) { }

        var get = HttpMethods.IsGet(ctx.Request.Method);
        if (!get && !HttpMethods.IsHead(ctx.Request.Method))
        {
            ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            ctx.Response.Headers.Allow = "GET, HEAD";
            return;
        }

        var q = raw.IndexOf('?');
        var path = q >= 0 ? raw[..q] : raw;

        // Decided before the path is resolved, so a fault can also hit an address that has no
        // file. A delay comes first and combines with any kind; Truncate waits until the body is
        // ready.
        var (delay, kind) = faults.Decide(path);
        if (delay > TimeSpan.Zero)
        {
            try { await Task.Delay(delay, ctx.RequestAborted).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }
        if (kind == FaultKind.Drop)
        {
            ctx.Abort();
            return;
        }
        if (kind == FaultKind.Error)
        {
            await Text(ctx, StatusCodes.Status500InternalServerError, "Internal Server Error", get).ConfigureAwait(false);
            return;
        }

        var file = ContentPaths.ToFile(root, path);
        try
        {
            // Runs before IsServable so that a file the keeper puts in place is found by the
            // check. A refusal by the keeper ends as 404.
            if (file is not null && options.Keeper is { } keeper && !await keeper.PrepareAsync(path, ctx.RequestAborted).ConfigureAwait(false))
                file = null;
        }
        catch (OperationCanceledException) { return; }
        if (file is null || !IsServable(file))
        {
            await Text(ctx, StatusCodes.Status404NotFound, "Not Found", get).ConfigureAwait(false);
            return;
        }
        // Must come before the read, so the response carries the refreshed catalogue.
        if (path.StartsWith("/catalogue/", StringComparison.Ordinal)) RefreshDailyOnce();

        byte[]? body;
        // The file can vanish or become unreadable after IsServable; that too is answered with
        // 404.
        try { body = await ReadIntactAsync(path, file, ctx.RequestAborted).ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await Text(ctx, StatusCodes.Status404NotFound, "Not Found", get).ConfigureAwait(false);
            return;
        }
        catch (OperationCanceledException) { return; }
        if (body is null)
        {
            await Text(ctx, StatusCodes.Status503ServiceUnavailable, "Damaged", get).ConfigureAwait(false);
            return;
        }

        // Cut after the checksum test and before the length is set, so 1001 bytes go out as a
        // complete response of 500, not as a broken transfer.
        if (kind == FaultKind.Truncate) body = body[..(body.Length / 2)];
        ctx.Response.StatusCode = StatusCodes.Status200OK;
        ctx.Response.ContentType = ContentTypes.Of(file);
        ctx.Response.ContentLength = body.Length;
        ctx.Response.Headers.CacheControl = "no-cache";
        // HEAD gets the same status and headers, including the length, without the body.
        if (get) await ctx.Response.Body.WriteAsync(body, ctx.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>
    /// A regular file, not itself a link, whose real path (linked directories followed) lies under the root: a link
    /// inside the tree must not lead the server out of it.
    /// </summary>
    private bool IsServable(string file)
    {
        var info = new FileInfo(file);
        // A file that is itself a link is refused even when its target lies inside the root.
        if (!info.Exists || info.LinkTarget is not null || realRoot is null) return false;
        var real = RealPath.Of(file);
        return real is not null && real.StartsWith(realRoot, StringComparison.Ordinal);
    }

    /// <summary>
    /// The file's bytes when they match the checksum the build recorded (or nothing was recorded); otherwise the
    /// keeper mends the file and it is read again. Null when it stays damaged. The bytes checked are the bytes sent.
    /// </summary>
    private async Task<byte[]?> ReadIntactAsync(string url, string file, CancellationToken ct)
    {
        // At most two reads: a damaged first read asks the keeper for a repair, and a damaged
        // second one gives up. Without a keeper, or when the repair fails, the first read decides.
        for (var attempt = 0; ; attempt++)
        {
            var body = await File.ReadAllBytesAsync(file, ct).ConfigureAwait(false);
            if (integrity.Verify(url, body) != FileVerdict.Damaged) return body;
            if (attempt > 0 || options.Keeper is not { } keeper || !await keeper.RepairAsync(url, ct).ConfigureAwait(false))
            {
                Console.Error.WriteLine($"content: {url} does not match its checksum; not served");
                return null;
            }
        }
    }

    private void RefreshDailyOnce()
    {
        if (options.Today is null) return;
        var today = options.Today();
        // Held during the refresh, so other catalogue requests wait for it instead of reading
        // files halfway through the change.
        lock (dailyGate)
        {
            if (dailyCheckedFor == today) return;
            // A failed refresh leaves the date unset, so this request serves what is on disk and
            // the next catalogue request tries again.
            try { CatalogueBuilder.RefreshDaily(root, today); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            dailyCheckedFor = today;
        }
    }

    /// <summary>
    /// Writes the short plain-text error replies; withBody is false for HEAD, which still gets the
    /// length.
    /// </summary>
    private static async Task Text(HttpContext ctx, int status, string text, bool withBody)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        ctx.Response.ContentLength = bytes.Length;
        if (withBody) await ctx.Response.Body.WriteAsync(bytes, ctx.RequestAborted).ConfigureAwait(false);
    }
}
