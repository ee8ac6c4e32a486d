using System.Security.Cryptography.X509Certificates;
using AdServer.Catalogue;
using AdServer.Hosting.DashboardAccess;
using AdServer.Hosting.Health;
using AdServer.Hosting.Listening;
using AdServer.Hosting.Metrics;
using AdServer.Hosting.RateLimiting;
using AdServer.Reports.Storage;

namespace AdServer.Hosting;

/// <summary>
/// What faces the network, set up from <see cref="AdServerNetwork"/>: the addresses and HTTPS,
/// the trusted proxies, the rate limit, the health checks, the dashboard's gate and the metrics.
/// </summary>
internal sealed class NetworkHosting : IDisposable
{
    private readonly AdServerNetwork network;
    private readonly X509Certificate2? certificate;

    /// <summary>Checks the addresses and loads the certificate, before anything is opened.</summary>
    public NetworkHosting(AdServerOptions options)
    {
        network = options.Network;
        Endpoints = new ServerEndpoints(options);
        certificate = network.Certificate?.Load();
        var facesNetwork = Endpoints.PlayersBeyondLoopback || network.TrustedProxies.Count > 0;
        Dashboard = new DashboardPolicy(Endpoints.DashboardSeparate, network.DashboardCredential, facesNetwork);
    }

    public ServerEndpoints Endpoints { get; }

    public DashboardPolicy Dashboard { get; }

    public AdServerMetrics Metrics { get; } = new();

    /// <summary>Listening, rate limit, health checks and metrics; the store is opened after the app is built, so it is asked for when they run.</summary>
    public void AddTo(WebApplicationBuilder builder, Func<ReportStore?> store, LiveCatalogue catalogue)
    {
        builder.WebHost.ConfigureKestrel(kestrel => Endpoints.Configure(kestrel, certificate));
        if (network.RateLimit is { } limit)
        {
            ClientRateLimiting.Add(builder.Services, limit);
        }

        HealthEndpoints.Add(builder.Services, store, catalogue);
        MetricsEndpoint.Add(builder.Services, Metrics);
        Metrics.ObserveQueue(() => store()?.Writer.QueueDepth ?? 0);
    }

    /// <summary>The middleware in front of the fault player and the endpoints, in the order it must run.</summary>
    public void Use(WebApplication app)
    {
        // The client's address and scheme first: the rate limit and the dashboard's gate go by them.
        TrustedProxies.Use(app, network.TrustedProxies);
        if (network.RateLimit is not null)
        {
            app.UseRateLimiter();
        }

        HealthEndpoints.Use(app);
        app.UseMiddleware<DashboardGate>(Dashboard);
        MetricsEndpoint.Use(app);
    }

    /// <summary>Says at start how the dashboard is reached; never a secret.</summary>
    public void LogStart(ILogger logger)
    {
        if (Dashboard.Closed)
        {
            logger.LogWarning("{Closed} It stays closed; set a credential or a dashboard address to open it.", DashboardPolicy.ClosedText);
        }
        else if (network.DashboardCredential is { } credential)
        {
            logger.LogInformation("The dashboard and the metrics need {Credential}", credential);
        }

        if (Endpoints.PlayersBeyondLoopback && network.RateLimit is null)
        {
            logger.LogWarning("The server faces the network without a rate limit per client");
        }
    }

    public void Dispose()
    {
        Metrics.Dispose();
        certificate?.Dispose();
    }
}
