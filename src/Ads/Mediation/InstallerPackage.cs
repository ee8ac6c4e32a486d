namespace Ads.Mediation;

/// <summary>
/// The package that installed this app, which tells the store build apart. A desktop build has no
/// installer; the environment variable TARVIKADS_INSTALLER names one, so a tester can run as the
/// Amazon build ("com.amazon.venezia").
/// </summary>
internal static class InstallerPackage
{
    public const string AmazonAppStore = "com.amazon.venezia";

    public const string InstallerVariable = "TARVIKADS_INSTALLER";

    /// <summary>The installer's package name, or null when none is known.</summary>
    public static string? Name() => Environment.GetEnvironmentVariable(InstallerVariable) is { Length: > 0 } name ? name : null;
}
