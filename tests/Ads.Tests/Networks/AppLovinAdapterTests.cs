/*
 * Checks, frame by frame on a virtual clock, how the AppLovin adapter drives the desktop MAX SDK
 * and what it passes on to the game and the ad server. A test starts an AdapterRig, builds an
 * AppLovinModule on its handlers, steps the host so the SDK can initialise and load, then shows,
 * taps and closes ads. Results are read from three places: the state of the SDK's banner and
 * units, the facade events in rig.Heard, and the rows stored by the server. Many tests blank the
 * ad unit IDs they do not need, which keeps other formats out of the events and reports. Behaviour
 * has to be set before the load it should affect completes.
 */
using Engine.Core;
using Engine.Diagnostics;
using Ads.Networks.AdMob;
using Ads.Networks.AppLovin;
using Ads.Networks.DesktopSdks;
using Ads.Networks.DesktopSdks.AppLovin;
using TarvikDatabaseIds;

namespace Ads.Tests.Networks;

/// <summary>The AppLovin adapter with the real handlers, the desktop MAX SDK and the reference ad server.</summary>
public sealed class AppLovinAdapterTests
{
    /// <summary>
    /// Cast to long because the reports are compared as tuples of SQLite integers, which the rig
    /// reads with GetInt64.
    /// </summary>
    private const long AppLovin = (long)AdSource.AppLovin;
    /// <summary>
    /// The three IDs hold the android platform name, so they match only modules built for a device
    /// that uses the Android settings, such as the Device.Google default of Build.
    /// </summary>
    private const string Banner = "desktop-applovin-banner-android";
    private const string Interstitial = "desktop-applovin-interstitial-android";
    private const string Reward = "desktop-applovin-reward-android";

    /// <summary>
    /// Only constructs the module. The SDK initialises on a later frame, so a caller has to step
    /// the rig before it can look up a banner or unit.
    /// </summary>
    private static AppLovinVantor Build(AdapterRig rig, Device device = Device.Google) => new AppLovinModule(rig.Handlers, device).vantorModule;

    /// <summary>
    /// The point is in screen pixels and depends on the 540 x 960 screen set by the rig. The tap
    /// alone is not enough for the asserts: callers step a frame before they check the result of
    /// the close.
    /// </summary>
    private static void CloseFullScreen(AdapterRig rig) => rig.Host.Tap(450f, 908f);

