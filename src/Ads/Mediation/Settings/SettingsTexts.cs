namespace Ads.Mediation;

/// <summary>
/// The configuration messages; each follows its owner's prefix directly. They point the author to the
/// settings menu of the mobile authoring tool, and the house record's two stops then say what to do
/// on the desktop, where the records are resources of the game's own.
/// </summary>
internal static class SettingsTexts
{
    public const string TarvikAdsMissing = " ERROR 00: Tarvik Ads has not been implemented\nPlease Configure \"Tarvik Ads\" -> \"Tarvik Ads Settings\" to implement";
    public const string AdMobMissing = " ERROR 00: AdMob has not been implemented\nPlease Configure \"Tarvik Ads\" -> \"AdMob Settings\" to implement";
    public const string AppLovinMissing = " ERROR 00: AppLovin has not been implemented\nPlease Configure \"Tarvik Ads\" -> \"AppLovin Settings\" to implement";

    /// <summary>Follows <see cref="TarvikAdsMissing"/>: where a desktop game gives its record.</summary>
    public const string GiveTarvikAdsRecord =
        "\nThis game has no ad settings record of its own. Give it one named \"TarvikAdSettings\": a file Resources/TarvikAdSettings.json in the game's project, copied beside the program,"
        + " or ResourceStore.Register(\"TarvikAdSettings\", json) on the engine context's resources before the first scene loads."
        + " Its AndroidAppId (AmazonAppId, iOSAppId) is this game's id at the ad server and TargetServer the server's base address;"
        + " the records in Resources/TarvikAds/Samples are the reference ad server's sample app's, a start to copy from, and are never read in a game's place.";

    public const string TarvikAdsIncomplete = " ERROR 01: Tarvik Ads has not been correctly implemented for ";
    public const string AddAppIdStart = "\nPlease Add the ";
    public const string AddAppIdEnd = " in \"Tarvik Ads\" -> \"Tarvik Ads Settings\"";

    /// <summary>Follows the empty-app-id text and the field's name: where a desktop game sets it.</summary>
    public const string SetAppIdStart = "\nOn the desktop: set \"";

    public const string SetAppIdEnd = "\" to this game's id at the ad server in its settings record \"TarvikAdSettings\""
        + " (the file Resources/TarvikAdSettings.json of the game's project, or the JSON given to ResourceStore.Register(\"TarvikAdSettings\", json) before the first scene loads).";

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
