using System.Net;
using AdServer.Hosting.DashboardAccess;
using AdServer.Hosting.Listening;
using AdServer.Hosting.RateLimiting;

namespace AdServer;

/// <summary>
/// Where a server listens and who reaches what: the players' addresses, the dashboard's own
/// addresses or credential, HTTPS, the proxies in front and the rate limit per client.
/// The default is today's loopback server with an open dashboard.
/// </summary>
public sealed record AdServerNetwork
{
    /// <summary>The addresses the exchanges, pictures and probe are served on; empty for 127.0.0.1 on <see cref="AdServerOptions.Port"/>.</summary>
    public IReadOnlyList<ListenAddress> Listen { get; init; } = [];

    /// <summary>
    /// Addresses of the dashboard's own (for example loopback or an internal network): /stats,
    /// its exports and /metrics are served there and nowhere else. Empty: they share the players'
    /// addresses, behind <see cref="DashboardCredential"/>, and are closed beyond loopback without one.
    /// </summary>
    public IReadOnlyList<ListenAddress> DashboardListen { get; init; } = [];

    /// <summary>The certificate of every "https" address; required when one is given.</summary>
    public ServerCertificate? Certificate { get; init; }

    /// <summary>
    /// The reverse proxies (addresses or networks) whose X-Forwarded-For and X-Forwarded-Proto are
    /// believed; a request from anywhere else is taken as it came.
    /// </summary>
    public IReadOnlyList<IPNetwork> TrustedProxies { get; init; } = [];

    /// <summary>The studio's credential for the dashboard and the metrics; null for none.</summary>
    public DashboardCredential? DashboardCredential { get; init; }

    /// <summary>How many requests each client address may make to the player-facing paths; null for no limit.</summary>
    public ClientRateLimit? RateLimit { get; init; }
}