    /// <summary>
    /// For real devices DevTarget names the opposite platform, so an ID wrongly chosen from it
    /// would show. Only Device.Development follows it: "Apple" there gives the ios IDs, while
    /// Device.Google with "Apple" still gives android.
    /// </summary>
    [Theory]
    [InlineData(Device.Google, "Apple", "android")]
    [InlineData(Device.Amazon, "Apple", "android")]
    [InlineData(Device.Apple, "Google", "ios")]
    [InlineData(Device.Development, "Apple", "ios")]
    public async Task Construction_sets_the_key_and_waits_for_the_sdk_before_making_or_loading_any_ad(Device device, string devTarget, string platform)
    {
        await using var rig = await AdapterRig.StartAsync(appLovin: s => s["DevTarget"] = devTarget);
        var module = new AppLovinModule(rig.Handlers, device);
        var vantor = module.vantorModule;
        var ids = ($"desktop-applovin-banner-{platform}", $"desktop-applovin-interstitial-{platform}", $"desktop-applovin-reward-{platform}");

        // The host object bears this name for the AppLovin adapter too, since both adapters share
        // one scene object.
        Assert.Equal("AdMobVantorModule", module.AppLovinVantorModule.Name);
        Assert.Same(vantor, module.AppLovinVantorModule.GetComponent<AppLovinVantor>());
        Assert.Equal(ids, (vantor.bannerAdUnitId, vantor.interstitialAdUnitId, vantor.rewardAdUnitId));
        Assert.Equal(("AppLovinVantor", AdSource.AppLovin, 0, 0), (vantor.currentModule, vantor.moduleId, vantor.intAttempt, vantor.rewardAttempt));
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), vantor.backgroundColor);
        Assert.Equal("desktop-applovin-test-key", rig.MaxSdk.SdkKey);
        // No frame has run since construction, so the key is set but neither the banner nor the
        // interstitial unit may exist yet.
        Assert.Null(rig.MaxSdk.GetBanner(ids.Item1));
        Assert.Null(rig.MaxSdk.GetUnit(DesktopMaxAdFormat.Interstitial, ids.Item2));
        Assert.DoesNotContain(rig.Log.Entries, e => e.Message.Contains("Initilized", StringComparison.Ordinal));

        // A second module built before the first frame must find the existing component and reuse
        // it. The single InitializeCalls below shows that it did not start the SDK again.
        var again = new AppLovinModule(rig.Handlers, device);
        Assert.Same(vantor, again.vantorModule);
        // This frame initialises the SDK, makes the hidden banner and starts one load per
        // full-screen format. The loaded events are checked after the next frame, and loading
        // alone must not make the banner visible.
        rig.Step();
        Assert.Equal(1, rig.MaxSdk.InitializeCalls);
        var banner = rig.MaxSdk.GetBanner(ids.Item1)!;
        Assert.Equal(DesktopMaxBannerPosition.BottomCenter, banner.Position);
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), banner.BackgroundColor);
        Assert.False(banner.ShowRequested);
        Assert.Equal(1, rig.MaxSdk.GetUnit(DesktopMaxAdFormat.Interstitial, ids.Item2)!.LoadCalls);
        Assert.Equal(1, rig.MaxSdk.GetUnit(DesktopMaxAdFormat.Rewarded, ids.Item3)!.LoadCalls);
        rig.Step();
        Assert.Equal(["banner loaded", "interstitial loaded", "reward loaded"], rig.Heard);
        Assert.False(banner.IsVisible);
    }

    [Fact]
    public async Task Both_adapters_sit_on_the_one_shared_object()
    {
        // Construction order matters to what is tested: AdMob creates the shared object and
        // AppLovin, coming second, has to find it and add its own component beside the first.
        await using var rig = await AdapterRig.StartAsync();
        var adMob = new AdMobAdModule(rig.Handlers, Device.Google);
        var appLovin = new AppLovinModule(rig.Handlers, Device.Google);
        Assert.Same(adMob.AdMobVantorModule, appLovin.AppLovinVantorModule);
        Assert.Single(rig.Scene.Objects, o => o.Name == "AdMobVantorModule");
        Assert.NotNull(adMob.AdMobVantorModule.GetComponent<AdMobVantor>());
        Assert.NotNull(adMob.AdMobVantorModule.GetComponent<AppLovinVantor>());
    }

    [Fact]
    public async Task An_empty_sdk_key_or_a_missing_record_stops_construction()
    {
        // Each case has its own rig, because the settings are registered while the rig is being
        // built. An empty key gives ERROR 01; a record that is not registered gives ERROR 00 and
        // leaves no scene object behind.
        await using (var rig = await AdapterRig.StartAsync(appLovin: s => s["AppLovinSDKKey"] = ""))
        {
            var e = Assert.Throws<InvalidOperationException>(() => new AppLovinModule(rig.Handlers, Device.Google));
            Assert.Equal("AppLovinModule ERROR 01: AppLovin has not been correctly implemented\nPlease Add the AppLovin SDK Key in \"Tarvik Ads\" -> \"AppLovin Settings\"", e.Message);
        }
        await using (var rig = await AdapterRig.StartAsync(shipAppLovin: false))
        {
            var e = Assert.Throws<InvalidOperationException>(() => new AppLovinModule(rig.Handlers, Device.Google));
            Assert.Equal("AppLovinModule ERROR 00: AppLovin has not been implemented\nPlease Configure \"Tarvik Ads\" -> \"AppLovin Settings\" to implement", e.Message);
            Assert.Null(rig.Scene.Find("AdMobVantorModule"));
        }
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "banner", "AppLovinVantor ERROR 01: No Valid ID for Banner Ad\nPlease Add the correct ID's in \"Tarvik Ads\" -> \"AdMob Settings\"" },
        { "interstitial", "AppLovinVantor ERROR 01: No Valid ID for Interstitial Ad\nPlease Add the correct ID's in \"Tarvik Ads\" -> \"AdMob Settings\"" },
        { "reward", "AppLovinVantor ERROR 01: No Valid ID for Reward Ad\nPlease Add the correct ID's in \"Tarvik Ads\" -> \"AdMob Settings\"" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task An_ad_type_without_an_id_is_refused_and_never_set_up(string type, string error)
    {
        await using var rig = await AdapterRig.StartAsync(appLovin: s => AdapterRig.Blank(s, "AndroidBanner", "AndroidInt", "AndroidReward"));
        var module = new AppLovinModule(rig.Handlers, Device.Google);
        // Blank IDs do not stop construction, unlike an empty SDK key. They give one warning that
        // lists all three, and the exception comes only when an ad is asked for.
        Assert.Single(rig.Log.Messages(LogLevel.Warning), m => m == "AppLovinModule ERROR 01: AppLovin has not been correctly implemented for Google\nPlease Add the correct Android Banner ID,Interstitial ID,Reward ID in \"Tarvik Ads\" -> \"AppLovin Settings\"");
        Action call = type switch
        {
            "banner" => module.ShowBannerAd,
            "interstitial" => module.ShowInterstitialAd,
            _ => module.ShowRewardVideo,
        };
        Assert.Equal(error, Assert.Throws<InvalidOperationException>(call).Message);
        // The SDK still initialises with no usable ID, so the null lookups that follow prove that
        // each format was skipped, not merely that the SDK had not started.
        rig.Step(2);
        Assert.True(rig.MaxSdk.IsInitialized);
        Assert.Null(rig.MaxSdk.GetBanner(""));
        Assert.Null(rig.MaxSdk.GetUnit(DesktopMaxAdFormat.Interstitial, ""));
        Assert.Null(rig.MaxSdk.GetUnit(DesktopMaxAdFormat.Rewarded, ""));
        // A refused request must not leave a show flag set, or a show would still be pending after
        // the exception.
        Assert.False(module.vantorModule.showInterstital || module.vantorModule.showReward);
    }

    [Fact]
    public async Task The_banner_is_made_once_destroy_only_hides_it_and_its_taps_reach_the_handlers()
    {
        await using var rig = await AdapterRig.StartAsync(appLovin: s => AdapterRig.Blank(s, "AndroidInt", "AndroidReward"));
        var vantor = Build(rig);
        // Before the SDK is ready there is no banner to show yet.
        vantor.ShowBannerAd();
        Assert.Contains(rig.Log.Messages(LogLevel.Warning), m => m.Contains("no banner " + Banner, StringComparison.Ordinal));
        rig.Step(2);
        var banner = rig.MaxSdk.GetBanner(Banner)!;
        Assert.False(banner.IsVisible);

        vantor.ShowBannerAd();
        Assert.True(banner.IsVisible);
        vantor.HideBannerAd();
        Assert.False(banner.IsVisible);
        vantor.ShowBannerAd();
        // Destroy leaves the SDK's banner in place, so a later show can bring back the same object
        // without creating or loading another.
        vantor.DestroyBannerAd();
        Assert.False(banner.IsVisible);
        vantor.ShowBannerAd();
        Assert.True(banner.IsVisible);
        Assert.Same(banner, rig.MaxSdk.GetBanner(Banner));

        var rect = banner.ScreenRect!.Value;
        rig.Host.Tap(rect.Center.X, rect.Center.Y);
        rig.Step();
        Assert.Equal(["banner loaded", "banner leaving", "banner clicked"], rig.Heard);
        // Each row is (source, type, action, ID, message); type 0 is the banner, and actions 6, 9
        // and 4 are loaded, leaving and clicked. Both sides are sorted, so the order in which the
        // server stored them does not matter.
        Assert.Equal(new[] { (AppLovin, 0L, 6L, "", ""), (AppLovin, 0L, 9L, "", ""), (AppLovin, 0L, 4L, "", "") }.Order(), rig.Reports(3).Order());
    }

    [Fact]
    public async Task An_interstitial_waits_until_ready_a_hide_cancels_it_and_its_events_reach_the_handlers()
    {
        await using var rig = await AdapterRig.StartAsync(appLovin: s => AdapterRig.Blank(s, "AndroidBanner", "AndroidReward"));
        var vantor = Build(rig);
        // Asked for before the SDK is ready: the routine waits, then a hide cancels the show.
        vantor.ShowInterstitialAd();
        // Asking twice checks that one hide is enough to cancel both requests: the ad later
        // becomes ready but stays down.
        vantor.ShowInterstitialAd();
        rig.Step();
        vantor.HideInterstitial();
        rig.Step(3);
        var unit = rig.MaxSdk.GetUnit(DesktopMaxAdFormat.Interstitial, Interstitial)!;
        Assert.Equal(DesktopMaxAdState.Ready, unit.State);
        Assert.DoesNotContain("interstitial shown", rig.Heard);

        // The game hears of the interstitial before it goes up, and of its close before the next load.
        var stateWhenShownHeard = DesktopMaxAdState.Idle;
        // Starts at -1 so that a close event that never came cannot be mistaken for a real load
        // count.
        int loadsWhenClosedHeard = -1;
        // The listeners sample the unit at the moment of the event. Ready here means the event
        // came before the display; checking after the step would only give Showing.
        rig.Ads.OnInterstitialShown.AddListener(() => stateWhenShownHeard = unit.State);
        rig.Ads.OnInterstitialClosed.AddListener(() => loadsWhenClosedHeard = unit.LoadCalls);
        vantor.ShowInterstitialAd();
        rig.Step();
        Assert.Equal(DesktopMaxAdState.Showing, unit.State);
        Assert.Equal(DesktopMaxAdState.Ready, stateWhenShownHeard);
        Assert.False(vantor.showInterstital);
        rig.Host.Tap(270f, 400f);
        rig.Step();
        CloseFullScreen(rig);
        rig.Step();
        Assert.Equal(DesktopMaxAdState.Loading, unit.State);
        Assert.Equal(2, unit.LoadCalls);
        Assert.Equal(1, loadsWhenClosedHeard);
        Assert.Equal(["interstitial loaded", "interstitial shown", "interstitial clicked", "interstitial leaving", "interstitial closed"], rig.Heard);

        // A failed display only loads again: no handler call, no report.
        rig.Step();
        rig.ClearHeard();
        // Set once the second load has finished, so that ad can still be shown, while the load
        // started by its close stays pending for 60 seconds.
        rig.MaxSdk.Behaviour = DesktopAdBehaviour.Delay(60f);
        vantor.ShowInterstitialAd();
        rig.Step();
        CloseFullScreen(rig);
        rig.Step();
        int loadsBefore = unit.LoadCalls;
        // Calls the SDK directly, because the adapter would wait until the ad is ready. With the
        // load still pending the display fails, and the only trace is one more load.
        rig.MaxSdk.ShowInterstitial(Interstitial);
        rig.Step();
        Assert.Equal(loadsBefore + 1, unit.LoadCalls);
        Assert.Equal(["interstitial shown", "interstitial closed"], rig.Heard);

        // Five rows come from the first round, then one from the second load and two from the
        // second show and close. The failed display adds none, so the total stays at eight.
        var expected = new[] { (AppLovin, 1L, 6L, "", ""), (AppLovin, 1L, 1L, "", ""), (AppLovin, 1L, 4L, "", ""), (AppLovin, 1L, 9L, "", ""), (AppLovin, 1L, 3L, "", ""), (AppLovin, 1L, 6L, "", ""), (AppLovin, 1L, 1L, "", ""), (AppLovin, 1L, 3L, "", "") };
        Assert.Equal(expected.Order(), rig.Reports(expected.Length).Order());
    }

    [Fact]
    public async Task A_reward_is_displayed_clicked_rewarded_and_hidden_and_a_failed_display_brings_the_banner_back()
    {
        await using var rig = await AdapterRig.StartAsync(appLovin: s => AdapterRig.Blank(s, "AndroidInt"));
        rig.MaxSdk.RewardLabel = "lives";
        rig.MaxSdk.RewardAmount = 3;
        var vantor = Build(rig);
        rig.Step(2);
        vantor.ShowRewardVideo();
        // The repeated request must not queue a second show: "reward shown" appears once in the
        // events below.
        vantor.ShowRewardVideo();
        rig.Step();
        var unit = rig.MaxSdk.GetUnit(DesktopMaxAdFormat.Rewarded, Reward)!;
        Assert.Equal(DesktopMaxAdState.Showing, unit.State);
        int loadsWhenClosedHeard = -1;
        // The order is the reverse of the interstitial's: the reload has already been made when
        // the game hears of the close, so the count is 2 here, not 1.
        rig.Ads.OnRewardClosed.AddListener(() => loadsWhenClosedHeard = unit.LoadCalls);
        rig.Host.Tap(270f, 400f);
        CloseFullScreen(rig);
        rig.Step();
        Assert.Equal(2, unit.LoadCalls);
        Assert.Equal(2, loadsWhenClosedHeard);
        // The tap on the ad leaves no entry here because the rig listens to no reward click event;
        // it is checked through the report with action 4. The label and amount set on the SDK
        // arrive as "reward lives 3".
        Assert.Equal(["banner loaded", "reward loaded", "reward shown", "reward lives 3", "reward closed"], rig.Heard);

        // Holds back the reload begun by the close, so the reward is not ready when the SDK is
        // told directly to show it.
        rig.MaxSdk.Behaviour = DesktopAdBehaviour.Delay(60f);
        rig.Step(2);
        var banner = rig.MaxSdk.GetBanner(Banner)!;
        Assert.False(banner.IsVisible);
        rig.MaxSdk.ShowRewardedAd(Reward);
        rig.Step();
        Assert.Equal(3, unit.LoadCalls);
        // Nothing in this test asked for the banner; the failed reward display is what makes it
        // visible.
        Assert.True(banner.IsVisible);
        Assert.Equal("reward failed to show", rig.Heard[^1]);

        var expected = new[] { (AppLovin, 2L, 1L, "", ""), (AppLovin, 2L, 4L, "", ""), (AppLovin, 2L, 7L, "", "lives"), (AppLovin, 2L, 3L, "", ""), (AppLovin, 2L, 8L, "", "Error Code -1") };
        // Only asks that the expected rows are present, since the reports of the banner and reward
        // loads are stored as well.
        rig.ReportsWhen(rows => expected.All(rows.Contains), "the reward's shown, clicked, given, closed and show-failure reports");
    }

    [Fact]
    public async Task A_failed_display_without_a_banner_id_reloads_and_reports_without_touching_a_banner()
    {
        await using var rig = await AdapterRig.StartAsync(appLovin: s => AdapterRig.Blank(s, "AndroidBanner", "AndroidInt"));
        // Set before construction so that even the first load stays pending and the direct show
        // must fail.
        rig.MaxSdk.Behaviour = DesktopAdBehaviour.Delay(60f);
        Build(rig);
        rig.Step(2);
        rig.MaxSdk.ShowRewardedAd(Reward);
        rig.Step();
        Assert.Equal(["reward failed to show"], rig.Heard);
        Assert.Null(rig.MaxSdk.GetBanner(""));
        // The match is case-sensitive. The constructor's warning about missing IDs writes "Banner"
        // with a capital, so only a message such as the SDK's "no banner" would be caught.
        Assert.DoesNotContain(rig.Log.Messages(LogLevel.Warning), m => m.Contains("banner", StringComparison.Ordinal));
        rig.ReportsWhen(rows => rows.Contains((AppLovin, 2L, 8L, "", "Error Code -1")), "the show-failure report");
    }

    public static IEnumerable<object[]> Formats => new TheoryData<DesktopMaxAdFormat>() { DesktopMaxAdFormat.Interstitial, DesktopMaxAdFormat.Rewarded };

    /// <summary>
    /// The wait after the nth failure in a row is 2 to the power n seconds, with n capped at 6: the
    /// third failure waits 8 seconds, the sixth and seventh both 64. A successful load sets the
    /// count back to 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Formats))]
    internal async Task Failed_loads_are_retried_after_2_4_8_16_32_64_64_seconds_and_a_success_starts_again_at_2(DesktopMaxAdFormat format)
    {
        bool interstitial = format == DesktopMaxAdFormat.Interstitial;
        await using var rig = await AdapterRig.StartAsync(appLovin: s => AdapterRig.Blank(s, "AndroidBanner", interstitial ? "AndroidReward" : "AndroidInt"));
        // Quarter-second frames keep every time on the virtual clock exact.
        rig.Host.FrameSeconds = 0.25f;
        rig.MaxSdk.Behaviour = DesktopAdBehaviour.Fail("no fill", 204);
        string id = interstitial ? Interstitial : Reward;
        var failures = new List<float>();
        var loads = new List<float>();
        // Subscribed before the adapter is built, so the very first failure is timed too.
        if (interstitial)
            rig.MaxSdk.Callbacks.OnInterstitialLoadFailedEvent += (_, _) => failures.Add(rig.Host.Context.Time.Time);
        else
            rig.MaxSdk.Callbacks.OnRewardedAdLoadFailedEvent += (_, _) => failures.Add(rig.Host.Context.Time.Time);
        var vantor = Build(rig);
        int seenLoads = 0;
        // Steps one frame at a time because LoadCalls is only a running count. Each new call is
        // stamped with the time of the frame in which it appeared; before the SDK has made the
        // unit, the count is taken as 0.
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                rig.Step();
                int calls = rig.MaxSdk.GetUnit(format, id)?.LoadCalls ?? 0;
                for (; seenLoads < calls; seenLoads++)
                    loads.Add(rig.Host.Context.Time.Time);
            }
        }
        int Attempt() => interstitial ? vantor.intAttempt : vantor.rewardAttempt;
        // The retry is a delayed call by method name, so IsInvoking can tell whether one is
        // pending.
        string method = interstitial ? nameof(AppLovinVantor.LoadInterstitial) : nameof(AppLovinVantor.LoadRewardedAd);

        // The first load and seven retries, all failing.
        while (loads.Count < 8)
            Watch(1);
        // One more frame brings the failure of the eighth load, which makes eight attempts and
        // leaves the next retry waiting.
        Watch(1);
        Assert.Equal(8, failures.Count);
        Assert.Equal(8, Attempt());
        Assert.True(vantor.IsInvoking(method));
        // Pairs each failure with the load that follows it: for k = 0, the second load minus the
        // first failure is 2 seconds. The exact comparison of floats relies on the quarter-second
        // frames.
        Assert.Equal(new float[] { 2, 4, 8, 16, 32, 64, 64 }, Enumerable.Range(0, 7).Select(k => loads[k + 1] - failures[k]));
        Assert.Equal(64f, AppLovinVantor.RetryDelaySeconds(20));

        // The eighth retry loads; the counter starts again.
        rig.MaxSdk.Behaviour = DesktopAdBehaviour.Fill;
        while (loads.Count < 9)
            Watch(1);
        Watch(1);
        Assert.Equal(0, Attempt());
        Assert.Equal(interstitial ? "interstitial loaded" : "reward loaded", rig.Heard[^1]);

        // Shown and closed, the ad loads again at once; that load fails and waits 2 seconds.
        rig.MaxSdk.Behaviour = DesktopAdBehaviour.Fail("no fill", 204);
        if (interstitial)
            vantor.ShowInterstitialAd();
        else
            vantor.ShowRewardVideo();
        Watch(1);
        CloseFullScreen(rig);
        // The tenth load comes from the close and fails; the eleventh is its retry. The loop stops
        // on the frame of that retry, before its own result, so the attempt count is still 1.
        while (loads.Count < 11)
            Watch(1);
        Assert.Equal(1, Attempt());
        Assert.Equal(2f, loads[10] - failures[^1]);

        // Every failure is reported; filling from here on keeps the count still while the reports arrive.
        rig.MaxSdk.Behaviour = DesktopAdBehaviour.Fill;
        Watch(2);
        // Taken before waiting, because ReportsWhen runs more frames. A further failure in that
        // time would make this number stale, which the last assert rules out.
        int failed = failures.Count;
        // The two formats report a failed load differently: the interstitial's message is empty,
        // the reward's carries the error code.
        var failure = interstitial ? (AppLovin, 1L, 5L, "", "") : (AppLovin, 2L, 5L, "", "Error Code 204");
        rig.ReportsWhen(rows => rows.Count(r => r == failure) == failed, $"{failed} load-failure reports");
        Assert.Equal(failed, failures.Count);
    }
}
