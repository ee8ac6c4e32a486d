namespace TarvikLocalFiles;

/// <summary>The files of the ad system inside <see cref="LocalFolders.localFolder"/>; each holds one stored value.</summary>
internal static class LocalFiles
{
    /// <summary>Reserved; nothing writes it.</summary>
    public const string dbVersion = "dbVersion.dat";

    /// <summary>List of TarvikApps: the maker's app catalogue with icons.</summary>
    public const string localData = "localApps.dat";

    /// <summary>List of ServedAd: the banner priority list.</summary>
    public const string localBannerAd = "bannerAdType.dat";

    /// <summary>List of ServedAd: the interstitial priority list.</summary>
    public const string localIntersitialAd = "interstitialAdType.dat";

    /// <summary>List of ServedAd: the reward priority list.</summary>
    public const string localRewardAd = "rewardAdType.dat";

    /// <summary>Text: the comma-separated ids of the maker's apps found installed.</summary>
    public const string listOfInstalledApps = "installedApps.dat";

    /// <summary>List of TarvikLocalAd: cached house banners with pictures.</summary>
    public const string localBannerData = "localBannerAds.dat";

    /// <summary>List of TarvikLocalAd: cached house interstitials with pictures.</summary>
    public const string localInterstitialData = "localInterstitialAds.dat";
}
