namespace Ads.Mediation;

/// <summary>
/// The package that installed this app, which tells the store build apart. A desktop build has no
/// installer; the environment variable <see cref="InstallerVariable"/> names one, so a tester can run
/// as the Amazon build ("com.amazon.venezia"), and a game may pass one to
/// <see cref="TarvikAds(Engine.Core.Component, string?)"/>.
/// </summary>
public static class InstallerPackage
{
    /// <summary>The Amazon Appstore's package: an app it installed runs as the Amazon build.</summary>
    public const string AmazonAppStore = "com.amazon.venezia";

    /// <summary>The environment variable that names the installer of a desktop run.</summary>
    public const string InstallerVariable = "TARVIKADS_INSTALLER";

    /// <summary>The installer's package name, or null when none is known.</summary>
    internal static string? Name() => Environment.GetEnvironmentVariable(InstallerVariable) is { Length: > 0 } name ? name : null;
}
