/*
 * Answers installed-app queries for GetAppInfo, which hands over the context before the first
 * query.
 */
namespace Ads.Platform.DeviceQueries;

/// <summary>The installed-app plug-in ("com.vavizodudoduv.appcheck.SearchApps").</summary>
internal interface IAppSearchPlugin
{
    void setContext(object? context);

    bool appInstalledOrNot(string appId);
}
