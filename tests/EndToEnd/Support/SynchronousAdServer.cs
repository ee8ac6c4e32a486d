using AdServer;

namespace EndToEnd.Support;

/// <summary>A reference ad server on a free loopback port, started and stopped without leaving the calling thread.</summary>
public sealed class SynchronousAdServer : IDisposable
{
    /// <param name="catalogueFolder">A data folder of the server's own; null for the shipped sample data.</param>
    public SynchronousAdServer(string folder, string? catalogueFolder = null)
    {
        Server = ReferenceAdServer.StartAsync(new AdServerOptions { Port = 0, DatabasePath = Path.Combine(folder, "reports.db"), DataFolder = catalogueFolder })
            .GetAwaiter().GetResult();
    }

    public ReferenceAdServer Server { get; }

    public void Dispose() => Server.StopAsync().GetAwaiter().GetResult();
}
