namespace Ads.Platform.DeviceQueries;

/// <summary>
/// Network answers from this machine's interfaces: any interface up other than loopback counts as
/// online, a Wi-Fi interface up as Wi-Fi, a mobile-broadband modem up as mobile data. A wired or
/// Wi-Fi connection is not mobile data, just as on a phone.
/// </summary>
internal sealed class DesktopNetworkPlugin : INetworkPlugin
{
    private readonly Func<IEnumerable<NetworkInterfaceState>> interfaces;
    private readonly bool onLinux;

    /// <summary>Answers from the machine's interfaces as <see cref="NetworkInterfaceReader.Shared"/> last read them.</summary>
    public DesktopNetworkPlugin()
        : this(NetworkInterfaceReader.Shared.Current, OperatingSystem.IsLinux())
    {
    }

    public DesktopNetworkPlugin(Func<IEnumerable<NetworkInterfaceState>> interfaces, bool onLinux)
    {
        this.interfaces = interfaces;
        this.onLinux = onLinux;
    }

    public void setContext(object? context)
    {
    }

    public bool CheckInternet() => interfaces().Any(i => i.IsUpAndExternal);

    public bool CheckWifi() => interfaces().Any(i => i.IsUpAndExternal && i.IsWiFi(onLinux));

    public bool CheckMobile() => interfaces().Any(i => i.IsUpAndExternal && i.IsMobileBroadband(onLinux));
}
