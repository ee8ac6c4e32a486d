namespace Ads.Mediation;

/// <summary>What every ad module offers the mediation; the mediation holds modules only through this.</summary>
internal interface iAdModule
{
    void ShowBannerAd();

    void HideBannerAd();

    void DestroyBannerAd();

    void ShowInterstitialAd();

    void HideInterstitial();

    void ShowRewardVideo();

    void HideRewardVideo();
}
