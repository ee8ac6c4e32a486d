using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using IPNetwork = System.Net.IPNetwork;

namespace AdServer.Hosting.Listening;

/// <summary>
/// Behind a reverse proxy, the client's address and scheme are the ones its X-Forwarded-For and
/// X-Forwarded-Proto name, but only on connections from a trusted proxy: anyone else could send
/// those headers. ASP.NET Core trusts loopback by default; here nothing is trusted unless named.
/// </summary>
internal static class TrustedProxies
{
    public static void Use(IApplicationBuilder app, IReadOnlyList<IPNetwork> proxies)
    {
        if (proxies.Count == 0)
        {
            return;
        }

        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
            // A chain of trusted proxies is walked back to the first address that is not one of them.
            ForwardLimit = null,
        };
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var proxy in proxies)
        {
            options.KnownIPNetworks.Add(proxy);
        }

        app.UseForwardedHeaders(options);
    }

    /// <summary>Reads "ADDRESS" (one proxy) or "ADDRESS/PREFIX" (a network of them).</summary>
    /// <exception cref="FormatException">The text is neither.</exception>
    public static IPNetwork Parse(string text)
    {
        if (text.Contains('/') ? IPNetwork.TryParse(text, out var network) : TryParseAddress(text, out network))
        {
            return network;
        }

        throw new FormatException($"\"{text}\" is not a proxy's address or network (e.g. 10.0.0.5, 10.0.0.0/8, fd00::/8)");
    }

    private static bool TryParseAddress(string text, out IPNetwork network)
    {
        network = default;
        if (!IPAddress.TryParse(text, out var address))
        {
            return false;
        }

        network = new IPNetwork(address, address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128);
        return true;
    }
}
