using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Tintabloom.Content.Server;

/// <summary>
/// Serves a content tree over HTTP on 127.0.0.1 with Kestrel: GET and HEAD of files under the root only, with
/// their content types, and optional injected faults.
/// </summary>
public static class ContentServer
{
    /// <summary>Starts serving the tree; port 0 picks a free port. The handle knows the base URL and stops the server.</summary>
    public static Task<RunningContentServer> StartAsync(string root, int port = 0, FaultOptions? faults = null, CancellationToken ct = default) =>
        StartAsync(root, port, faults, null, ct);

    /// <summary>Starts serving the tree with extra options.</summary>
    public static async Task<RunningContentServer> StartAsync(string root, int port, FaultOptions? faults, ContentServerOptions? options,
        CancellationToken ct = default)
    {
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), "a port is 0 to 65535");
        var fullRoot = Path.GetFullPath(root);
        if (!Directory.Exists(fullRoot)) throw new DirectoryNotFoundException($"no content tree at {fullRoot}");

        var switches = new FaultSwitch();
        if (faults is not null) switches.Set(faults);
        var handler = new ContentRequestHandler(fullRoot, switches, options ?? new ContentServerOptions());

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 0;
            k.Listen(IPAddress.Loopback, port);
        });
        builder.Services.AddSingleton<IHostLifetime, QuietHostLifetime>();
        var app = builder.Build();
        app.Run(handler.HandleAsync);
        await app.StartAsync(ct).ConfigureAwait(false);

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("the server reported no address");
        var actualPort = new Uri(address).Port;
        return new RunningContentServer(app, $"http://127.0.0.1:{actualPort}", actualPort, fullRoot, switches, handler);
    }
}
