using System.Net;
using AdServer.Catalogue;
using AdServer.Exchanges;
using AdServer.Faults;
using AdServer.Hosting;
using AdServer.Pictures;
using AdServer.Reports;
using AdServer.Reports.Storage;

namespace AdServer;

/// <summary>
/// The reference ad server, running in this process on a loopback port: it answers the six form
/// exchanges, the picture GETs and the base-address probe from a catalogue loaded at start (and
/// reloaded, checked, when its folder changes), and stores every report in SQLite or PostgreSQL.
/// </summary>
/// <example>
/// <code>
/// await using var server = await ReferenceAdServer.StartAsync(new AdServerOptions { Port = 0 });
/// var baseAddress = server.BaseAddress; // e.g. http://127.0.0.1:40123/
/// </code>
/// </example>
public sealed class ReferenceAdServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ReportStore store;
    private readonly CatalogueWatcher? watcher;
    private readonly FaultSwitch faults;
    private readonly LiveCatalogue catalogue;
    private readonly NetworkHosting network;
    private readonly SemaphoreSlim stopping = new(1, 1);
    private bool stopped;

    private ReferenceAdServer(
        WebApplication app, ReportStore store, CatalogueWatcher? watcher, FaultSwitch faults, LiveCatalogue catalogue, NetworkHosting network, string dataFolder)
    {
        this.catalogue = catalogue;
        this.app = app;
        this.store = store;
        this.watcher = watcher;
        this.faults = faults;
        this.network = network;
        Addresses = network.Endpoints.BoundPlayers();
        BaseAddress = Addresses[0];
        var dashboard = network.Endpoints.BoundDashboard();
        DashboardAddress = network.Dashboard.Closed ? null : dashboard.Count > 0 ? dashboard[0] : BaseAddress;
        DataFolder = dataFolder;
    }

    /// <summary>
    /// The server's base address, "http://127.0.0.1:PORT/" unless told otherwise: the first of
    /// <see cref="Addresses"/> (always ending in "/").
    /// </summary>
    public Uri BaseAddress { get; }

    /// <summary>
    /// The base addresses of every address the players' requests are served on, as bound (a port 0
    /// replaced by the port picked); one listening on every interface is given as this machine reaches it.
    /// </summary>
    public IReadOnlyList<Uri> Addresses { get; }

    /// <summary>Where the dashboard ("stats") and "metrics" are served: its own first address, or <see cref="BaseAddress"/>; null when they are closed.</summary>
    public Uri? DashboardAddress { get; }

    /// <summary>The port listened on (the one picked when <see cref="AdServerOptions.Port"/> was 0).</summary>
    public int Port => BaseAddress.Port;

    /// <summary>The SQLite file the reports go to, or the PostgreSQL connection string without its password.</summary>
    public string DatabasePath => store.Description;

    /// <summary>The data folder the catalogue was loaded from.</summary>
    public string DataFolder { get; }

    /// <summary>The fault in force; set it at any time to change how the following requests are answered.</summary>
    public AdServerFaults Faults
    {
        get => faults.Current;
        set => faults.Current = value;
    }

    /// <summary>
    /// Loads the catalogue, opens the report store and starts listening: on 127.0.0.1 unless
    /// <see cref="AdServerOptions.Network"/> names addresses.
    /// </summary>
    /// <exception cref="CatalogueException">The data folder's catalogue is missing or faulty.</exception>
    /// <exception cref="IOException">The port is in use.</exception>
    /// <exception cref="System.Net.Sockets.SocketException">An address to listen on is not one of this machine's.</exception>
    /// <exception cref="System.Security.Cryptography.CryptographicException">The certificate cannot be loaded.</exception>
    public static async Task<ReferenceAdServer> StartAsync(AdServerOptions? options = null, CancellationToken cancellationToken = default)
    {
        options ??= new AdServerOptions();
        ArgumentOutOfRangeException.ThrowIfNegative(options.Port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(options.Port, IPEndPoint.MaxPort);

        if (options.KeepReportsDays is { } days)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(days, 1, nameof(options.KeepReportsDays));
        }

        var dataFolder = Path.GetFullPath(options.DataFolder ?? AdServerDefaults.SampleDataFolder);
        var catalogue = new LiveCatalogue(CatalogueLoader.Load(dataFolder));
        var faults = new FaultSwitch(options.Faults ?? AdServerFaults.None);
        var network = new NetworkHosting(options);
        // The store opens once the app is built (it logs through the app's loggers); the health
        // checks and the queue's gauge, registered before, ask for it when they run.
        ReportStore? store = null;
        WebApplication app;
        try
        {
            app = Build(options, network, () => store, catalogue);
        }
        catch
        {
            network.Dispose();
            throw;
        }

        var logs = app.Services.GetRequiredService<ILoggerFactory>();
        try
        {
            store = await ReportStore.OpenAsync(
                options.DatabasePath ?? AdServerDefaults.DatabasePath, options.Durability, options.ReportQueueCapacity, TimeProvider.System, logs, cancellationToken, network.Metrics);
        }
        catch
        {
            await app.DisposeAsync();
            network.Dispose();
            throw;
        }

        try
        {
            Map(app, options, catalogue, store, faults, network);
            await app.StartAsync(cancellationToken);
            store.StartBackground(options.KeepReportsDays, TimeProvider.System, logs);
        }
        catch
        {
            await app.DisposeAsync();
            await store.DisposeAsync();
            network.Dispose();
            throw;
        }

        network.LogStart(logs.CreateLogger(typeof(ReferenceAdServer).FullName!));
        var watcher = options.CatalogueCheckInterval == Timeout.InfiniteTimeSpan
            ? null
            : new CatalogueWatcher(dataFolder, catalogue, options.CatalogueCheckInterval, app.Services.GetRequiredService<ILogger<CatalogueWatcher>>(), network.Metrics);
        return new ReferenceAdServer(app, store, watcher, faults, catalogue, network, dataFolder);
    }

    /// <summary>The number of reports stored so far (every answered report post is counted).</summary>
    public Task<long> GetReportCountAsync(CancellationToken cancellationToken = default) => store.Queries.CountAsync(cancellationToken);

    /// <summary>The stored reports counted by app, source, type and action, with the dashboard's series, as "stats.json" gives them.</summary>
    public Task<ReportSummary> GetReportSummaryAsync(CancellationToken cancellationToken = default) =>
        GetReportSummaryAsync(ReportFilter.Last(TimeSpan.FromDays(7), TimeProvider.System.GetUtcNow()), cancellationToken);

    /// <summary>The figures of <paramref name="filter"/>'s span, app, source and type, as "stats.json?..." gives them.</summary>
    public Task<ReportSummary> GetReportSummaryAsync(ReportFilter filter, CancellationToken cancellationToken = default) =>
        store.Queries.SummaryAsync(filter, appId => catalogue.Current.AppName(appId), cancellationToken);

    /// <summary>The store underneath, for tests that reach past the server.</summary>
    internal ReportStore Store => store;

    /// <summary>
    /// Stops listening, lets requests in progress finish, and stores every queued report before it
    /// returns. Calling it again does nothing.
    /// </summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        await stopping.WaitAsync(CancellationToken.None);
        try
        {
            if (stopped)
            {
                return;
            }

            stopped = true;
            if (watcher is not null)
            {
                await watcher.DisposeAsync();
            }

            try
            {
                await app.StopAsync(cancellationToken);
            }
            finally
            {
                // Reports of requests that were still running are flushed even if the stop was cut short.
                await store.DisposeAsync();
                await app.DisposeAsync();
                network.Dispose();
            }
        }
        finally
        {
            stopping.Release();
        }
    }

    /// <summary>Same as <see cref="StopAsync"/>.</summary>
    public async ValueTask DisposeAsync() => await StopAsync();

    private static WebApplication Build(AdServerOptions options, NetworkHosting network, Func<ReportStore?> store, LiveCatalogue catalogue)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ApplicationName = typeof(ReferenceAdServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        // A failure to start (a taken port) is thrown to the caller, which says so in one line; the
        // host's own log of it would repeat it with a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        // The framework's own information (a line per request) is left out when the server's is asked for.
        builder.Logging.AddFilter("Microsoft", (LogLevel)Math.Max((int)options.MinimumLogLevel, (int)LogLevel.Warning));
        if (options.MinimumLogLevel != LogLevel.None)
        {
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        }

        if (options.LoggerProvider is { } provider)
        {
            builder.Logging.AddProvider(provider);
        }

        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(5));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 64 * 1024;
        });
        network.AddTo(builder, store, catalogue);

        return builder.Build();
    }

    private static void Map(WebApplication app, AdServerOptions options, LiveCatalogue catalogue, ReportStore store, FaultSwitch faults, NetworkHosting network)
    {
        network.Use(app);
        app.UseMiddleware<FaultMiddleware>(faults);

        var replies = new ReplyWriter(faults);
        var random = Random.Shared;
        IExchange[] exchanges =
        [
            new GetAdsExchange(catalogue, replies),
            new ServeAdsExchange(catalogue, replies, random),
            new GetTarvikAppsExchange(catalogue, replies),
            new GetTarvikAdsExchange(catalogue, replies),
            new ServeTarvikAdsExchange(catalogue, replies, random),
            new ReportExchange(catalogue, store.Writer, TimeProvider.System, options.ReportCommitWait, store.Faults),
        ];
        AdServerRoutes.Map(app, exchanges, new PictureEndpoint(catalogue), new StatisticsEndpoints(store.Queries, catalogue, store.Faults));
    }
}
