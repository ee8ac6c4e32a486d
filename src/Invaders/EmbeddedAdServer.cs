using AdServer;
using AdServer.Catalogue;

namespace Invaders;

/// <summary>
/// The reference ad server started inside the game on the port the shipped ad settings name, so a
/// new player sees house ads with nothing to set up. Its report database lives in the game's own
/// data folder. When the port is taken (say a standalone server already runs there), the game
/// carries on and talks to whatever answers on it.
/// </summary>
public sealed class EmbeddedAdServer : IDisposable
{
    private readonly ReferenceAdServer? server;

    private EmbeddedAdServer(ReferenceAdServer? server) => this.server = server;

    public bool IsRunning => server is not null;

    /// <summary>The report database's place inside the game's data folder.</summary>
    public static string DatabasePathIn(string gameDataFolder) => Path.Combine(gameDataFolder, "AdServer", "reports.db");

    public static EmbeddedAdServer Start(string? catalogueFolder, string databasePath, Action<string> report)
    {
        try
        {
            var server = ReferenceAdServer.StartAsync(new AdServerOptions { Port = AdServerDefaults.Port, DataFolder = catalogueFolder, DatabasePath = databasePath })
                .GetAwaiter().GetResult();
            report($"Reference ad server listening on {server.BaseAddress}");
            return new EmbeddedAdServer(server);
        }
        catch (IOException e)
        {
            report($"Reference ad server not started, port {AdServerDefaults.Port} is in use: {e.Message}");
        }
        catch (CatalogueException e)
        {
            report($"Reference ad server not started, its catalogue is faulty: {e.Message}");
        }
        return new EmbeddedAdServer(null);
    }

    /// <summary>Stops the server, storing every report it has accepted.</summary>
    public void Dispose() => server?.StopAsync().GetAwaiter().GetResult();
}
