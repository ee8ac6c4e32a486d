/*
 * Starts the ad manager with both adapters on the rig's desktop SDKs, then forces one ad through
 * each: an AdMob banner first, an AppLovin interstitial second. The order matters, because the
 * interstitial has to hide the banner already on screen and bring it back on closing. Each wait
 * runs the host until its condition holds or a limit is reached, since the ads do not appear
 * within the call that asks for them.
 */
using Ads.Networks.AdMob;
using Ads.Networks.AppLovin;
using Ads.Networks.DesktopSdks.AppLovin;
using TarvikDatabaseIds;

namespace Ads.Tests.Networks;

/// <summary>The ad manager builds both adapters by their ids and serves forced network ads through them.</summary>
public sealed class MediatedNetworkAdsTests
{
    [Fact]
    public async Task The_manager_builds_both_adapters_and_serves_a_forced_banner_and_interstitial_through_them()
    {
        await using var rig = await AdapterRig.StartAsync(buildModules: true);
        Assert.True(rig.Host.RunUntil(() => rig.Ads.ads.adsReady, 2_000), "the manager's start-up should finish");
        var shared = rig.Scene.Find("AdMobVantorModule")!;
        var adMob = shared.GetComponent<AdMobVantor>()!;
        var appLovin = shared.GetComponent<AppLovinVantor>()!;
        Assert.True(rig.Ads.CheckIfSourceEnabled(AdSource.AdMob));
        Assert.True(rig.Ads.CheckIfSourceEnabled(AdSource.AppLovin));
        // Each SDK is initialised exactly once, although both adapters sit on the same scene
        // object.
        Assert.Equal(1, rig.AdMobSdk.InitializeCalls);
        Assert.Equal(1, rig.MaxSdk.InitializeCalls);

        rig.Ads.ToggleAdVender(AdSource.AdMob);
        rig.Ads.ShowBanner();
        Assert.True(rig.Host.RunUntil(() => adMob.adMobBannerView is { IsVisible: true }, 200), "the forced AdMob banner should show");

        rig.Ads.ToggleAdVender(AdSource.AppLovin);
        rig.Ads.ShowInterstitial();
        var unit = rig.MaxSdk.GetUnit(DesktopMaxAdFormat.Interstitial, appLovin.interstitialAdUnitId)!;
        Assert.True(rig.Host.RunUntil(() => unit.State == DesktopMaxAdState.Showing, 200), "the forced AppLovin interstitial should show");
        // The handlers hid the banner before the interstitial went up.
        Assert.False(adMob.adMobBannerView!.IsVisible);
        // Hits the centre of a close button placed at 380, 876 and sized 140 by 64: 380 + 70 = 450
        // and 876 + 32 = 908.
        rig.Host.Tap(450f, 908f);
        Assert.True(rig.Host.RunUntil(() => rig.Heard.Contains("interstitial closed"), 50));
        // Closing brings the banner back.
        Assert.True(rig.Host.RunUntil(() => adMob.adMobBannerView.IsVisible, 50));
    }
}
