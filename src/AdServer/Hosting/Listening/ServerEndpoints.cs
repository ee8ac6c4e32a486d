using System.Globalization;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace AdServer.Hosting.Listening;

/// <summary>
/// The addresses Kestrel listens on, for the players and for the dashboard alone, and what they
/// turned into once bound (a port 0 becomes the port picked). Connections to a dashboard address
/// carry <see cref="DashboardConnection"/>.
/// </summary>
internal sealed class ServerEndpoints
{
    private readonly List<(ListenAddress Address, ListenOptions Options)> players = [];
    private readonly List<(ListenAddress Address, ListenOptions Options)> dashboard = [];

    public ServerEndpoints(AdServerOptions options)
    {
        var network = options.Network;
        PlayerAddresses = network.Listen.Count > 0 ? network.Listen : [ListenAddress.Loopback(options.Port)];
        DashboardAddresses = network.DashboardListen;
        if (PlayerAddresses.Concat(DashboardAddresses).Any(a => a.Https) && network.Certificate is null)
        {
            throw new ArgumentException("an https address needs a certificate (AdServerNetwork.Certificate)", nameof(options));
        }
    }

    public IReadOnlyList<ListenAddress> PlayerAddresses { get; }

    public IReadOnlyList<ListenAddress> DashboardAddresses { get; }

    /// <summary>Whether the dashboard has addresses of its own.</summary>
    public bool DashboardSeparate => DashboardAddresses.Count > 0;

    /// <summary>Whether anyone but this machine may reach the players' addresses.</summary>
    public bool PlayersBeyondLoopback => PlayerAddresses.Any(a => !a.IsLoopback);

    public void Configure(KestrelServerOptions kestrel, X509Certificate2? certificate)
    {
        foreach (var address in PlayerAddresses)
        {
            Listen(kestrel, address, certificate, options => players.Add((address, options)));
        }

        foreach (var address in DashboardAddresses)
        {
            Listen(kestrel, address, certificate, options =>
            {
                options.Use(next => connection =>
                {
                    connection.Features.Set(DashboardConnection.Marker);
                    return next(connection);
                });
                dashboard.Add((address, options));
            });
        }
    }

    /// <summary>The base addresses ("http://HOST:PORT/") of the players' endpoints, as bound; every-interface ones as this machine reaches them.</summary>
    public IReadOnlyList<Uri> BoundPlayers() => [.. players.Select(p => BaseOf(p.Address, p.Options))];

    /// <summary>The base addresses of the dashboard's own endpoints, as bound.</summary>
    public IReadOnlyList<Uri> BoundDashboard() => [.. dashboard.Select(d => BaseOf(d.Address, d.Options))];

    private static void Listen(KestrelServerOptions kestrel, ListenAddress address, X509Certificate2? certificate, Action<ListenOptions> keep)
    {
        void Configure(ListenOptions options)
        {
            if (address.Https)
            {
                options.UseHttps(certificate!);
            }

            keep(options);
        }

        if (address.Address is null)
        {
            kestrel.ListenAnyIP(address.Port, Configure);
        }
        else
        {
            kestrel.Listen(address.Address, address.Port, Configure);
        }
    }

    private static Uri BaseOf(ListenAddress address, ListenOptions options)
    {
        var port = options.IPEndPoint?.Port ?? address.Port;
        var host = address.Address switch
        {
            null => "127.0.0.1",
            var a when a.Equals(IPAddress.Any) => "127.0.0.1",
            var a when a.Equals(IPAddress.IPv6Any) => "[::1]",
            { AddressFamily: System.Net.Sockets.AddressFamily.InterNetworkV6 } a => $"[{a}]",
            var a => a.ToString(),
        };
        return new Uri($"{(address.Https ? "https" : "http")}://{host}:{port.ToString(CultureInfo.InvariantCulture)}/");
    }
}
