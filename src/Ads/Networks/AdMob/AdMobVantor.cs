using System.Collections;
using Engine.Core;
using Ads.Mediation;
using Ads.Networks.DesktopSdks.AdMob;
using TarvikDatabaseIds;

namespace Ads.Networks.AdMob;

/// <summary>
/// Talks to the AdMob SDK for the AdMob module: keeps the SDK's banner view, interstitial and
/// rewarded ad, waits frame by frame for a full-screen ad to load before showing it, and turns every
/// SDK event into a call of the ad event handlers with the source AdMob.
/// </summary>
internal sealed class AdMobVantor : Component, iAdModule
{
    public const string InitializedLog = "AdMob Initilized";
    public const string WaitingLog = "Waiting for ad to load";

    /// <summary>This adapter's version: the version of the SDK it is written against, then its own revision.</summary>
    public const string AdapterVersion = DesktopMobileAds.Version + ".0";

    public string currentModule = "AdMobVantor";
    public AdSource moduleId = AdSource.AdMob;
    public DesktopBannerView? adMobBannerView;
    public DesktopInterstitialAd? adMobInterstitial;
    public DesktopRewardedAd? adMobRewardedAd;
    public string bannerAdmobUnitId = "";
    public string interstitialAdmobUnitId = "";
    public string rewardAdmobUnitId = "";
    public TarvikAdHandlers? adHandler;
    public bool hidden;
    public bool newAd = true;
    public bool showInterstital;
    public bool showReward;

    private DesktopMobileAds? sdk;

    // Consecutive load failures of each full-screen type: each waits longer before the next request,
    // so a network that cannot fill is not asked again (and reported on) every frame.
    private int interstitialLoadFailures;
    private int rewardLoadFailures;

    /// <summary>Consecutive interstitial load failures so far; 0 once one loads.</summary>
    public int InterstitialLoadFailures => interstitialLoadFailures;

    /// <summary>Consecutive rewarded load failures so far; 0 once one loads.</summary>
    public int RewardLoadFailures => rewardLoadFailures;

    private DesktopMobileAds Sdk => sdk is { IsDestroyed: false } ? sdk : sdk = DesktopMobileAds.For(Scene);

    private TarvikAdHandlers Handlers => adHandler ?? throw new InvalidOperationException(currentModule + " has not been initialised.");

    private static DesktopAdRequest DefaultRequest => new DesktopAdRequestBuilder().Build();

    public void InitilizeModule(TarvikAdHandlers AD_HANDLER, string BANNER_ID, string INT_ID, string REWARD_ID)
    {
        adHandler = AD_HANDLER;
        bannerAdmobUnitId = BANNER_ID ?? "";
        interstitialAdmobUnitId = INT_ID ?? "";
        rewardAdmobUnitId = REWARD_ID ?? "";
        // Ads may be requested before the SDK reports itself ready.
        Sdk.Initialize(static () => { });
        if (interstitialAdmobUnitId != "")
            RequestAdMobInterstitial();
        if (rewardAdmobUnitId != "")
            RequestAdMobRewardAd();
        Log.Info(InitializedLog);
    }

    public void ShowBannerAd()
    {
        if (bannerAdmobUnitId == "")
            throw new InvalidOperationException(currentModule + NetworkAdTexts.NoBannerId);
        if (newAd)
            RequestAdMobBanner();
        else if (hidden)
            adMobBannerView?.Show();
    }

    public void RequestAdMobBanner()
    {
        if (newAd)
        {
            // A new view shows itself once loaded.
            adMobBannerView = new DesktopBannerView(Sdk, bannerAdmobUnitId, DesktopAdSize.Banner, DesktopAdPosition.Bottom);
            adMobBannerView.OnAdLoaded += HandleOnBannerAdLoaded;
            adMobBannerView.OnAdFailedToLoad += HandleOnBannerAdFailedToLoad;
            adMobBannerView.OnAdOpening += HandleOnBannerAdOpening;
            adMobBannerView.OnAdClosed += HandleOnBannerAdClosed;
            adMobBannerView.OnAdLeavingApplication += HandleOnBannerAdLeavingApplication;
        }
        adHandler?.LoadRequested(moduleId, AdType.Banner);
        adMobBannerView?.LoadAd(DefaultRequest);
        newAd = false;
    }

    public void HideBannerAd()
    {
        hidden = true;
        adMobBannerView?.Hide();
    }

