/*
 * Turns an ad module's own fields into one ModuleStatus for one ad type. The public Read picks a
 * private overload by the module's kind: the house module is read directly, the two network
 * modules through their vantorModule, and anything else, null included, gives Unknown. Each
 * overload then branches on the ad type. The helpers treat destroyed objects as absent and look up
 * when a scheduled load is due. Nothing is stored between calls, so each result is a snapshot of
 * that moment.
 */
using Ads.House;
using Ads.Mediation;
using Ads.Networks.AdMob;
using Ads.Networks.AppLovin;
using Ads.Networks.DesktopSdks.AppLovin;
using Engine.Core;
using TarvikDatabaseIds;

namespace Ads.Debugger;

/// <summary>Reads a module's state for one ad type from the module's own fields; it changes nothing and creates nothing.</summary>
internal static class ModuleStatusReader
{
    /// <summary>What <paramref name="module"/> is doing with <paramref name="type"/>; unknown for a module of another kind.</summary>
    public static ModuleStatus Read(iAdModule? module, AdType type) => module switch
    {
        TarvikAdModule house => Read(house, type),
        AdMobAdModule adMob => Read(adMob.vantorModule, type),
        AppLovinModule appLovin => Read(appLovin.vantorModule, type),
        _ => ModuleStatus.Unknown,
    };

    /// <summary>
    /// House ads leave Failures and RetryAt at their defaults, 0 and null; Cached is filled only
    /// here, with 0 when no list is held.
    /// </summary>
    private static ModuleStatus Read(TarvikAdModule house, AdType type)
    {
        switch (type)
        {
            case AdType.Banner:
            {
                // A hidden banner keeps its object but is inactive, so it reads as loaded and not
                // showing.
                var view = Live(house.currentBannerObject);
                return new ModuleStatus(Known: true,
                    Loaded: house.currentTarvikBanner is not null || view is not null,
                    Showing: view is { ActiveInHierarchy: true },
                    Cached: house.localBanners?.Count ?? 0);
            }
            case AdType.Interstitial:
            {
                // A show moves the prepared ad into a view and empties the prepared field, so a
                // live view must count as loaded too. Example: a show requested with nothing
                // prepared gives Waiting true and Loaded false; once the view exists, Showing and
                // Loaded are true and Waiting is false.
                bool showing = Live(house.currentInterstitialObject) is not null;
                return new ModuleStatus(Known: true,
                    Loaded: house.currentTarvikInterstitial is not null || showing,
                    Showing: showing,
                    Waiting: house.shownInterstitial && !showing,
                    Cached: house.localInterstitials?.Count ?? 0);
            }
            default:
                return ModuleStatus.NotOffered;
        }
    }

    private static ModuleStatus Read(AdMobVantor vantor, AdType type)
    {
        switch (type)
        {
            case AdType.Banner:
            {
                if (vantor.bannerAdmobUnitId == "")
                    return ModuleStatus.NotOffered;
                // A destroyed view is dropped first, so its flags are never read and the banner
                // reports neither loaded nor showing.
                var view = vantor.adMobBannerView is { IsDestroyed: false } live ? live : null;
                return new ModuleStatus(Known: true, Loaded: view is { IsLoaded: true }, Showing: view is { IsVisible: true });
            }
            case AdType.Interstitial:
            {
                if (vantor.interstitialAdmobUnitId == "")
                    return ModuleStatus.NotOffered;
                var ad = vantor.adMobInterstitial;
                return new ModuleStatus(Known: true, Loaded: ad is not null && ad.IsLoaded(), Showing: ad is { IsShowing: true }, Waiting: vantor.showInterstital,
                    Failures: vantor.InterstitialLoadFailures, RetryAt: Due(vantor, nameof(AdMobVantor.RequestAdMobInterstitial)));
            }
            // Every type other than banner and interstitial is answered from the reward fields.
            default:
            {
                if (vantor.rewardAdmobUnitId == "")
                    return ModuleStatus.NotOffered;
                var ad = vantor.adMobRewardedAd;
                return new ModuleStatus(Known: true, Loaded: ad is not null && ad.IsLoaded(), Showing: ad is { IsShowing: true }, Waiting: vantor.showReward,
                    Failures: vantor.RewardLoadFailures, RetryAt: Due(vantor, nameof(AdMobVantor.RequestAdMobRewardAd)));
            }
        }
    }

    private static ModuleStatus Read(AppLovinVantor vantor, AdType type)
    {
        // May be null; the lookups below then give null, and Loaded and Showing come out false
        // while the other fields are still filled.
        var sdk = vantor.CurrentSdk;
        switch (type)
        {
            case AdType.Banner:
            {
                if (vantor.bannerAdUnitId == "")
                    return ModuleStatus.NotOffered;
                var banner = sdk?.GetBanner(vantor.bannerAdUnitId);
                return new ModuleStatus(Known: true, Loaded: banner is { IsLoaded: true }, Showing: banner is { IsVisible: true });
            }
            case AdType.Interstitial:
                return FullScreen(vantor, sdk, DesktopMaxAdFormat.Interstitial, vantor.interstitialAdUnitId, vantor.showInterstital, vantor.intAttempt, nameof(AppLovinVantor.LoadInterstitial));
            default:
                return FullScreen(vantor, sdk, DesktopMaxAdFormat.Rewarded, vantor.rewardAdUnitId, vantor.showReward, vantor.rewardAttempt, nameof(AppLovinVantor.LoadRewardedAd));
        }
    }

    /// <summary>
    /// The caller passes the wait flag, failure count and load method of its format, because the
    /// vantor keeps them in separate fields for each.
    /// </summary>
    private static ModuleStatus FullScreen(AppLovinVantor vantor, DesktopMaxSdk? sdk, DesktopMaxAdFormat format, string unitId, bool waiting, int failures, string reload)
    {
        if (unitId == "")
            return ModuleStatus.NotOffered;
        var unit = sdk?.GetUnit(format, unitId);
        // Loaded follows the unit's state and Showing its Drawn value, so the two are judged
        // independently.
        return new ModuleStatus(Known: true, Loaded: unit is { State: DesktopMaxAdState.Ready }, Showing: unit?.Drawn is not null, Waiting: waiting,
            Failures: failures, RetryAt: Due(vantor, reload));
    }

    /// <summary>
    /// The due time is found by the name of the load method, hence the nameof arguments: the name
    /// must match the one the load was scheduled under. A destroyed component is not asked.
    /// </summary>
    private static double? Due(Component component, string method) =>
        !component.IsDestroyed && component.TryGetInvokeDue(method, out double due) ? due : null;

    /// <summary>
    /// An object whose destruction is pending already counts as gone, the same test the house
    /// module applies to its views.
    /// </summary>
    private static GameObject? Live(GameObject? target) => target is { IsDestroyed: false, IsDestroyPending: false } ? target : null;
}
