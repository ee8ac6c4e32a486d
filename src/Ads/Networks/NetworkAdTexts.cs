namespace Ads.Networks;

/// <summary>The refusals of the network adapters when an ad type has no ad unit id; both adapters point to the AdMob settings.</summary>
internal static class NetworkAdTexts
{
    public const string NoBannerId = " ERROR 01: No Valid ID for Banner Ad\nPlease Add the correct ID's in \"Tarvik Ads\" -> \"AdMob Settings\"";
    public const string NoInterstitialId = " ERROR 01: No Valid ID for Interstitial Ad\nPlease Add the correct ID's in \"Tarvik Ads\" -> \"AdMob Settings\"";
    public const string NoRewardId = " ERROR 01: No Valid ID for Reward Ad\nPlease Add the correct ID's in \"Tarvik Ads\" -> \"AdMob Settings\"";
}
