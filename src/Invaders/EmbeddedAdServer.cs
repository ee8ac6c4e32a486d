using System.Diagnostics;
using AdServer;
using AdServer.Catalogue;

namespace Invaders;

/// <summary>
/// The reference ad server started inside the game on the port the shipped ad settings name, so a
/// new player sees house ads with nothing to set up. Its report database lives in the game's own
/// data folder. It starts on a worker thread, so the window opens meanwhile; the game scene, whose ad
/// system talks to it, waits for the start a few seconds at most (<see cref="HoldsSceneLoads"/>).
/// Whatever stops it from starting (the port taken, say by a standalone server already there; a
/// faulty catalogue; a damaged report database) is said once, and the game carries on against the
/// shipped address, talking to whatever answers there. Nothing it does is thrown at the game, at
/// the start or at exit.
/// </summary>
public sealed class EmbeddedAdServer : IDisposable
{
    /// <summary>The longest the scene load waits for the start, and the game's exit for the stop.</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(5);

    private readonly Task<ReferenceAdServer?> start;
    private readonly Action<string> report;
    private readonly Stopwatch sinceStart = Stopwatch.StartNew();
    private bool gaveUpWaiting;

    private EmbeddedAdServer(Task<ReferenceAdServer?> start, Action<string> report)
    {
        this.start = start;
        this.report = report;
    }

    /// <summary>The start has not ended yet, neither listening nor given up.</summary>
    public bool IsStarting => !start.IsCompleted;

    /// <summary>Whether the server listens (waiting for the start up to <see cref="MaxWait"/>).</summary>
    public bool IsRunning => WaitForStart();

    /// <summary>
    /// True while the start runs, for <see cref="MaxWait"/> at most: then the scene loads anyway, with
    /// a line saying so, and the server joins in whenever its start ends.
    /// </summary>
    public bool HoldsSceneLoads
    {
        get
        {
            if (!IsStarting || gaveUpWaiting)
            {
                return false;
            }

            if (sinceStart.Elapsed < MaxWait)
            {
                return true;
            }

            gaveUpWaiting = true;
            report($"Reference ad server still starting after {MaxWait.TotalSeconds:0} s; the game goes on without waiting for it");
            return false;
        }
    }

    /// <summary>Waits for the start to end, <see cref="MaxWait"/> at most; true when the server listens.</summary>
    public bool WaitForStart() => start.Wait(Remaining()) && start.Result is not null;

    /// <summary>The report database's place inside the game's data folder.</summary>
    public static string DatabasePathIn(string gameDataFolder) => Path.Combine(gameDataFolder, "AdServer", "reports.db");

    /// <summary>Starts the server in the background; <paramref name="report"/> says, from that thread, how the start went.</summary>
    public static EmbeddedAdServer Start(string? catalogueFolder, string databasePath, Action<string> report) =>
        Start(catalogueFolder, databasePath, report, AdServerDefaults.Port);

    /// <summary>The same on another port (0: a free one), for tests.</summary>
    public static EmbeddedAdServer Start(string? catalogueFolder, string databasePath, Action<string> report, int port) =>
        new(Task.Run(() => StartServer(catalogueFolder, databasePath, report, port)), report);

    /// <summary>
    /// Waits for the start to end (<see cref="MaxWait"/> at most), then stops the server, storing
    /// every report it has accepted. A failure is said, never thrown.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (start.Wait(Remaining()) && start.Result is { } server)
            {
                if (!server.StopAsync().Wait(MaxWait))
                {
                    report($"Reference ad server did not stop within {MaxWait.TotalSeconds:0} s; the game exits without it");
                }
            }
        }
        catch (Exception e)
        {
            report($"Reference ad server did not stop cleanly: {(e as AggregateException)?.InnerException?.Message ?? e.Message}");
        }
    }

    // The wait left of MaxWait since the start began, at least none.
    private TimeSpan Remaining() => MaxWait > sinceStart.Elapsed ? MaxWait - sinceStart.Elapsed : TimeSpan.Zero;

    private static async Task<ReferenceAdServer?> StartServer(string? catalogueFolder, string databasePath, Action<string> report, int port)
    {
        var goingOn = $"the game uses {AdServerDefaults.BaseAddress}";
        try
        {
            // Reports of a game on a desktop may lose their last commits to a power cut: fewer flushes to the disk.
            var server = await ReferenceAdServer.StartAsync(new AdServerOptions
            {
                Port = port,
                DataFolder = catalogueFolder,
                DatabasePath = databasePath,
                Durability = ReportDurability.Fast,
            });
            report($"Reference ad server listening on {server.BaseAddress}");
            return server;
        }
        catch (IOException e)
        {
            report($"Reference ad server not started, port {port} is in use: {e.Message}; {goingOn}");
        }
        catch (CatalogueException e)
        {
            report($"Reference ad server not started, its catalogue is faulty: {e.Message}; {goingOn}");
        }
        catch (Exception e)
        {
            // A damaged or unwritable report database, most likely.
            report($"Reference ad server not started: {e.Message} ({databasePath}); {goingOn}");
        }

        return null;
    }
}
