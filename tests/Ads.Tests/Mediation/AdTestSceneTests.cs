/*
 * Drives the ad test scene on a headless host against a reference ad server and checks its source
 * toggles, background colours and buttons. A test opens the scene, runs one frame so that the
 * sample manager has its facade, and swaps in recording modules whose journal shows which ad
 * requests got through. xUnit builds a new instance for each case, so server, data folder and
 * journal start fresh. The server must be running before a scene is opened, because the house
 * settings carry its address.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Ads.Mediation;
using Ads.Test;
using TarvikDatabaseIds;

namespace Ads.Tests.Mediation;

public sealed class AdTestSceneTests : IAsyncLifetime
{
    private readonly SceneAdServer server = new();

    public Task InitializeAsync() => server.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// House settings are registered first and the test's own after them, both before the scene
    /// loads.
    /// </summary>
    private AdTestSceneRig Open(Action<EngineContext>? settings = null) =>
        new(server.DataFolder, context =>
        {
            server.UseHouseSettings(context);
            settings?.Invoke(context);
        });

    private static SampleAdManager Sample(AdTestSceneRig rig) => rig.Scene.Find("SampleAdManager")!.GetComponent<SampleAdManager>()!;

    private static Camera Camera(AdTestSceneRig rig) => rig.Scene.Find("Main Camera")!.GetComponent<Camera>()!;

    private static bool Pressable(AdTestSceneRig rig, string toggle) => rig.Scene.Find(toggle)!.GetComponent<Button>()!.Interactable;

    /// <summary>Runs the start step, then hands the manager recording modules before its start-up ends.</summary>
    private TarvikAds Start(AdTestSceneRig rig)
    {
        // The facade is taken from the sample manager only after this frame, and the wiring must
        // follow at once, while the manager has yet to make its modules.
        rig.Frames();
        var ads = Sample(rig).Ads!;
        server.Wire(ads.ads);
        return ads;
    }

    /// <summary>
    /// Each row holds the presses, the source forced at the end and the colour. With AdMob,
    /// AppLovin, AppLovin the background goes red, orange, then back to the default: undoing
    /// AppLovin clears the forcing and does not return to AdMob.
    /// </summary>
    public static TheoryData<string[], AdSource, string> Presses => new()
    {
        { new[] { "TarvikAds" }, AdSource.TarvikAds, "blue" },
        { new[] { "AdMob", "AppLovin" }, AdSource.AppLovin, "orange" },
        { new[] { "AdMob", "AppLovin", "AppLovin" }, AdSource.none, "default" },
        { new[] { "AdMob", "AppLovin", "AdMob" }, AdSource.AdMob, "red" },
        { new[] { "TarvikAds", "TarvikAds" }, AdSource.none, "default" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_toggle_forces_its_source_and_colours_the_background_and_a_second_press_undoes_both(string[] presses, AdSource forced, string colour)
    {
        var rig = Open();
        var ads = Start(rig);
        var sample = Sample(rig);

        foreach (var press in presses)
        {
            Action toggle = press switch
            {
                "TarvikAds" => sample.ToggleTarvikAds,
                "AdMob" => sample.ToggleAdMobAds,
                _ => sample.ToggleAppLovinAds,
            };
            toggle();
        }

        var expected = colour switch
        {
            "blue" => new Color(0f, 0f, 1f, 1f),
            "red" => new Color(1f, 0f, 0f, 1f),
            "orange" => new Color(1f, 0.5f, 0f, 1f),
            _ => AdTestScene.Background,
        };
        Assert.Equal(forced, ads.ads.forceSource);
        Assert.Equal(expected, Camera(rig).BackgroundColor);
    }

    [Fact]
    public void A_camera_already_in_a_toggles_colour_keeps_it_on_the_first_press()
    {
        var rig = Open();
        // Painted red before any press, so a toggle that read its state from the camera would take
        // the first press for a second one and undo it.
        Camera(rig).BackgroundColor = new Color(1f, 0f, 0f, 1f);
        var ads = Start(rig);

        Sample(rig).ToggleAdMobAds();

        Assert.Equal(AdSource.AdMob, ads.ads.forceSource);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Camera(rig).BackgroundColor);
    }

    [Fact]
    public void A_toggle_becomes_pressable_in_the_first_frame_after_its_module_exists()
    {
        // AppLovin is switched off for Android, so start-up leaves it out and its toggle stays
        // unpressable while the other two open up.
        var rig = Open(context => context.Resources.Register("AppLovinSettings", """{ "AppLovinSDKKey": "key", "AndroidEnabled": false }"""));
        var ads = Start(rig);
        Assert.All(new[] { SampleAdManager.TarvikAdsToggleName, SampleAdManager.AdMobToggleName, SampleAdManager.AppLovinToggleName },
            toggle => Assert.False(Pressable(rig, toggle)));

        Assert.True(rig.Host.RunUntil(() => ads.ads.adsReady));
        rig.Frames();
        Assert.True(Pressable(rig, SampleAdManager.TarvikAdsToggleName));
        Assert.True(Pressable(rig, SampleAdManager.AdMobToggleName));
        Assert.False(Pressable(rig, SampleAdManager.AppLovinToggleName));

        // Forced, AppLovin is created on first use although the settings do not support it.
        Sample(rig).ToggleAppLovinAds();
        Sample(rig).ShowInterstitial();
        Assert.True(rig.Host.RunUntil(() => ads.CheckIfSourceEnabled(AdSource.AppLovin)));
        // The module exists by now, but the button only follows in the next frame, hence the check
        // on both sides of a single step.
        Assert.False(Pressable(rig, SampleAdManager.AppLovinToggleName));
        rig.Frames();
        Assert.True(Pressable(rig, SampleAdManager.AppLovinToggleName));
        Assert.Contains("AppLovin.ShowInterstitialAd", server.Modules.Journal);
    }

    [Fact]
    public void The_scene_buttons_reach_the_ad_system()
    {
        var rig = Open();
        var ads = Start(rig);
        Assert.True(rig.Host.RunUntil(() => ads.ads.adsReady));
        rig.Frames();
        var sample = Sample(rig);
        sample.ToggleAdMobAds();
        // Cleared after forcing AdMob, so the exact comparison below sees only what the five
        // clicks caused.
        server.Modules.Journal.Clear();

        foreach (var name in new[] { "Show Banner", "Hide Banner", "Close Banner", "Show Interstitial", "Show Reward" })
        {
            rig.Scene.Find(name)!.GetComponent<Button>()!.Click();
            rig.Frames(3);
        }

        Assert.Equal(new[] { "AdMob.ShowBannerAd", "AdMob.HideBannerAd", "AdMob.DestroyBannerAd", "AdMob.ShowInterstitialAd", "AdMob.ShowRewardVideo" }, server.Modules.Journal);
    }
}
