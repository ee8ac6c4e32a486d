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
    public Device currentDevice;

    internal TarvikAdManager ads;

    public readonly AdEvent OnBannerShown = new();
    public readonly AdEvent OnBannerLoaded = new();
    public readonly AdEvent OnBannerFailedToLoad = new();
    public readonly AdEvent OnBannerClicked = new();
    public readonly AdEvent OnBannerClosed = new();
    public readonly AdEvent OnBannerLeavingApp = new();
    public readonly AdEvent OnInterstitialLoaded = new();
    public readonly AdEvent OnInterstitialShown = new();
    public readonly AdEvent OnInterstitialFailedToLoad = new();
    public readonly AdEvent OnInterstitialClicked = new();
    public readonly AdEvent OnInterstitialClosed = new();
    public readonly AdEvent OnInterstitialLeavingApp = new();
    public readonly AdEvent OnRewardLoaded = new();
    public readonly AdEvent OnRewardShown = new();
    public readonly AdEvent OnRewardFailedToLoad = new();
    public readonly AdEvent OnRewardFailedToShow = new();
    public readonly RewardEvent OnRewardGiveReward = new();
    public readonly AdEvent OnRewardClosed = new();

    /// <summary>Builds the ad system on <paramref name="MONOTHREAD"/>, for the store that installed this app.</summary>
    public TarvikAds(Component MONOTHREAD)
        : this(MONOTHREAD, InstallerPackage.Name())
    {
    }

    /// <summary>Builds the ad system as if the package <paramref name="INSTALLER"/> (null: none) had installed this app.</summary>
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

    public void ShowBanner() => ads.ShowBanner();

    public void HideBanner() => ads.HideBanner();

    public void DestroyBanner() => ads.DestroyBanner();

    public void ShowInterstitial() => ads.ShowInterstitial();

    public void HideInterstitial() => ads.HideInterstitial();

    public void ShowRewardVideo() => ads.ShowRewardVideo();

    public void HideRewardVideo() => ads.HideRewardVideo();

    /// <summary>The manager's close step, then the close event (whose first listener runs the step once more).</summary>
    public void OnInterstitialAdClose()
    {
        ads.OnInterstitialAdClose();
        OnInterstitialClosed.Invoke();
    }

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
