using Microsoft.Extensions.Hosting;

namespace Tintabloom.Content.Server;

/// <summary>
/// A host lifetime that leaves process signals alone. The server lives inside the game (or a command) that owns
/// the process; the default console lifetime would swallow SIGTERM and wait for a stop the game never makes.
/// </summary>
internal sealed class QuietHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
