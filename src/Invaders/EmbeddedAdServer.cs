using AdServer;
using AdServer.Catalogue;

namespace Invaders;

/// <summary>
/// The reference ad server started inside the game on the port the shipped ad settings name, so a
/// new player sees house ads with nothing to set up. Its report database lives in the game's own
/// data folder. When the port is taken (say a standalone server already runs there), the game
/// carries on and talks to whatever answers on it. It starts on a worker thread, so the window opens
/// meanwhile; the game scene, whose ad system talks to it, waits for the start (<see cref="IsStarting"/>).
/// </summary>
public sealed class EmbeddedAdServer : IDisposable
{
    private readonly Task<ReferenceAdServer?> start;

    private EmbeddedAdServer(Task<ReferenceAdServer?> start) => this.start = start;

    /// <summary>The start has not ended yet, neither listening nor given up.</summary>
    public bool IsStarting => !start.IsCompleted;

    public bool IsRunning => WaitForStart();

    /// <summary>Waits for the start to end; true when the server listens.</summary>
    public bool WaitForStart() => start.GetAwaiter().GetResult() is not null;

    /// <summary>The report database's place inside the game's data folder.</summary>
    public static string DatabasePathIn(string gameDataFolder) => Path.Combine(gameDataFolder, "AdServer", "reports.db");

    /// <summary>Starts the server in the background; <paramref name="report"/> says, from that thread, how the start went.</summary>
    public static EmbeddedAdServer Start(string? catalogueFolder, string databasePath, Action<string> report) =>
        new(Task.Run(() => StartServer(catalogueFolder, databasePath, report)));

    /// <summary>Waits for the start to end, then stops the server, storing every report it has accepted.</summary>
    public void Dispose() => start.GetAwaiter().GetResult()?.StopAsync().GetAwaiter().GetResult();

    private static async Task<ReferenceAdServer?> StartServer(string? catalogueFolder, string databasePath, Action<string> report)
    {
        try
        {
            var server = await ReferenceAdServer.StartAsync(new AdServerOptions { Port = AdServerDefaults.Port, DataFolder = catalogueFolder, DatabasePath = databasePath });
            report($"Reference ad server listening on {server.BaseAddress}");
            return server;
        }
        catch (IOException e)
        {
            report($"Reference ad server not started, port {AdServerDefaults.Port} is in use: {e.Message}");
        }
        catch (CatalogueException e)
        {
            report($"Reference ad server not started, its catalogue is faulty: {e.Message}");
        }
        return null;
    }
}