    public void DestroyBannerAd()
    {
        // A banner destroyed while loading never answers.
        adHandler?.LoadCancelled(moduleId, AdType.Banner);
        adMobBannerView?.Destroy();
        newAd = true;
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAdmobUnitId == "")
            throw new InvalidOperationException(currentModule + NetworkAdTexts.NoInterstitialId);
        if (showInterstital)
            return;
        showInterstital = true;
        StartCoroutine(LoadAdMobInterstital());
    }

    public IEnumerator LoadAdMobInterstital()
    {
        // A destroyed interstitial is gone: it will never load, so waiting on it would wait for ever.
        if (adMobInterstitial is null || adMobInterstitial.IsDestroyed)
            RequestAdMobInterstitial();
        // Said once per wait: the wait can outlast many frames while failed loads are asked again.
        bool waitLogged = false;
        while (true)
        {
            if (adMobInterstitial!.IsLoaded())
            {
                ShowAdMobInterstital();
                yield break;
            }
            if (!waitLogged)
            {
                Log.Info(WaitingLog);
                waitLogged = true;
            }
            yield return null;
        }
    }

    public void ShowAdMobInterstital()
    {
        if (!showInterstital)
            return;
        Handlers.OnInterstitialShown(moduleId);
        adMobInterstitial?.Show();
        showInterstital = false;
    }

    public void RequestAdMobInterstitial()
    {
        // A new request takes the place of a retry still waiting.
        CancelInvoke(nameof(RequestAdMobInterstitial));
        adMobInterstitial?.Destroy();
        adMobInterstitial = new DesktopInterstitialAd(Sdk, interstitialAdmobUnitId);
        adMobInterstitial.OnAdLoaded += HandleOnInterstitialAdLoaded;
        adMobInterstitial.OnAdFailedToLoad += HandleOnInterstitialAdFailedToLoad;
        adMobInterstitial.OnAdClosed += HandleOnInterstitialAdClosed;
        adMobInterstitial.OnAdLeavingApplication += HandleOnInterstitialAdLeavingApplication;
        adHandler?.LoadRequested(moduleId, AdType.Interstitial);
        adMobInterstitial.LoadAd(DefaultRequest);
    }

    public void HideInterstitial()
    {
        // A pending show is only cancelled, so the ad it waits for stays loaded for the next one.
        if (adMobInterstitial is not null && !showInterstital)
        {
            adHandler?.LoadCancelled(moduleId, AdType.Interstitial);
            adMobInterstitial.Destroy();
        }
        showInterstital = false;
    }

    public void ShowRewardVideo()
    {
        if (rewardAdmobUnitId == "")
            throw new InvalidOperationException(currentModule + NetworkAdTexts.NoRewardId);
        if (showReward)
            return;
        showReward = true;
        StartCoroutine(LoadAdMobReward());
    }

    public IEnumerator LoadAdMobReward()
    {
        if (adMobRewardedAd is null)
            RequestAdMobRewardAd();
        while (true)
        {
            if (adMobRewardedAd!.IsLoaded())
            {
                ShowAdMobReward();
                yield break;
            }
            yield return null;
        }
    }

    public void ShowAdMobReward()
    {
        if (!showReward)
            return;
        showReward = false;
        adMobRewardedAd?.Show();
    }

    public void RequestAdMobRewardAd()
    {
        adMobRewardedAd = new DesktopRewardedAd(Sdk, rewardAdmobUnitId);
        adMobRewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        adMobRewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        adMobRewardedAd.OnAdOpening += HandleRewardedAdOpening;
        adMobRewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        adMobRewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        adMobRewardedAd.OnAdClosed += HandleRewardedAdClosed;
        adHandler?.LoadRequested(moduleId, AdType.Reward);
        adMobRewardedAd.LoadAd(DefaultRequest);
    }

    public void HideRewardVideo() => showReward = false;

    public void HandleOnBannerAdLoaded() => Handlers.OnBannerLoaded(moduleId);

    public void HandleOnBannerAdFailedToLoad(string message) => Handlers.OnBannerFailedToLoad(moduleId, message);

    public void HandleOnBannerAdOpening() => Handlers.OnBannerClicked(moduleId);

    public void HandleOnBannerAdClosed() => Handlers.OnBannerClosed(moduleId);

    public void HandleOnBannerAdLeavingApplication() => Handlers.OnBannerLeavingApp(moduleId);

    public void HandleOnInterstitialAdLoaded()
    {
        interstitialLoadFailures = 0;
        Handlers.OnInterstitialLoaded(moduleId);
    }

    /// <summary>
    /// Reports the failure (its text travels in the id's place, which is where the report carries
    /// it) and requests a new interstitial after the back-off, so a waiting show gets its ad once
    /// the network fills again.
    /// </summary>
    public void HandleOnInterstitialAdFailedToLoad(string message)
    {
        Handlers.OnInterstitialFailedToLoad(moduleId, message);
        RequestAgainLater(nameof(RequestAdMobInterstitial), ++interstitialLoadFailures);
    }

    public void HandleOnInterstitialAdClosed()
    {
        RequestAdMobInterstitial();
        Handlers.OnInterstitialClosed(moduleId);
    }

    public void HandleOnInterstitialAdLeavingApplication()
    {
        Handlers.OnInterstitialClicked(moduleId);
        Handlers.OnInterstitialLeavingApp(moduleId);
    }

    public void HandleRewardedAdLoaded()
    {
        rewardLoadFailures = 0;
        Handlers.OnRewardLoaded(moduleId);
    }

    /// <summary>Reports the failure and requests a new rewarded ad after the back-off; one retry waits at a time.</summary>
    public void HandleRewardedAdFailedToLoad(string message)
    {
        Handlers.OnRewardFailedToLoad(moduleId, message);
        RequestAgainLater(nameof(RequestAdMobRewardAd), ++rewardLoadFailures);
    }

    public void HandleRewardedAdOpening() => Handlers.OnRewardShown(moduleId);

    public void HandleRewardedAdFailedToShow(string message)
    {
        Handlers.OnRewardFailedToShow(moduleId, message);
        RequestAdMobRewardAd();
    }

    public void HandleRewardedAdClosed()
    {
        RequestAdMobRewardAd();
        Handlers.OnRewardClosed(moduleId);
    }

    public void HandleUserEarnedReward(DesktopReward reward) => Handlers.OnRewardGiveReward(moduleId, reward.Type, reward.Amount);

    // One retry of a request waits at a time, longer after each failure in a row.
    private void RequestAgainLater(string request, int failuresInARow)
    {
        CancelInvoke(request);
        Invoke(request, LoadRetryBackoff.DelaySeconds(failuresInARow));
    }
}
