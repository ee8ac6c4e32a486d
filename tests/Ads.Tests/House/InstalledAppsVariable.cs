using Ads.Platform.DeviceQueries;

namespace Ads.Tests.House;

/// <summary>
/// Tests that set the desktop's installed-apps variable. It is process-wide, so they run in a
/// collection of their own that runs alone, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InstalledAppsVariable
{
    public const string Name = "Installed-apps variable";

    /// <summary>Sets the variable until disposed, then restores what it held.</summary>
    public static IDisposable Set(string? value) => new Scope(value);

    private sealed class Scope : IDisposable
    {
        private readonly string? before = Environment.GetEnvironmentVariable(DesktopAppSearchPlugin.InstalledAppsVariable);

        public Scope(string? value) => Environment.SetEnvironmentVariable(DesktopAppSearchPlugin.InstalledAppsVariable, value);

        public void Dispose() => Environment.SetEnvironmentVariable(DesktopAppSearchPlugin.InstalledAppsVariable, before);
    }
}
