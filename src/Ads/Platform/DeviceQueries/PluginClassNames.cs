namespace Ads.Platform.DeviceQueries;

public static class PluginClassNames
{
    public const string NetworkCheck = "com.vavizodudoduv.networking.NetworkCheck";
    public const string SearchApps = "com.vavizodudoduv.appcheck.SearchApps";
}
