using Ads.Debugger;
using Ads.Networks.DesktopSdks.AdMob;
using Ads.Networks.DesktopSdks.AppLovin;
using Ads.Test;
using Ads.Tests.Mediation;
using Engine.Core;
using Engine.Rendering;
using TarvikDatabaseIds;

namespace Ads.Tests.Debugger;

/// <summary>
/// In the ad test scene, with the reference ad server and the desktop test SDKs: while the overlay
/// shows, 1, 2 and 3 force house ads, AdMob and AppLovin through the mediation's own switch, 0
/// releases it, and the scene's background follows.
/// </summary>
public sealed class ForceKeysTests
{
    private static void Press(AdTestSceneRig rig, string key)
    {
        rig.Host.HoldKey(key);
        rig.Frames(3); // held over several frames, it still acts once
        rig.Host.ReleaseKey(key);
        rig.Frames();
    }

    [Fact]
    public async Task Number_keys_force_the_source_that_serves_the_next_ad_and_zero_releases_it()
    {
        await using var server = new SceneAdServer();
        await server.StartAsync();
        var rig = new AdTestSceneRig(server.DataFolder, server.UseHouseSettings);
        DesktopMobileAds.For(rig.Scene, _ => null);
        DesktopMaxSdk.For(rig.Scene, _ => null);
        rig.Frames();
        var sample = rig.Scene.Find("SampleAdManager")!.GetComponent<SampleAdManager>()!;
        var debugger = sample.GetComponent<MediationDebugger>()!;
        var manager = sample.Ads!.ads;
        server.DeadProbes(manager);
        var camera = rig.Scene.Find(SampleAdManager.CameraName)!.GetComponent<Camera>()!;
        Assert.True(rig.Host.RunUntil(() => manager.adsReady && manager.CheckIfAdsEnabled("AdMob") && manager.CheckIfAdsEnabled("AppLovin")), "start-up should make the modules");

        Press(rig, "2");
        Assert.Equal(AdSource.AdMob, manager.forceSource);
        Assert.Equal(SampleAdManager.AdMobColor, camera.BackgroundColor);
        Assert.Contains("forced: AdMob", OverlayText.LinesOf(debugger, DebuggerSection.Server)[1]);
        sample.ShowBanner();
        Assert.True(rig.Host.RunUntil(() => manager.currentShownBanner == "AdMob"), "the forced AdMob should serve the banner");

        // Another source's key moves the force there (the mediation's switch would release on the same source).
        Press(rig, "3");
        Press(rig, "3");
        Assert.Equal(AdSource.AppLovin, manager.forceSource);
        Assert.Equal(SampleAdManager.AppLovinColor, camera.BackgroundColor);
        sample.CloseBanner();
        sample.ShowBanner();
        Assert.True(rig.Host.RunUntil(() => manager.currentShownBanner == "AppLovin"), "the forced AppLovin should serve the next banner");

        Press(rig, "0");
        Assert.Equal(AdSource.none, manager.forceSource);
        Assert.Equal(AdTestScene.Background, camera.BackgroundColor);
        Assert.Contains("forced: none", OverlayText.LinesOf(debugger, DebuggerSection.Server)[1]);

        // Hidden, the overlay leaves the number keys to the game.
        Press(rig, MediationDebugger.ToggleKey);
        Assert.False(debugger.Visible);
        Press(rig, "1");
        Assert.Equal(AdSource.none, manager.forceSource);
        Press(rig, MediationDebugger.ToggleKey);
        Assert.True(debugger.Visible);
        Press(rig, "1");
        Assert.Equal(AdSource.TarvikAds, manager.forceSource);
        Assert.Equal(SampleAdManager.TarvikAdsColor, camera.BackgroundColor);
    }
}
