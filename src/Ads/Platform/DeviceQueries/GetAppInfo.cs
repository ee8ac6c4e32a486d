using Engine.Diagnostics;

namespace Ads.Platform.DeviceQueries;

/// <summary>
/// Whether an app is installed on the device, asked of the app-search plug-in by its app id.
/// On a platform without plug-ins every answer is false. Bridge and plug-in errors reach the caller.
/// </summary>
internal sealed class GetAppInfo
{
    public IAppSearchPlugin? GetApps;
    public object? activityContext;

    private readonly IPluginBridge? bridge;
    private readonly Log? log;

    /// <summary>Binds through <see cref="PluginBridge.Current"/>.</summary>
    public GetAppInfo(Log? log = null)
        : this(PluginBridge.Current, log)
    {
    }

    public GetAppInfo(IPluginBridge? bridge, Log? log = null)
    {
        this.bridge = bridge;
        this.log = log;
        Initilized();
    }

    /// <summary>Binds to the plug-in once, logging the class it opened.</summary>
    public void Initilized()
    {
        if (bridge is null || GetApps is not null)
            return;
        activityContext = bridge.currentActivity;
        using var pluginClass = bridge.OpenClass(PluginClassNames.SearchApps);
        log?.Info("Checks " + pluginClass);
        var plugin = (IAppSearchPlugin)pluginClass.instance();
        plugin.setContext(activityContext);
        GetApps = plugin;
    }

    /// <summary>Whether the app with this id (an "App_Id" of the catalogue) is installed.</summary>
    public bool CheckApps(string APP)
    {
        Initilized();
        return GetApps?.appInstalledOrNot(APP) ?? false;
    }

    public bool CheckInstalledApp(string APPID) => CheckApps(APPID);
}
