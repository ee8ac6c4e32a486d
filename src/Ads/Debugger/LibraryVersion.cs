using System.Reflection;
using Ads.Mediation;

namespace Ads.Debugger;

/// <summary>The ad library's version as its build stamped it (the informational version, with the source revision when the build knew it).</summary>
internal static class LibraryVersion
{
    public static string Text { get; } = Read(typeof(TarvikAds).Assembly);

    internal static string Read(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? assembly.GetName().Version?.ToString()
        ?? "unknown";
}
