/*
 * Shows AppLovin banners, interstitials and rewarded ads, and keeps the next full-screen ad
 * loading. Setup stores the handler and ids and starts the SDK; the SDK's initialised event then
 * attaches the callbacks and starts the first loads for each type that has an id. A full-screen
 * show request sets a flag and starts a coroutine that polls the SDK, then shows the ad if the
 * flag is still set; hiding only clears that flag. A close, a display failure or a load failure
 * leads to another load. InitilizeModule has to run first, since reporting an SDK event throws
 * without a handler.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Ads.Mediation;
using Ads.Networks.DesktopSdks.AppLovin;
using TarvikDatabaseIds;

namespace Ads.Networks.AppLovin;

/// <summary>
/// Talks to the AppLovin MAX SDK for the AppLovin module. MAX keeps the ads itself, addressed by ad
/// unit id; nothing is set up before the SDK reports itself initialised. Failed interstitial and
/// rewarded loads are retried after 2, 4, 8, 16, 32 and then 64 seconds, through this component's
/// delayed calls, until one loads. Every SDK event becomes a call of the ad event handlers with the
/// source AppLovin.
/// </summary>
internal sealed class AppLovinVantor : Component, iAdModule
{
    /// <summary>The longest back-off is 2 to this power seconds.</summary>
    public const int MaxBackoffExponent = LoadRetryBackoff.MaxExponent;

    /// <summary>This adapter's version: the version of the SDK it is written against, then its own revision.</summary>
    public const string AdapterVersion = DesktopMaxSdk.Version + ".0";

    public string currentModule = "AppLovinVantor";
    public AdSource moduleId = AdSource.AppLovin;
    public TarvikAdHandlers? adHandler;
    public string bannerAdUnitId = "";
    public string interstitialAdUnitId = "";
    public string rewardAdUnitId = "";
    /// <summary>
    /// Interstitial load failures in a row, from which the retry delay is computed; a successful
    /// load sets it back to 0. rewardAttempt does the same for rewarded ads.
    /// </summary>
    public int intAttempt;
    public int rewardAttempt;
    public Color backgroundColor = new(0f, 0f, 0f, 0.5f);
    /// <summary>
    /// True from a show request until the ad is shown or the request is hidden. While true it turns
    /// further requests away; once cleared, it keeps the waiting coroutine from showing an ad.
    /// showReward follows the same rule.
    /// </summary>
    public bool showInterstital;
    public bool showReward;

    private DesktopMaxSdk? sdk;

    /// <summary>The SDK this adapter talks to, null before it first asked for one; reading it creates none.</summary>
    public DesktopMaxSdk? CurrentSdk => sdk is { IsDestroyed: false } ? sdk : null;

    /// <summary>
    /// A null or destroyed SDK is looked up again for the scene and cached, so each use goes
    /// through this property and not the field.
    /// </summary>
    private DesktopMaxSdk Sdk => sdk is { IsDestroyed: false } ? sdk : sdk = DesktopMaxSdk.For(Scene);

    /// <summary>
    /// Event reports throw here before initialisation, whereas the load methods use adHandler
    /// directly and merely skip their report when it is null.
    /// </summary>
    private TarvikAdHandlers Handlers => adHandler ?? throw new InvalidOperationException(currentModule + " has not been initialised.");

    /// <summary>The wait before the reload that follows the <paramref name="attempt"/>-th consecutive failure.</summary>
    public static float RetryDelaySeconds(int attempt) => LoadRetryBackoff.DelaySeconds(attempt);

    public void InitilizeModule(TarvikAdHandlers AD_HANDLER, string SDK_KEY, string BANNER_ID, string INT_ID, string REWARD_ID)
    {
        adHandler = AD_HANDLER;
        // MAX needs its key before it is initialised, so these two calls keep this order.
        Sdk.SetSdkKey(SDK_KEY);
        Sdk.InitializeSdk();
        // A null id becomes empty, the value the rest of the class tests for a type that is not
        // configured. The ids are stored before the subscription below because its handler reads
        // them.
        bannerAdUnitId = BANNER_ID ?? "";
        interstitialAdUnitId = INT_ID ?? "";
        rewardAdUnitId = REWARD_ID ?? "";
        Sdk.Callbacks.OnSdkInitializedEvent += HandleSdkInitialized;
    }

    public void HandleSdkInitialized()
    {
        // A type with an empty id gets no callbacks and no load: with only a rewarded id set, just
        // InitializeRewardedAds runs.
        if (bannerAdUnitId != "")
            InitializeBannerAds();
        if (interstitialAdUnitId != "")
            InitializeInterstitialAds();
        if (rewardAdUnitId != "")
            InitializeRewardedAds();
    }

    public void InitializeBannerAds()
    {
        // Reported as a load because creating the banner is its only request here; no separate
        // load call follows.
        adHandler?.LoadRequested(moduleId, AdType.Banner);
        Sdk.CreateBanner(bannerAdUnitId, DesktopMaxBannerPosition.BottomCenter);
        Sdk.SetBannerBackgroundColor(bannerAdUnitId, backgroundColor);
        var callbacks = Sdk.Callbacks;
        callbacks.OnBannerAdLoadedEvent += OnBannerAdLoadedEvent;
        callbacks.OnBannerAdExpandedEvent += OnBannerAdExpandedEvent;
        callbacks.OnBannerAdClickedEvent += OnBannerAdClickedEvent;
    }

    public void InitializeInterstitialAds()
    {
        var callbacks = Sdk.Callbacks;
        callbacks.OnInterstitialLoadedEvent += OnInterstitialLoadedEvent;
        callbacks.OnInterstitialLoadFailedEvent += OnInterstitialFailedEvent;
        callbacks.OnInterstitialHiddenEvent += OnInterstitialDismissedEvent;
        callbacks.OnInterstitialAdFailedToDisplayEvent += InterstitialFailedToDisplayEvent;
        callbacks.OnInterstitialClickedEvent += OnInterstitialClickedEvent;
        // Loading comes after the callbacks are attached, so the first result already has its
        // listeners.
        LoadInterstitial();
    }

    public void InitializeRewardedAds()
    {
        var callbacks = Sdk.Callbacks;
        callbacks.OnRewardedAdLoadedEvent += OnRewardedAdLoadedEvent;
        callbacks.OnRewardedAdLoadFailedEvent += OnRewardedAdFailedEvent;
        callbacks.OnRewardedAdFailedToDisplayEvent += OnRewardedAdFailedToDisplayEvent;
        callbacks.OnRewardedAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        callbacks.OnRewardedAdClickedEvent += OnRewardedAdClickedEvent;
        callbacks.OnRewardedAdHiddenEvent += OnRewardedAdDismissedEvent;
        callbacks.OnRewardedAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    public void LoadInterstitial()
    {
        adHandler?.LoadRequested(moduleId, AdType.Interstitial);
        Sdk.LoadInterstitial(interstitialAdUnitId);
    }

    public void LoadRewardedAd()
    {
        adHandler?.LoadRequested(moduleId, AdType.Reward);
        Sdk.LoadRewardedAd(rewardAdUnitId);
    }

    public void ShowBannerAd()
    {
        if (bannerAdUnitId == "")
            throw new InvalidOperationException(currentModule + NetworkAdTexts.NoBannerId);
        Sdk.ShowBanner(bannerAdUnitId);
    }

    public void HideBannerAd() => Sdk.HideBanner(bannerAdUnitId);

    /// <summary>The banner is made once at set-up, so destroying it only hides it; a later show brings it back.</summary>
    public void DestroyBannerAd() => Sdk.HideBanner(bannerAdUnitId);

    public void ShowInterstitialAd()
    {
        if (interstitialAdUnitId == "")
            throw new InvalidOperationException(currentModule + NetworkAdTexts.NoInterstitialId);
        if (showInterstital)
            return;
        showInterstital = true;
        StartCoroutine(LoadAppLovinInterstital());
    }

    /// <summary>
    /// Polls once a frame without a time limit and requests no load itself: it relies on the loads
    /// started at set-up, after a close or by a retry. After a hide it goes on waiting and ends at
    /// the next ready ad, without showing it if the flag is still clear.
    /// </summary>
    public IEnumerator LoadAppLovinInterstital()
    {
        while (true)
        {
            if (Sdk.IsInterstitialReady(interstitialAdUnitId))
            {
                ShowAppLovinInterstital();
                yield break;
            }
            yield return null;
        }
    }

    public void ShowAppLovinInterstital()
    {
        if (!showInterstital)
            return;
        // Reported from here because no displayed callback is attached for interstitials; rewarded
        // ads report theirs from OnRewardedAdDisplayedEvent.
        Handlers.OnInterstitialShown(moduleId);
        Sdk.ShowInterstitial(interstitialAdUnitId);
        showInterstital = false;
    }

    /// <summary>
    /// Cancels a pending show only. The SDK is not called, so a loaded interstitial stays available
    /// for the next request.
    /// </summary>
    public void HideInterstitial() => showInterstital = false;

    public void ShowRewardVideo()
    {
        if (rewardAdUnitId == "")
            throw new InvalidOperationException(currentModule + NetworkAdTexts.NoRewardId);
        if (showReward)
            return;
        showReward = true;
        StartCoroutine(LoadAppLovinReward());
    }

    public IEnumerator LoadAppLovinReward()
    {
        while (true)
        {
            if (Sdk.IsRewardedAdReady(rewardAdUnitId))
            {
                ShowAppLovinReward();
                yield break;
            }
            yield return null;
        }
    }

    public void ShowAppLovinReward()
    {
        if (!showReward)
            return;
        Sdk.ShowRewardedAd(rewardAdUnitId);
        showReward = false;
    }

    public void HideRewardVideo() => showReward = false;

    public void OnBannerAdLoadedEvent(string adUnitId) => Handlers.OnBannerLoaded(moduleId);

    /// <summary>
    /// An expanded banner is reported as the click, and the SDK's own click event as leaving the
    /// app.
    /// </summary>
    public void OnBannerAdExpandedEvent(string adUnitId) => Handlers.OnBannerClicked(moduleId);

    public void OnBannerAdClickedEvent(string adUnitId) => Handlers.OnBannerLeavingApp(moduleId);

    public void OnInterstitialLoadedEvent(string adUnitId)
    {
        intAttempt = 0;
        Handlers.OnInterstitialLoaded(moduleId);
    }

    public void OnInterstitialFailedEvent(string adUnitId, int errorCode)
    {
        // Counted before the delay is computed: the first failure gives attempt 1 and a 2 second
        // wait, the third gives attempt 3 and 8 seconds.
        intAttempt++;
        Invoke(nameof(LoadInterstitial), RetryDelaySeconds(intAttempt));
        Handlers.OnInterstitialFailedToLoad(moduleId);
        // The report carries no text for this failure; the debugger still shows the SDK's code.
        Handlers.LoadMessage(moduleId, AdType.Interstitial, ErrorCodeText(errorCode));
    }

    public void OnInterstitialDismissedEvent(string adUnitId)
    {
        Handlers.OnInterstitialClosed(moduleId);
        LoadInterstitial();
    }

    /// <summary>
    /// Loads a replacement at once, with no back-off, and leaves intAttempt unchanged.
    /// </summary>
    public void InterstitialFailedToDisplayEvent(string adUnitId, int errorCode) => LoadInterstitial();

    public void OnInterstitialClickedEvent(string adUnitId)
    {
        Handlers.OnInterstitialClicked(moduleId);
        Handlers.OnInterstitialLeavingApp(moduleId);
    }

    public void OnRewardedAdLoadedEvent(string adUnitId)
    {
        rewardAttempt = 0;
        Handlers.OnRewardLoaded(moduleId);
    }

    public void OnRewardedAdFailedEvent(string adUnitId, int errorCode)
    {
        rewardAttempt++;
        Invoke(nameof(LoadRewardedAd), RetryDelaySeconds(rewardAttempt));
        Handlers.OnRewardFailedToLoad(moduleId, ErrorCodeText(errorCode));
    }

    public void OnRewardedAdFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        LoadRewardedAd();
        // ShowBannerAd throws on an empty id, which would keep the failure report below from being
        // sent.
        if (bannerAdUnitId != "")
            ShowBannerAd();
        Handlers.OnRewardFailedToShow(moduleId, ErrorCodeText(errorCode));
    }

    public void OnRewardedAdDisplayedEvent(string adUnitId) => Handlers.OnRewardShown(moduleId);

    public void OnRewardedAdClickedEvent(string adUnitId) => Handlers.OnRewardClicked(moduleId);

    public void OnRewardedAdDismissedEvent(string adUnitId)
    {
        // The next load is requested before the close is reported, so a listener that asks for
        // another rewarded ad straight away waits on a load already requested.
        LoadRewardedAd();
        Handlers.OnRewardClosed(moduleId);
    }

    public void OnRewardedAdReceivedRewardEvent(string adUnitId, DesktopMaxReward reward) =>
        Handlers.OnRewardGiveReward(moduleId, reward.Label, reward.Amount);

    /// <summary>
    /// The invariant culture keeps the text the same on every device: 204 gives "Error Code 204".
    /// </summary>
    private static string ErrorCodeText(int errorCode) => "Error Code " + errorCode.ToString(CultureInfo.InvariantCulture);
}
