using AdServer;

namespace EndToEnd.Support;

/// <summary>A reference ad server on a free loopback port, started and stopped without leaving the calling thread.</summary>
public sealed class SynchronousAdServer : IDisposable
{
    public SynchronousAdServer(string folder)
    {
        Server = ReferenceAdServer.StartAsync(new AdServerOptions { Port = 0, DatabasePath = Path.Combine(folder, "reports.db") })
            .GetAwaiter().GetResult();
    }

    public ReferenceAdServer Server { get; }

    public void Dispose() => Server.StopAsync().GetAwaiter().GetResult();
}
