/*
 * Holds plug-in class names as compile-time constants, so they can serve as case labels.
 */
namespace Ads.Platform.DeviceQueries;

internal static class PluginClassNames
{
    public const string NetworkCheck = "com.vavizodudoduv.networking.NetworkCheck";
    public const string SearchApps = "com.vavizodudoduv.appcheck.SearchApps";
}
