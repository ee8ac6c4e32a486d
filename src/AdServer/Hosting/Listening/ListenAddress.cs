using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;

namespace AdServer.Hosting.Listening;

/// <summary>
/// One address the server listens on: "http://127.0.0.1:47811", "https://[::]:443",
/// "http://*:8080" (every interface, IPv6 and IPv4), "http://localhost:8080" (127.0.0.1).
/// </summary>
/// <param name="Address">The interface's address; null for every interface.</param>
/// <param name="Port">The port; 0 picks a free one.</param>
/// <param name="Https">Whether connections are HTTPS, with <see cref="AdServerNetwork.Certificate"/>.</param>
public sealed partial record ListenAddress(IPAddress? Address, int Port, bool Https)
{
    /// <summary>127.0.0.1 on a port, plain HTTP: where the server listens unless told otherwise.</summary>
    public static ListenAddress Loopback(int port) => new(IPAddress.Loopback, port, false);

    /// <summary>Whether only this machine can reach the address.</summary>
    public bool IsLoopback => Address is not null && IPAddress.IsLoopback(Address);

    /// <summary>Reads "http://HOST:PORT" or "https://HOST:PORT", HOST an IP address (IPv6 in brackets), "*" or "localhost".</summary>
    /// <exception cref="FormatException">The text is not such an address.</exception>
    public static ListenAddress Parse(string text)
    {
        var match = Shape().Match(text);
        if (!match.Success || !int.TryParse(match.Groups["port"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > IPEndPoint.MaxPort)
        {
            throw new FormatException($"\"{text}\" is not an address to listen on: give http://HOST:PORT or https://HOST:PORT, HOST an IP address, [IPv6], * or localhost");
        }

        var host = match.Groups["host"].Value;
        IPAddress? address = host switch
        {
            "*" => null,
            "localhost" => IPAddress.Loopback,
            _ when host.StartsWith('[') && IPAddress.TryParse(host[1..^1], out var v6) && v6.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 => v6,
            _ when !host.StartsWith('[') && IPAddress.TryParse(host, out var v4) && v4.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork => v4,
            _ => throw new FormatException($"\"{text}\": \"{host}\" is not an IP address, [IPv6], * or localhost"),
        };
        return new ListenAddress(address, port, match.Groups["scheme"].Value == "https");
    }

    /// <summary>The address as <see cref="Parse"/> reads it.</summary>
    public override string ToString() =>
        $"{(Https ? "https" : "http")}://{Host}:{Port.ToString(CultureInfo.InvariantCulture)}";

    private string Host => Address switch
    {
        null => "*",
        { AddressFamily: System.Net.Sockets.AddressFamily.InterNetworkV6 } => $"[{Address}]",
        _ => Address.ToString(),
    };

    [GeneratedRegex(@"^(?<scheme>https?)://(?<host>\[[0-9A-Fa-f:.%a-zA-Z0-9]+\]|[^:/\[\]]+):(?<port>[0-9]{1,5})/?$", RegexOptions.CultureInvariant)]
    private static partial Regex Shape();
}
