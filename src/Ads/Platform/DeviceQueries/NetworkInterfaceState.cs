using System.Net.NetworkInformation;

namespace Ads.Platform.DeviceQueries;

/// <summary>What the desktop network answers look at in one network interface.</summary>
internal readonly record struct NetworkInterfaceState(string Name, NetworkInterfaceType Type, OperationalStatus Status)
{
    public bool IsUpAndExternal => Status == OperationalStatus.Up && Type != NetworkInterfaceType.Loopback;

    /// <summary>A Wi-Fi adapter: so typed, or on Linux named "wl..." (wlan0, wlp2s0), which the type often misses.</summary>
    public bool IsWiFi(bool onLinux) =>
        Type == NetworkInterfaceType.Wireless80211 || (onLinux && Name.StartsWith("wl", StringComparison.Ordinal));

    /// <summary>A mobile-broadband (cellular) modem: so typed, or on Linux named "wwan..." (wwan0), which the type often misses.</summary>
    public bool IsMobileBroadband(bool onLinux) =>
        Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 || (onLinux && Name.StartsWith("wwan", StringComparison.Ordinal));
}
