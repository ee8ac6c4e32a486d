using System.Net;
using System.Net.Sockets;

namespace Ads.Tests.Platform;

/// <summary>
/// A loopback address that refuses every connection. Its port stays bound (and not listening) for
/// the fixture's life, so no server that another test starts meanwhile can come to answer on it.
/// </summary>
public sealed class RefusingAddress : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusingAddress()
    {
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Url = $"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}/";
    }

    /// <summary>The base address, ending in "/".</summary>
    public string Url { get; }

    public void Dispose() => socket.Dispose();
}
