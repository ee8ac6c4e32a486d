using Engine.Core;
using Ads.Mediation;
using Game.Flow;

namespace Game.AdPolicy;

/// <summary>
/// The game's ad policy on "MasterMind": builds the ad facade at launch and asks for a banner on
/// the title screen, an interstitial on every second launch and after each game lost on the last
/// ship, and no ad during play. Which source serves, and whether anything shows, is the ad system's
/// business.
/// </summary>
public sealed class AddsTemp : Component, IGameAdPolicy
{
    /// <summary>Launch toggle: 1 means the next launch asks for an interstitial; 0 that one was shown since.</summary>
    public const string GameCountKey = "GameCount";

    public const int TargetFrameRate = 300;

    public TarvikAds? ads;

    /// <summary>A game is starting: no banner and no interstitial during play.</summary>
    public void GameStarting()
    {
        HideBanner();
        HideInterstitial();
    }

    /// <summary>The title is back after a game lost on the last ship.</summary>
    public void GameOver()
    {
        ShowBanner();
        ShowInterstitial();
    }

    public void ShowInterstitial() => ads?.ShowInterstitial();

    protected override void Awake()
    {
        Context.TargetFrameRate = TargetFrameRate;
        ads = new TarvikAds(this);
        ads.OnInterstitialShown.AddListener(OnInterstitialShown);

        var store = Context.Store;
        if (store.HasKey(GameCountKey) && store.GetInt(GameCountKey) == 1)
            ShowInterstitial();
        else
            store.SetInt(GameCountKey, 1);
        ShowBanner();
    }

    private void ShowBanner() => ads?.ShowBanner();

    // Destroyed, not hidden: the next title screen asks for a new banner.
    private void HideBanner() => ads?.DestroyBanner();

    private void HideInterstitial() => ads?.HideInterstitial();

    private void OnInterstitialShown() => Context.Store.SetInt(GameCountKey, 0);
}
