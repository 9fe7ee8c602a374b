using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Tintabloom.Content.Catalogue;

namespace Tintabloom.Content.Server;

/// <summary>Answers one request: path check on the raw target, faults, then the file.</summary>
internal sealed class ContentRequestHandler
{
    private readonly string root;
    private readonly FaultSwitch faults;
    private readonly ContentServerOptions options;
    private readonly ConcurrentQueue<string> log = new();
    private readonly object dailyGate = new();
    private DateOnly? dailyCheckedFor;
    private int requests;

    public ContentRequestHandler(string root, FaultSwitch faults, ContentServerOptions options)
    {
        this.root = root;
        this.faults = faults;
        this.options = options;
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
        if (file is null || !File.Exists(file) || new FileInfo(file).LinkTarget is not null)
        {
            await Text(ctx, StatusCodes.Status404NotFound, "Not Found", get).ConfigureAwait(false);
            return;
        }
        if (path.StartsWith("/catalogue/", StringComparison.Ordinal)) RefreshDailyOnce();

        byte[] body;
        try { body = await File.ReadAllBytesAsync(file, ctx.RequestAborted).ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await Text(ctx, StatusCodes.Status404NotFound, "Not Found", get).ConfigureAwait(false);
            return;
        }
        catch (OperationCanceledException) { return; }

        if (kind == FaultKind.Truncate) body = body[..(body.Length / 2)];
        ctx.Response.StatusCode = StatusCodes.Status200OK;
        ctx.Response.ContentType = ContentTypes.Of(file);
        ctx.Response.ContentLength = body.Length;
        ctx.Response.Headers.CacheControl = "no-cache";
        if (get) await ctx.Response.Body.WriteAsync(body, ctx.RequestAborted).ConfigureAwait(false);
    }

    private void RefreshDailyOnce()
    {
        if (options.Today is null) return;
        var today = options.Today();
        lock (dailyGate)
        {
            if (dailyCheckedFor == today) return;
            try { CatalogueBuilder.RefreshDaily(root, today); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            dailyCheckedFor = today;
        }
    }

    private static async Task Text(HttpContext ctx, int status, string text, bool withBody)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        ctx.Response.ContentLength = bytes.Length;
        if (withBody) await ctx.Response.Body.WriteAsync(bytes, ctx.RequestAborted).ConfigureAwait(false);
    }
}
