namespace Ads.Platform.DeviceQueries;

/// <summary>
/// The desktop has no other apps of the maker, so no app counts as installed unless the
/// environment variable TARVIKADS_INSTALLED_APPS lists its id (comma-separated, e.g. "12,15"),
/// which lets a tester play a device that has some installed.
/// </summary>
internal sealed class DesktopAppSearchPlugin : IAppSearchPlugin
{
    public const string InstalledAppsVariable = "TARVIKADS_INSTALLED_APPS";

    private readonly Func<string?> installedAppsSetting;

    public DesktopAppSearchPlugin()
        : this(() => Environment.GetEnvironmentVariable(InstalledAppsVariable))
    {
    }

    public DesktopAppSearchPlugin(Func<string?> installedAppsSetting) => this.installedAppsSetting = installedAppsSetting;

    public void setContext(object? context)
    {
    }

    public bool appInstalledOrNot(string appId)
    {
        if (string.IsNullOrEmpty(appId))
            return false;
        var listed = installedAppsSetting() ?? "";
        return listed.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Contains(appId, StringComparer.Ordinal);
    }
}
