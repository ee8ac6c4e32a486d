using TarvikDatabaseIds;

namespace Ads.Mediation;

/// <summary>
/// The five classes that load a settings record, and what each does with it. Only the ad manager
/// resolves a development build to its DevTarget before checking; the others leave the device as
/// given, so a development build passes their check unchecked.
/// </summary>
internal static class SettingsOwners
{
    public static SettingsOwner<TarvikModuleSettings> TarvikAdManager { get; } =
        new("TarvikAdManager", AdSetting.TarvikAds, SettingsTexts.TarvikAdsMissing + SettingsTexts.GiveTarvikAdsRecord,
            static (settings, device) => device == Device.Development ? settings.DevTarget : device,
            SettingsChecks.CheckAppId);

    public static SettingsOwner<TarvikModuleSettings> TarvikAdHandlers { get; } =
        new("TarvikAdHandler", AdSetting.TarvikAds, SettingsTexts.TarvikAdsMissing + SettingsTexts.GiveTarvikAdsRecord, AsGiven, SettingsChecks.CheckAppId);

    public static SettingsOwner<TarvikModuleSettings> TarvikAdModule { get; } =
        new("TarvikAdModule", AdSetting.TarvikAds, SettingsTexts.TarvikAdsMissing + SettingsTexts.GiveTarvikAdsRecord, AsGiven, SettingsChecks.CheckAppId);

    public static SettingsOwner<AdMobModuleSettings> AdMobAdModule { get; } =
        new("AdMobAdModule", AdSetting.AdMob, SettingsTexts.AdMobMissing, AsGiven, SettingsChecks.CheckAdMobIds);

    public static SettingsOwner<AppLovinModuleSettings> AppLovinModule { get; } =
        new("AppLovinModule", AdSetting.AppLovin, SettingsTexts.AppLovinMissing, AsGiven, SettingsChecks.CheckAppLovin);

    private static Device AsGiven<T>(T settings, Device device) => device;
}
