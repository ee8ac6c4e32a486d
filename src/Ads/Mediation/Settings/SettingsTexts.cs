namespace Ads.Mediation;

/// <summary>The configuration messages; each follows its owner's prefix directly. They point the author to the settings menu.</summary>
internal static class SettingsTexts
{
    public const string TarvikAdsMissing = " ERROR 00: Tarvik Ads has not been implemented\nPlease Configure \"Tarvik Ads\" -> \"Tarvik Ads Settings\" to implement";
    public const string AdMobMissing = " ERROR 00: AdMob has not been implemented\nPlease Configure \"Tarvik Ads\" -> \"AdMob Settings\" to implement";
    public const string AppLovinMissing = " ERROR 00: AppLovin has not been implemented\nPlease Configure \"Tarvik Ads\" -> \"AppLovin Settings\" to implement";

    public const string TarvikAdsIncomplete = " ERROR 01: Tarvik Ads has not been correctly implemented for ";
    public const string AddAppIdStart = "\nPlease Add the ";
    public const string AddAppIdEnd = " in \"Tarvik Ads\" -> \"Tarvik Ads Settings\"";

    public const string AppLovinKeyMissing = " ERROR 01: AppLovin has not been correctly implemented\nPlease Add the AppLovin SDK Key in \"Tarvik Ads\" -> \"AppLovin Settings\"";

    public const string AdMobIncomplete = " ERROR 01: AdMob has not been correctly implemented for ";
    public const string AppLovinIncomplete = " ERROR 01: AppLovin has not been correctly implemented for ";
    public const string AddAndroidIds = "\nPlease Add the correct Android ";
    public const string AddIosIds = "\nPlease Add the correct iOS ";
    public const string InAdMobSettings = " in \"Tarvik Ads\" -> \"AdMob Settings\"";
    public const string InAppLovinSettings = " in \"Tarvik Ads\" -> \"AppLovin Settings\"";

    public const string BannerId = "Banner ID";
    public const string InterstitialId = "Interstitial ID";
    public const string RewardId = "Reward ID";
}
