using Ads.Debugger;
using Ads.Networks.DesktopSdks.AdMob;
using Engine.Core;
using TarvikDatabaseIds;

namespace Ads.Mediation;

/// <summary>
/// The one object through which a game uses the ad system. Building it builds the whole system:
/// the device, the event handlers and the manager, whose close steps become the first listeners
/// of the two close events, so the banner is back before the game hears a close. It also puts
/// a <see cref="MediationDebugger"/> on the object it runs on.
/// </summary>
public sealed class TarvikAds
{
    /// <summary>The store build the ad system runs as: <see cref="Device.Amazon"/> when the Amazon app store installed the app, else <see cref="Device.Google"/>.</summary>
    public Device currentDevice;

    // The manager, owned by the facade; a game goes through the facade's own operations and events.
    internal TarvikAdManager ads;

    /// <summary>Raised when a banner is shown (no module of this system raises it today).</summary>
    public readonly AdEvent OnBannerShown = new();

    /// <summary>Raised when a banner has loaded.</summary>
    public readonly AdEvent OnBannerLoaded = new();

    /// <summary>Raised when a banner failed to load.</summary>
    public readonly AdEvent OnBannerFailedToLoad = new();

    /// <summary>Raised when a banner was clicked.</summary>
    public readonly AdEvent OnBannerClicked = new();

    /// <summary>Raised when a banner was closed.</summary>
    public readonly AdEvent OnBannerClosed = new();

    /// <summary>Raised when a banner click leaves the app.</summary>
    public readonly AdEvent OnBannerLeavingApp = new();

    /// <summary>Raised when an interstitial has loaded.</summary>
    public readonly AdEvent OnInterstitialLoaded = new();

    /// <summary>Raised when an interstitial is about to show, or shows.</summary>
    public readonly AdEvent OnInterstitialShown = new();

    /// <summary>Raised when an interstitial failed to load.</summary>
    public readonly AdEvent OnInterstitialFailedToLoad = new();

    /// <summary>Raised when an interstitial was clicked.</summary>
    public readonly AdEvent OnInterstitialClicked = new();

    /// <summary>Raised when an interstitial closed, or none could be shown; the banner is back by the time a game listener hears it.</summary>
    public readonly AdEvent OnInterstitialClosed = new();

    /// <summary>Raised when an interstitial click leaves the app.</summary>
    public readonly AdEvent OnInterstitialLeavingApp = new();

    /// <summary>Raised when a rewarded ad has loaded.</summary>
    public readonly AdEvent OnRewardLoaded = new();

    /// <summary>Raised when a rewarded ad shows.</summary>
    public readonly AdEvent OnRewardShown = new();

    /// <summary>Raised when a rewarded ad failed to load.</summary>
    public readonly AdEvent OnRewardFailedToLoad = new();

    /// <summary>Raised when a rewarded ad failed to show.</summary>
    public readonly AdEvent OnRewardFailedToShow = new();

    /// <summary>Raised when the player earned the reward of a rewarded ad, with the reward's name and amount.</summary>
    public readonly RewardEvent OnRewardGiveReward = new();

    /// <summary>Raised when a rewarded ad closed, or none could be shown.</summary>
    public readonly AdEvent OnRewardClosed = new();

    /// <summary>Builds the ad system on <paramref name="MONOTHREAD"/>, for the store that installed this app.</summary>
    public TarvikAds(Component MONOTHREAD)
        : this(MONOTHREAD, InstallerPackage.Name())
    {
    }

    /// <summary>Builds the ad system as if the package <paramref name="INSTALLER"/> (null: none) had installed this app; <see cref="InstallerPackage.AmazonAppStore"/> makes it the Amazon build.</summary>
    public TarvikAds(Component MONOTHREAD, string? INSTALLER)
    {
        ArgumentNullException.ThrowIfNull(MONOTHREAD);
        currentDevice = Device.Google;
        if (INSTALLER == InstallerPackage.AmazonAppStore)
            currentDevice = Device.Amazon;
        var handlers = new TarvikAdHandlers(this, MONOTHREAD, currentDevice);
        ads = new TarvikAdManager(MONOTHREAD, currentDevice, handlers);
        OnInterstitialClosed.AddListener(ads.OnInterstitialAdClose);
        OnRewardClosed.AddListener(ads.OnRewardAdClose);
        // Every scene with a facade can show what its mediation does (F9), without code of its own.
        MediationDebugger.AttachTo(MONOTHREAD, this);
    }

    /// <summary>Shows the banner, or first chooses its source and loads it when there is none yet; a second call while it is being chosen does nothing.</summary>
    public void ShowBanner() => ads.ShowBanner();

    /// <summary>Hides the banner; its source stays, so <see cref="ShowBanner"/> brings the same banner back.</summary>
    public void HideBanner() => ads.HideBanner();

    /// <summary>Removes the banner (or cancels its choice), so the next <see cref="ShowBanner"/> chooses a source afresh.</summary>
    public void DestroyBanner() => ads.DestroyBanner();

    /// <summary>Shows a full-screen interstitial, choosing its source first; <see cref="OnInterstitialClosed"/> follows when it closes or none could be shown.</summary>
    public void ShowInterstitial() => ads.ShowInterstitial();

    /// <summary>Hides the interstitial (or cancels its choice) and runs its close step, so the banner comes back.</summary>
    public void HideInterstitial() => ads.HideInterstitial();

    /// <summary>Shows a rewarded ad, choosing its source first; <see cref="OnRewardGiveReward"/> tells when the reward is earned.</summary>
    public void ShowRewardVideo() => ads.ShowRewardVideo();

    /// <summary>Hides the rewarded ad (or cancels its choice) and runs its close step, so the banner comes back.</summary>
    public void HideRewardVideo() => ads.HideRewardVideo();

    /// <summary>The manager's close step, then the close event (whose first listener runs the step once more).</summary>
    public void OnInterstitialAdClose()
    {
        ads.OnInterstitialAdClose();
        OnInterstitialClosed.Invoke();
    }

    /// <summary>The manager's close step for a rewarded ad, then the close event (whose first listener runs the step once more).</summary>
    public void OnRewardAdClose()
    {
        ads.OnRewardAdClose();
        OnRewardClosed.Invoke();
    }

    /// <summary>Forces <paramref name="AD_SOURCE"/> for every following ad, or releases it when it is forced already.</summary>
    public void ToggleAdVender(AdSource AD_SOURCE) => ads.ToggleAd(AD_SOURCE);

    /// <summary>
    /// The height in pixels, from the bottom edge of a screen of <paramref name="dpi"/> dots per inch,
    /// that a banner of any source can take: the networks' banners are 50 pixels tall; a house banner
    /// with its close icon is at most half an inch tall (for pictures at least 100 pixels high, as the
    /// catalogue's banners are). A game keeps its own things out of that strip while a banner may show.
    /// </summary>
    public static float BannerHeightPixels(float dpi) => MathF.Max(DesktopAdSize.Banner.Height, dpi * 0.5f);

    /// <summary>Whether the source's module has been created; <see cref="AdSource.none"/> never is.</summary>
    public bool CheckIfSourceEnabled(AdSource AD_SOURCE) => ads.CheckIfAdsEnabled(ModuleIds.Of(AD_SOURCE));
}
