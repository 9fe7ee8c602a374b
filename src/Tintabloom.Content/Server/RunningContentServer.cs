using Microsoft.AspNetCore.Builder;

namespace Tintabloom.Content.Server;

/// <summary>A started content server: where it listens, its fault switches, and how to stop it.</summary>
public sealed class RunningContentServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ContentRequestHandler handler;
    private int stopped;

    internal RunningContentServer(WebApplication app, string baseUrl, int port, string root, FaultSwitch faults, ContentRequestHandler handler)
    {
        this.app = app;
        this.handler = handler;
        BaseUrl = baseUrl;
        Port = port;
        Root = root;
        Faults = faults;
    }

    /// <summary>The base address without a trailing slash ("http://127.0.0.1:41234"); documents' root-relative addresses resolve against it.</summary>
    public string BaseUrl { get; }

    /// <summary>The port listened on.</summary>
    public int Port { get; }

    /// <summary>The full path of the served tree.</summary>
    public string Root { get; }

    /// <summary>The faults, switchable per path prefix while the server runs.</summary>
    public FaultSwitch Faults { get; }

    /// <summary>The number of requests received so far.</summary>
    public int RequestCount => handler.RequestCount;

    /// <summary>The request targets received, oldest first (the most recent ones only).</summary>
    public IReadOnlyList<string> RequestedPaths => handler.RequestLog;

    /// <summary>The absolute address of a root-relative one.</summary>
    public Uri UrlOf(string rootRelative) => new(BaseUrl + (rootRelative.StartsWith('/') ? rootRelative : "/" + rootRelative));

    /// <summary>Stops listening and ends open requests.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) == 1) return;
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        try { await app.StopAsync(cts.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        await app.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Stops the server.</summary>
    public ValueTask DisposeAsync() => new(StopAsync());
}
