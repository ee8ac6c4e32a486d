namespace TarvikDatabaseIds;

/// <summary>
/// File names of the three settings records. The record is looked up as a resource by the
/// name without its extension (see <see cref="ResourceName"/>).
/// </summary>
public static class AdSetting
{
    /// <summary>The house ads' and the ad server's record (<c>TarvikModuleSettings</c>), found as the resource "TarvikAdSettings".</summary>
    public const string TarvikAds = "TarvikAdSettings.asset";
    /// <summary>The AdMob record (<c>AdMobModuleSettings</c>), found as the resource "AdMobSettings".</summary>
    public const string AdMob = "AdMobSettings.asset";
    /// <summary>The AppLovin record (<c>AppLovinModuleSettings</c>), found as the resource "AppLovinSettings".</summary>
    public const string AppLovin = "AppLovinSettings.asset";

    /// <summary>The resource name of a settings file: "TarvikAdSettings.asset" is found as "TarvikAdSettings".</summary>
    public static string ResourceName(string settingFile) => Path.GetFileNameWithoutExtension(settingFile);
}
