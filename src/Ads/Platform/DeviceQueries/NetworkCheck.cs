namespace Ads.Platform.DeviceQueries;

/// <summary>
/// The device's network state, asked of the network plug-in. On a platform without plug-ins
/// nothing is bound and the Editor flags give the answers. Errors of the bridge or the plug-in
/// are not caught: they reach the caller.
/// </summary>
internal sealed class NetworkCheck
{
    public bool EditorOnline;
    public bool EditorWiFi;
    public bool EditorMobile;
    public INetworkPlugin? Network;
    public object? activityContext;

    private readonly IPluginBridge? bridge;

    /// <summary>Binds through <see cref="PluginBridge.Current"/>.</summary>
    public NetworkCheck()
        : this(PluginBridge.Current)
    {
    }

    public NetworkCheck(IPluginBridge? bridge)
    {
        this.bridge = bridge;
        Initilize();
    }

    public bool CheckOnline => CheckConnection();

    public bool CheckWifiState => CheckWiFi();

    public bool CheckMobileState => CheckMobile();

    /// <summary>Binds to the plug-in once: takes the activity, opens the class, keeps its instance and hands it the activity.</summary>
    public void Initilize()
    {
        if (bridge is null || Network is not null)
            return;
        activityContext = bridge.currentActivity;
        using var pluginClass = bridge.OpenClass(PluginClassNames.NetworkCheck);
        var plugin = (INetworkPlugin)pluginClass.instance();
        plugin.setContext(activityContext);
        Network = plugin;
    }

    public bool CheckConnection() => Bound()?.CheckInternet() ?? EditorOnline;

    /// <summary>Whether the device is on a Wi-Fi network.</summary>
    public bool CheckWiFi() => Bound()?.CheckWifi() ?? EditorWiFi;

    public bool CheckMobile() => Bound()?.CheckMobile() ?? EditorMobile;

    private INetworkPlugin? Bound()
    {
        Initilize();
        return Network;
    }
}
