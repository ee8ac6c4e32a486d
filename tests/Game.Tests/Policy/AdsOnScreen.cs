using Engine.Core;
using Ads.Networks.AdMob;
using Ads.Networks.AppLovin;
using Ads.Networks.DesktopSdks.AppLovin;
using Ads.Views;

namespace Game.Tests.Policy;

/// <summary>What of the ad system a player sees: banners of the three sources, and the full-screen ads' close controls.</summary>
public static class AdsOnScreen
{
    /// <summary>The banner on screen, by source, or null when none is.</summary>
    public static string? Banner(Scene scene)
    {
        var components = scene.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is TarvikBanner house && house.GameObject is { ActiveInHierarchy: true, IsDestroyed: false, IsDestroyPending: false })
                return "house banner " + house.bannerAd?.Ad_Id;
        }
        if (scene.FindComponent<AdMobVantor>()?.adMobBannerView is { IsVisible: true })
            return "AdMob banner";
        if (scene.FindComponent<AppLovinVantor>() is { } appLovin
            && scene.FindComponent<DesktopMaxSdk>()?.GetBanner(appLovin.bannerAdUnitId) is { IsVisible: true })
            return "AppLovin banner";
        return null;
    }

    /// <summary>Closes the interstitial on screen, of any source, as its close control does; false when none shows.</summary>
    public static bool CloseInterstitial(Scene scene)
    {
        // A house view has its close control once it has built its elements under its own object.
        var house = scene.FindComponent<TarvikInterstitials>();
        if (house is { Transform.ChildCount: > 0 })
        {
            house.CloseAd();
            return true;
        }
        var adMob = scene.FindComponent<AdMobVantor>()?.adMobInterstitial?.Drawn;
        if (adMob is not null)
        {
            adMob.Close.Click();
            return true;
        }
        var appLovin = scene.FindComponent<AppLovinVantor>();
        var unit = appLovin is null ? null : scene.FindComponent<DesktopMaxSdk>()?.GetUnit(DesktopMaxAdFormat.Interstitial, appLovin.interstitialAdUnitId);
        if (unit?.Drawn is { } drawn)
        {
            drawn.Close.Click();
            return true;
        }
        return false;
    }
}
