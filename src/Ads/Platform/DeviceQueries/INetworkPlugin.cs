/*
 * Answers connectivity queries for NetworkCheck, which sets the context once and caches no answer.
 */
namespace Ads.Platform.DeviceQueries;

/// <summary>The network plug-in ("com.vavizodudoduv.networking.NetworkCheck").</summary>
internal interface INetworkPlugin
{
    void setContext(object? context);

    bool CheckInternet();

    bool CheckWifi();

    bool CheckMobile();
}
