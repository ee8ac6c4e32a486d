using Microsoft.Extensions.Hosting;

namespace AdServer.Hosting;

/// <summary>
/// A host lifetime that leaves the process's signals alone: the server is stopped by its owner
/// (the game, a test, the standalone program), never by a Ctrl+C it happened to catch.
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
