using System.Net;
using System.Net.Sockets;

namespace AdServer.Hosting.RateLimiting;

/// <summary>
/// The key a client's requests are counted under: its IPv4 address, or the /64 network of its IPv6
/// address (one machine usually has a whole /64, so counting single IPv6 addresses would count nothing).
/// </summary>
internal static class ClientPartition
{
    public static IPAddress Of(IPAddress? address)
    {
        if (address is null)
        {
            return IPAddress.None;
        }

        if (address.IsIPv4MappedToIPv6)
        {
            return address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address;
        }

        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes);
    }
}
