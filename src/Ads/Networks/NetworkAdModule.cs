using Engine.Core;
using Ads.Mediation;

namespace Ads.Networks;

/// <summary>A network ad module: the mediation's seven operations go to the adapter's component on the scene.</summary>
internal abstract class NetworkAdModule<TVantor> : iAdModule where TVantor : Component, iAdModule
{
    /// <summary>The component that talks to the network's SDK.</summary>
    protected abstract TVantor Vantor { get; }

    public void ShowBannerAd() => Vantor.ShowBannerAd();

    public void HideBannerAd() => Vantor.HideBannerAd();

    public void DestroyBannerAd() => Vantor.DestroyBannerAd();

    public void ShowInterstitialAd() => Vantor.ShowInterstitialAd();

    public void HideInterstitial() => Vantor.HideInterstitial();

    public void ShowRewardVideo() => Vantor.ShowRewardVideo();

    public void HideRewardVideo() => Vantor.HideRewardVideo();
}
