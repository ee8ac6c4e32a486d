namespace TarvikDatabaseIds;

/// <summary>
/// File names of the three settings records. The record is looked up as a resource by the
/// name without its extension (see <see cref="ResourceName"/>).
/// </summary>
public static class AdSetting
{
    public const string TarvikAds = "TarvikAdSettings.asset";
    public const string AdMob = "AdMobSettings.asset";
    public const string AppLovin = "AppLovinSettings.asset";

    /// <summary>The resource name of a settings file: "TarvikAdSettings.asset" is found as "TarvikAdSettings".</summary>
    public static string ResourceName(string settingFile) => Path.GetFileNameWithoutExtension(settingFile);
}
