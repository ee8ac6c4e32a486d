using System.Net;
using AdServer.Catalogue;
using AdServer.Exchanges;
using AdServer.Faults;
using AdServer.Hosting;
using AdServer.Pictures;
using AdServer.Reports;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace AdServer;

/// <summary>
/// The reference ad server, running in this process on a loopback port: it answers the six form
/// exchanges, the picture GETs and the base-address probe from a catalogue loaded at start, and
/// stores every report in SQLite.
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
    private readonly ReportWriter writer;
    private readonly ReportQueries queries;
    private readonly FaultSwitch faults;
    private readonly SemaphoreSlim stopping = new(1, 1);
    private bool stopped;

    private ReferenceAdServer(WebApplication app, ReportWriter writer, ReportQueries queries, FaultSwitch faults, Uri baseAddress, string databasePath, string dataFolder)
    {
        this.app = app;
        this.writer = writer;
        this.queries = queries;
        this.faults = faults;
        BaseAddress = baseAddress;
        DatabasePath = databasePath;
        DataFolder = dataFolder;
    }

    /// <summary>The server's base address, "http://127.0.0.1:PORT/" (always ending in "/").</summary>
    public Uri BaseAddress { get; }

    /// <summary>The port listened on (the one picked when <see cref="AdServerOptions.Port"/> was 0).</summary>
    public int Port => BaseAddress.Port;

    /// <summary>The SQLite file the reports go to.</summary>
    public string DatabasePath { get; }

    /// <summary>The data folder the catalogue was loaded from.</summary>
    public string DataFolder { get; }

    /// <summary>The fault in force; set it at any time to change how the following requests are answered.</summary>
    public AdServerFaults Faults
    {
        get => faults.Current;
        set => faults.Current = value;
    }

    /// <summary>
    /// Loads the catalogue, opens the report database and starts listening on 127.0.0.1.
    /// </summary>
    /// <exception cref="CatalogueException">The data folder's catalogue is missing or faulty.</exception>
    /// <exception cref="IOException">The port is in use.</exception>
    public static async Task<ReferenceAdServer> StartAsync(AdServerOptions? options = null, CancellationToken cancellationToken = default)
    {
        options ??= new AdServerOptions();
        ArgumentOutOfRangeException.ThrowIfNegative(options.Port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(options.Port, IPEndPoint.MaxPort);

        var dataFolder = Path.GetFullPath(options.DataFolder ?? AdServerDefaults.SampleDataFolder);
        var catalogue = CatalogueLoader.Load(dataFolder);
        var database = ReportDatabase.Open(Path.GetFullPath(options.DatabasePath ?? AdServerDefaults.DatabasePath));
        var writer = new ReportWriter(database);
        var faults = new FaultSwitch(options.Faults ?? AdServerFaults.None);
        var app = Build(options, catalogue, writer, database, faults);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            await writer.DisposeAsync();
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        var baseAddress = new Uri($"http://127.0.0.1:{port}/");
        return new ReferenceAdServer(app, writer, new ReportQueries(database), faults, baseAddress, database.Path, dataFolder);
    }

    /// <summary>The number of reports stored so far (every answered report post is counted).</summary>
    public Task<long> GetReportCountAsync(CancellationToken cancellationToken = default) => queries.CountAsync(cancellationToken);

    /// <summary>The stored reports counted by app, source, type and action, as the "stats" page shows them.</summary>
    public Task<ReportSummary> GetReportSummaryAsync(CancellationToken cancellationToken = default) => queries.SummaryAsync(cancellationToken);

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
            try
            {
                await app.StopAsync(cancellationToken);
            }
            finally
            {
                // Reports of requests that were still running are flushed even if the stop was cut short.
                await writer.DisposeAsync();
                await app.DisposeAsync();
            }
        }
        finally
        {
            stopping.Release();
        }
    }

    /// <summary>Same as <see cref="StopAsync"/>.</summary>
    public async ValueTask DisposeAsync() => await StopAsync();

    private static WebApplication Build(AdServerOptions options, AdCatalogue catalogue, ReportWriter writer, ReportDatabase database, FaultSwitch faults)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ApplicationName = typeof(ReferenceAdServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        if (options.MinimumLogLevel != LogLevel.None)
        {
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        }

        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(5));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 64 * 1024;
        });

        var app = builder.Build();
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
            new ReportExchange(catalogue, writer, TimeProvider.System),
        ];
        AdServerRoutes.Map(app, exchanges, new PictureEndpoint(catalogue), new StatisticsEndpoints(new ReportQueries(database)));
        return app;
    }
}
