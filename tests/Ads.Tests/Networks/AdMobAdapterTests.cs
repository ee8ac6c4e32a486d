/*
 * Drives the AdMob adapter from construction to the reports that reach the ad server, with the
 * desktop SDK standing in for the network. AdMobAdModule creates or reuses a scene object with an
 * AdMobVantor, which loads ads, remembers a show until its ad is ready and passes SDK events to
 * the handlers; rig.Heard records what the game hears. SDK behaviour has to be set before the load
 * it should affect, and answers arrive only as frames are stepped. Reports are rows of source, ad
 * type (0 banner, 1 interstitial, 2 reward), action and two texts. They arrive in their own time,
 * so tests wait for them.
 */
using Engine.Diagnostics;
using Ads.Networks;
using Ads.Networks.AdMob;
using Ads.Networks.DesktopSdks;
using TarvikDatabaseIds;
using DesktopAdPosition = Ads.Networks.DesktopSdks.AdMob.DesktopAdPosition;
using DesktopInterstitialAd = Ads.Networks.DesktopSdks.AdMob.DesktopInterstitialAd;
using DesktopRewardedAd = Ads.Networks.DesktopSdks.AdMob.DesktopRewardedAd;

namespace Ads.Tests.Networks;

/// <summary>The AdMob adapter with the real handlers, the desktop AdMob SDK and the reference ad server.</summary>
public sealed class AdMobAdapterTests
{
    /// <summary>
    /// A long, because the report rows hold longs and the tuples are compared directly.
    /// </summary>
    private const long AdMob = (long)AdSource.AdMob;

    /// <summary>
    /// Returns the component behind the module, for tests that look at its ads and flags instead of
    /// the module's own calls.
    /// </summary>
    private static AdMobVantor Build(AdapterRig rig, Device device = Device.Google) => new AdMobAdModule(rig.Handlers, device).vantorModule;

    /// <summary>
    /// DevTarget deliberately contradicts the device in the first three rows, which proves that it
    /// is ignored there. Only Development follows it, so the last row gets the iOS ids. Amazon uses
    /// the Android ids.
    /// </summary>
    [Theory]
    [InlineData(Device.Google, "Apple", "desktop-admob-banner-android", "desktop-admob-interstitial-android", "desktop-admob-reward-android")]
    [InlineData(Device.Amazon, "Apple", "desktop-admob-banner-android", "desktop-admob-interstitial-android", "desktop-admob-reward-android")]
    [InlineData(Device.Apple, "Google", "desktop-admob-banner-ios", "desktop-admob-interstitial-ios", "desktop-admob-reward-ios")]
    [InlineData(Device.Development, "Apple", "desktop-admob-banner-ios", "desktop-admob-interstitial-ios", "desktop-admob-reward-ios")]
    public async Task Construction_takes_the_device_ids_initialises_once_and_preloads_the_full_screen_ads(Device device, string devTarget, string banner, string interstitial, string reward)
    {
        await using var rig = await AdapterRig.StartAsync(adMob: s => s["DevTarget"] = devTarget);
        var module = new AdMobAdModule(rig.Handlers, device);
        var vantor = module.vantorModule;

        Assert.Equal("AdMobVantorModule", module.AdMobVantorModule.Name);
        Assert.Same(rig.Scene.Find("AdMobVantorModule"), module.AdMobVantorModule);
        Assert.Same(vantor, module.AdMobVantorModule.GetComponent<AdMobVantor>());
        Assert.Same(rig.Handlers, vantor.adHandler);
        Assert.Equal((banner, interstitial, reward), (vantor.bannerAdmobUnitId, vantor.interstitialAdmobUnitId, vantor.rewardAdmobUnitId));
        Assert.Equal(("AdMobVantor", AdSource.AdMob), (vantor.currentModule, vantor.moduleId));
        Assert.Equal(1, rig.AdMobSdk.InitializeCalls);
        Assert.Equal(interstitial, vantor.adMobInterstitial!.AdUnitId);
        // Loading starts within construction, before any frame has run. The banner below is still
        // null because it is made on its first show.
        Assert.Equal(1, vantor.adMobInterstitial.LoadCalls);
        Assert.Equal(reward, vantor.adMobRewardedAd!.AdUnitId);
        Assert.Null(vantor.adMobBannerView);
        Assert.Single(rig.Log.Messages(LogLevel.Info), m => m == "AdMob Initilized");

        // A second module in the same scene takes the component as it is.
        var second = new AdMobAdModule(rig.Handlers, device);
        Assert.Same(vantor, second.vantorModule);
        Assert.Equal(1, rig.AdMobSdk.InitializeCalls);
        Assert.Single(rig.Log.Messages(LogLevel.Info), m => m == "AdMob Initilized");
        // The load answers come with the next frame. One "loaded" per ad shows that the second
        // module started no loads of its own.
        rig.Step();
        Assert.Equal(["interstitial loaded", "reward loaded"], rig.Heard);
        Assert.Equal(1, vantor.adMobInterstitial.LoadCalls);
    }

    /// <summary>
    /// Blank ids and a missing record are treated differently: the first only warns and skips the
    /// preloads, the second throws.
    /// </summary>
    [Fact]
    public async Task A_device_without_ids_preloads_nothing_and_a_missing_record_stops_construction()
    {
        await using (var rig = await AdapterRig.StartAsync(adMob: s => AdapterRig.Blank(s, "AndroidInt", "AndroidReward")))
        {
            var vantor = Build(rig);
            Assert.Null(vantor.adMobInterstitial);
            Assert.Null(vantor.adMobRewardedAd);
            Assert.Contains(rig.Log.Messages(LogLevel.Warning), m => m == "AdMobAdModule ERROR 01: AdMob has not been correctly implemented for Google\nPlease Add the correct Android Interstitial ID,Reward ID in \"Tarvik Ads\" -> \"AdMob Settings\"");
        }
        await using (var rig = await AdapterRig.StartAsync(shipAdMob: false))
        {
            var e = Assert.Throws<InvalidOperationException>(() => new AdMobAdModule(rig.Handlers, Device.Google));
            Assert.Equal("AdMobAdModule ERROR 00: AdMob has not been implemented\nPlease Configure \"Tarvik Ads\" -> \"AdMob Settings\" to implement", e.Message);
            // The exception comes before the scene object is made, so nothing half-built is left
            // behind.
            Assert.Null(rig.Scene.Find("AdMobVantorModule"));
        }
    }

    /// <summary>
    /// Keyed by method name, because the test has to call the method on a module it builds itself.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { nameof(AdMobVantor.ShowBannerAd), "AdMobVantor ERROR 01: No Valid ID for Banner Ad\nPlease Add the correct ID's in \"Tarvik Ads\" -> \"AdMob Settings\"" },
        { nameof(AdMobVantor.ShowInterstitialAd), "AdMobVantor ERROR 01: No Valid ID for Interstitial Ad\nPlease Add the correct ID's in \"Tarvik Ads\" -> \"AdMob Settings\"" },
        { nameof(AdMobVantor.ShowRewardVideo), "AdMobVantor ERROR 01: No Valid ID for Reward Ad\nPlease Add the correct ID's in \"Tarvik Ads\" -> \"AdMob Settings\"" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task An_ad_type_without_an_id_is_refused_through_the_module(string operation, string error)
    {
        // A device with no ids at all (iOS is not configured).
        await using var rig = await AdapterRig.StartAsync(adMob: s => AdapterRig.Blank(s, "iOSBanner", "iOSInt", "iOSReward"));
        var module = new AdMobAdModule(rig.Handlers, Device.Apple);
        // The last arm takes whatever is left, so a row with a new method name would silently test
        // the reward.
        Action call = operation switch
        {
            nameof(AdMobVantor.ShowBannerAd) => module.ShowBannerAd,
            nameof(AdMobVantor.ShowInterstitialAd) => module.ShowInterstitialAd,
            _ => module.ShowRewardVideo,
        };
        Assert.Equal(error, Assert.Throws<InvalidOperationException>(call).Message);
        // Two frames give a wrongly remembered show the chance to surface before the flags are
        // checked.
        rig.Step(2);
        Assert.False(module.vantorModule.showInterstital || module.vantorModule.showReward);
        Assert.Null(module.vantorModule.adMobBannerView);
    }

    [Fact]
    public async Task Banner_is_made_on_the_first_show_hidden_shown_again_and_remade_after_destroy()
    {
        await using var rig = await AdapterRig.StartAsync();
        var module = new AdMobAdModule(rig.Handlers, Device.Google);
        var vantor = module.vantorModule;
        // Lets the interstitial and reward preloads finish, so clearing Heard leaves only banner
        // events for the comparisons below.
        rig.Step();
        rig.ClearHeard();

        module.ShowBannerAd();
        var first = vantor.adMobBannerView!;
        // newAd tells whether the next show has to make a banner: false while one exists, true
        // again after a destroy.
        Assert.False(vantor.newAd);
        rig.Step();
        Assert.True(first.IsVisible);
        Assert.Equal(("desktop-admob-banner-android", 320f, 50f, DesktopAdPosition.Bottom), (first.AdUnitId, first.Size.Width, first.Size.Height, first.Position));
        Assert.Equal(["banner loaded"], rig.Heard);

        module.HideBannerAd();
        Assert.False(first.IsVisible);
        module.ShowBannerAd();
        Assert.True(first.IsVisible);
        module.HideBannerAd();
        module.ShowBannerAd();
        module.ShowBannerAd();
        Assert.True(first.IsVisible);
        // Five shows and two hides on one banner, but a single load: hiding only changes
        // visibility.
        Assert.Equal(1, first.LoadCalls);

        module.DestroyBannerAd();
        Assert.True(first.IsDestroyed);
        Assert.True(vantor.newAd);
        module.ShowBannerAd();
        var second = vantor.adMobBannerView!;
        Assert.NotSame(first, second);
        rig.Step();
        Assert.True(second.IsVisible);
        Assert.Equal(["banner loaded", "banner loaded"], rig.Heard);
        // Waits for two banner rows and filters by type, since the preloads send reports too.
        // Action 6 matches "banner loaded", once for each of the two banners.
        Assert.Equal([(AdMob, 0L, 6L, "", ""), (AdMob, 0L, 6L, "", "")],
            rig.ReportsWhen(rows => rows.Count(r => r.Type == 0) >= 2, "two banner reports").Where(r => r.Type == 0));
    }

    [Fact]
    public async Task An_interstitial_asked_for_twice_while_loading_is_shown_once_after_it_loads()
    {
        await using var rig = await AdapterRig.StartAsync();
        // Set before Build, because the preload starts inside the constructor.
        rig.AdMobSdk.Behaviour = DesktopAdBehaviour.Delay(1f);
        var vantor = Build(rig);
        var preloaded = vantor.adMobInterstitial!;

        vantor.ShowInterstitialAd();
        vantor.ShowInterstitialAd();
        Assert.True(vantor.showInterstital);
        rig.Step(5);
        Assert.False(preloaded.IsShowing);
        // The second request only finds the show already pending. It neither logs again nor queues
        // a second show.
        Assert.Single(rig.Log.Messages(LogLevel.Info), m => m == "Waiting for ad to load");
        rig.Host.RunSeconds(1f);

        Assert.Same(preloaded, vantor.adMobInterstitial);
        Assert.True(preloaded.IsShowing);
        Assert.False(vantor.showInterstital);
        Assert.Equal(["interstitial loaded", "interstitial shown"], rig.Heard.Where(h => h.StartsWith("interstitial", StringComparison.Ordinal)));
        // Three reports are due: the interstitial and the reward loaded, and the interstitial
        // shown. The shown row must be there exactly once.
        Assert.Equal(1, rig.Reports(3).Count(r => r == (AdMob, 1L, 1L, "", "")));
    }

    /// <summary>
    /// The wait doubles after each failed load while the show stays pending. The test measures it
    /// by noting when a request replaces the ad object and when the game hears of a failure.
    /// </summary>
    [Fact]
    public async Task A_show_waiting_on_failed_loads_asks_again_after_2_4_8_seconds_says_it_waits_once_and_shows_when_filled()
    {
        // Without banner and reward ids, the interstitial is the only ad that loads, fails and
        // retries.
        await using var rig = await AdapterRig.StartAsync(adMob: s => AdapterRig.Blank(s, "AndroidBanner", "AndroidReward"));
        // Quarter-second frames keep every time on the virtual clock exact.
        rig.Host.FrameSeconds = 0.25f;
        rig.AdMobSdk.Behaviour = DesktopAdBehaviour.Fail("No fill");
        float Now() => rig.Host.Context.Time.Time;
        var failures = new List<float>();
        var requests = new List<float>();
        rig.Ads.OnInterstitialFailedToLoad.AddListener(() => failures.Add(Now()));
        var vantor = Build(rig);
        var seen = vantor.adMobInterstitial;
        // The first request was made inside Build, so its time has to be noted by hand.
        requests.Add(Now());
        vantor.ShowInterstitialAd();

        // Sixty frames of a quarter second make 15 seconds. The waits of 2, 4 and 8 take 14 of
        // them, which leaves room for the frames in which the loads fail but not for the 16 second
        // wait that follows.
        for (int frame = 0; frame < 60; frame++)
        {
            rig.Step();
            if (!ReferenceEquals(seen, vantor.adMobInterstitial))
            {
                seen = vantor.adMobInterstitial;
                requests.Add(Now());
            }
        }

        // Fifteen seconds: the first load and three retries, each after a longer wait; the show still waits.
        Assert.Equal(4, failures.Count);
        // Each gap runs from a failure to the request after it, not from request to request.
        Assert.Equal(new float[] { 2, 4, 8 }, Enumerable.Range(0, 3).Select(k => requests[k + 1] - failures[k]));
        Assert.True(vantor.showInterstital);
        Assert.Single(rig.Log.Messages(LogLevel.Info), m => m == "Waiting for ad to load");

        // The network fills again: the next retry loads and the waiting show goes up.
        rig.AdMobSdk.Behaviour = DesktopAdBehaviour.Fill;
        // Long enough to pass the pending 16 second wait and show the ad.
        rig.Host.RunSeconds(17f);
        Assert.True(vantor.adMobInterstitial!.IsShowing);
        Assert.False(vantor.showInterstital);
        Assert.Equal(["interstitial failed", "interstitial failed", "interstitial failed", "interstitial failed", "interstitial loaded", "interstitial shown"],
            rig.Heard.Where(h => h.StartsWith("interstitial", StringComparison.Ordinal)));
        // An interstitial's failure text travels in the first of the two text columns.
        rig.ReportsWhen(rows => rows.Count(r => r == (AdMob, 1L, 5L, "No fill", "")) == 4, "four load-failure reports");
    }

    /// <summary>
    /// A hide during a pending show withdraws only the show. The load goes on, and the same ad
    /// object is used for the next request.
    /// </summary>
    [Fact]
    public async Task Hiding_a_pending_interstitial_cancels_the_show_and_keeps_the_ad_for_the_next_one()
    {
        await using var rig = await AdapterRig.StartAsync();
        rig.AdMobSdk.Behaviour = DesktopAdBehaviour.Delay(1f);
        var vantor = Build(rig);
        var preloaded = vantor.adMobInterstitial!;
        vantor.ShowInterstitialAd();
        rig.Step();
        vantor.HideInterstitial();
        Assert.False(vantor.showInterstital);
        // Half a second past the load delay, so a show that was not cancelled would have gone up
        // by now.
        rig.Host.RunSeconds(1.5f);
        Assert.True(preloaded.IsLoaded());
        Assert.False(preloaded.IsShowing);
        Assert.DoesNotContain("interstitial shown", rig.Heard);

        vantor.ShowInterstitialAd();
        rig.Step(2);
        Assert.Same(preloaded, vantor.adMobInterstitial);
        Assert.True(preloaded.IsShowing);
        Assert.Contains("interstitial shown", rig.Heard);
    }

    /// <summary>
    /// The counterpart of the test above: with no show pending, the hide destroys even an ad that
    /// has loaded and was never shown.
    /// </summary>
    [Fact]
    public async Task Hiding_with_no_show_pending_destroys_the_interstitial_and_the_next_show_loads_a_fresh_one()
    {
        await using var rig = await AdapterRig.StartAsync();
        var vantor = Build(rig);
        rig.Step();
        var preloaded = vantor.adMobInterstitial!;
        vantor.HideInterstitial();
        Assert.True(preloaded.IsDestroyed);

        vantor.ShowInterstitialAd();
        // Read before any frame is stepped, so the show itself must have requested the
        // replacement.
        var fresh = vantor.adMobInterstitial!;
        Assert.NotSame(preloaded, fresh);
        rig.Step(2);
        Assert.True(fresh.IsShowing);
        Assert.False(vantor.showInterstital);
    }

    [Fact]
    public async Task Interstitial_events_reach_the_handlers_and_a_close_loads_the_next_one_first()
    {
        await using var rig = await AdapterRig.StartAsync();
        var vantor = Build(rig);
        rig.Step();
        var shown = vantor.adMobInterstitial!;
        // The game hears of the interstitial before it goes up, and of its close after the next one was asked for.
        bool upWhenShownHeard = true;
        DesktopInterstitialAd? currentWhenClosedHeard = null;
        rig.Ads.OnInterstitialShown.AddListener(() => upWhenShownHeard = shown.IsShowing);
        // Captures the adapter's current ad at the moment the game hears the close. If it is
        // already the next one, a game that asks again from its listener meets the new ad and not
        // the finished one.
        rig.Ads.OnInterstitialClosed.AddListener(() => currentWhenClosedHeard = vantor.adMobInterstitial);
        vantor.ShowInterstitialAd();
        rig.Step();
        Assert.True(shown.IsShowing);
        Assert.False(upWhenShownHeard);
        // The first tap lands on the ad and gives "clicked" and "leaving"; the second, further
        // down, closes it.
        rig.Host.Tap(270f, 400f);
        rig.Step();
        rig.Host.Tap(450f, 908f);
        rig.Step();

        Assert.False(shown.IsShowing);
        var next = vantor.adMobInterstitial!;
        Assert.NotSame(shown, next);
        Assert.Same(next, currentWhenClosedHeard);
        Assert.Equal(1, next.LoadCalls);
        // Only the first five events are compared, because the load of the next ad may follow at
        // any time.
        Assert.Equal(["interstitial loaded", "interstitial shown", "interstitial clicked", "interstitial leaving", "interstitial closed"],
            rig.Heard.Where(h => h.StartsWith("interstitial", StringComparison.Ordinal)).Take(5));

        rig.AdMobSdk.Behaviour = DesktopAdBehaviour.Fail("No test ad today");
        rig.Step();
        // Requests a load directly, under the failing behaviour, while no show is pending.
        vantor.RequestAdMobInterstitial();
        rig.Step(2);
        Assert.Equal("interstitial failed", rig.Heard[^1]);
        var interstitialReports = rig.ReportsWhen(rows => rows.Count(r => r.Type == 1) >= 7, "seven interstitial reports").Where(r => r.Type == 1).ToList();
        // While the reports are awaited, frames pass, and the failed load may be asked again after its
        // wait and fail once more: each retry adds one more failure report, and nothing else.
        var failed = (AdMob, 1L, 5L, "No test ad today", "");
        // Rows may arrive in any order, so the expected ones are removed one at a time. The loaded
        // row (6) is listed twice, for the ad that was shown and for the one loaded after its
        // close.
        foreach (var expected in new[] { (AdMob, 1L, 6L, "", ""), (AdMob, 1L, 1L, "", ""), (AdMob, 1L, 4L, "", ""), (AdMob, 1L, 9L, "", ""), (AdMob, 1L, 3L, "", ""), (AdMob, 1L, 6L, "", ""), failed })
            Assert.True(interstitialReports.Remove(expected), $"no report {expected} among the interstitial reports");
        Assert.All(interstitialReports, extra => Assert.Equal(failed, extra));
    }

    [Fact]
    public async Task Banner_events_reach_the_handlers_with_the_failure_text_as_the_message()
    {
        await using var rig = await AdapterRig.StartAsync(adMob: s => AdapterRig.Blank(s, "AndroidInt", "AndroidReward"));
        var vantor = Build(rig);
        vantor.ShowBannerAd();
        rig.Step();
        // The tap goes to the banner's actual centre on screen, so the test does not depend on the
        // window size.
        var rect = vantor.adMobBannerView!.ScreenRect!.Value;
        rig.Host.Tap(rect.Center.X, rect.Center.Y);
        rig.Step(2);
        rig.AdMobSdk.Behaviour = DesktopAdBehaviour.Fail("Banner unavailable");
        // Asks for a new banner load directly, because a show would reuse the existing one.
        vantor.RequestAdMobBanner();
        rig.Step();

        Assert.Equal(["banner loaded", "banner clicked", "banner leaving", "banner closed", "banner failed"], rig.Heard);
        // Both sides are sorted since arrival order is not fixed. The banner's failure text is in
        // the last column, where the interstitial has it in the one before.
        Assert.Equal(
            new[] { (AdMob, 0L, 6L, "", ""), (AdMob, 0L, 4L, "", ""), (AdMob, 0L, 9L, "", ""), (AdMob, 0L, 3L, "", ""), (AdMob, 0L, 5L, "", "Banner unavailable") }.Order(),
            rig.Reports(5).Order());
    }

    /// <summary>
    /// Follows one reward from a waiting show to its close, then contrasts two failures: a failed
    /// load waits before the next request, a failed show does not.
    /// </summary>
    [Fact]
    public async Task A_reward_is_shown_when_loaded_earned_on_close_and_a_failed_show_asks_again_at_once()
    {
        await using var rig = await AdapterRig.StartAsync(adMob: s => AdapterRig.Blank(s, "AndroidBanner", "AndroidInt"));
        rig.AdMobSdk.RewardLabel = "coins";
        rig.AdMobSdk.RewardAmount = 5;
        var vantor = Build(rig);
        vantor.ShowRewardVideo();
        // Asking twice must not show two ads: Heard holds a single "reward shown" below.
        vantor.ShowRewardVideo();
        Assert.True(vantor.showReward);
        rig.Step(2);
        var shown = vantor.adMobRewardedAd!;
        Assert.True(shown.IsShowing);
        Assert.False(vantor.showReward);
        DesktopRewardedAd? currentWhenClosedHeard = null;
        rig.Ads.OnRewardClosed.AddListener(() => currentWhenClosedHeard = vantor.adMobRewardedAd);
        // The same spot that closes an interstitial. The reward is given first and the close
        // follows, after the next ad has been requested.
        rig.Host.Tap(450f, 908f);
        rig.Step();
        var next = vantor.adMobRewardedAd!;
        Assert.NotSame(shown, next);
        Assert.Same(next, currentWhenClosedHeard);
        Assert.Equal(["reward loaded", "reward shown", "reward coins 5", "reward closed"], rig.Heard);

        rig.Step();
        Assert.Equal("reward loaded", rig.Heard[^1]);

        rig.ClearHeard();
        rig.AdMobSdk.Behaviour = DesktopAdBehaviour.Fail("No reward ads");
        vantor.RequestAdMobRewardAd();
        // Kept to prove that two frames later the adapter still holds this ad and has not asked
        // again.
        var failing = vantor.adMobRewardedAd!;
        rig.Step(2);
        // The failure is reported once; the next request waits for its back-off.
        Assert.Same(failing, vantor.adMobRewardedAd);
        // The retry is scheduled under the method's name, which is how its pending state can be
        // seen without waiting for it.
        Assert.True(vantor.IsInvoking(nameof(AdMobVantor.RequestAdMobRewardAd)));
        Assert.Equal(["reward failed"], rig.Heard);

        // Showing an ad that has not loaded fails to show; the adapter asks for another at once.
        rig.AdMobSdk.Behaviour = DesktopAdBehaviour.Delay(60f);
        rig.Step();
        var unloaded = vantor.adMobRewardedAd!;
        // Calls the SDK object itself. ShowRewardVideo would wait for a load and never reach this
        // failure.
        unloaded.Show();
        rig.Step();
        // Replaced within one frame, so no back-off applies to a failed show.
        Assert.NotSame(unloaded, vantor.adMobRewardedAd);
        Assert.Equal("reward failed to show", rig.Heard[^1]);

        var expected = new[] { (AdMob, 2L, 1L, "", ""), (AdMob, 2L, 7L, "", "coins"), (AdMob, 2L, 3L, "", ""), (AdMob, 2L, 5L, "", "No reward ads"), (AdMob, 2L, 8L, "", DesktopRewardedAd.NotReadyMessage) };
        // Checks that the rows are present and allows others, since loads are reported as well.
        // The given row carries the reward's label as its last text.
        rig.ReportsWhen(rows => expected.All(rows.Contains), "the reward's shown, given, closed, failure and show-failure reports");
    }

    /// <summary>
    /// Requests are recognised by a changed ad object and failures by the game's event. Their times
    /// give the waits, first while they double and then after a successful load has reset them.
    /// </summary>
    [Fact]
    public async Task Failed_reward_loads_are_requested_again_after_2_4_8_16_seconds_and_a_load_starts_the_wait_again()
    {
        await using var rig = await AdapterRig.StartAsync(adMob: s => AdapterRig.Blank(s, "AndroidBanner", "AndroidInt"));
        // Quarter-second frames keep every time on the virtual clock exact.
        rig.Host.FrameSeconds = 0.25f;
        rig.AdMobSdk.Behaviour = DesktopAdBehaviour.Fail("No reward ads");
        float Now() => rig.Host.Context.Time.Time;
        var failures = new List<float>();
        rig.Ads.OnRewardFailedToLoad.AddListener(() => failures.Add(Now()));
        var vantor = Build(rig);
        var requests = new List<float> { Now() };
        var seen = vantor.adMobRewardedAd;
        // Has to run after each frame; two replacements between two looks would count as one.
        void Watch()
        {
            if (ReferenceEquals(seen, vantor.adMobRewardedAd))
                return;
            seen = vantor.adMobRewardedAd;
            requests.Add(Now());
        }
        // Steps until the wanted number of requests has been made, then one frame more so that the
        // last of them is answered before the caller checks.
        void StepUntil(int count)
        {
            while (requests.Count < count)
            {
                rig.Step();
                Watch();
            }
            rig.Step();
            Watch();
        }

        // The first load and four retries, all failing: one request and one report per failure, never one a frame.
        StepUntil(5);
        Assert.Equal(5, failures.Count);
        // The last gap is 16 seconds, and a fifth failure would be followed by the next doubling.
        Assert.Equal(new float[] { 2, 4, 8, 16 }, Enumerable.Range(0, 4).Select(k => requests[k + 1] - failures[k]));

        // The fifth retry loads; a later failure waits 2 seconds again.
        rig.AdMobSdk.Behaviour = DesktopAdBehaviour.Fill;
        // The sixth request is the retry after the fifth failure. It fills, which puts the wait
        // back to its start.
        StepUntil(6);
        Assert.Equal("reward loaded", rig.Heard[^1]);
        rig.AdMobSdk.Behaviour = DesktopAdBehaviour.Fail("No reward ads");
        // This direct call is the seventh request. It fails, and the eighth is the automatic
        // retry, so the failures come to five plus two.
        vantor.RequestAdMobRewardAd();
        Watch();
        StepUntil(8);
        Assert.Equal(7, failures.Count);
        // Index 7 is the eighth request and index 5 the sixth failure. A gap of 2 seconds instead
        // of a further doubled one proves the reset.
        Assert.Equal(2f, requests[7] - failures[5]);

        // Filling again ends the series, so frames that pass while waiting for the reports cannot
        // add another failure.
        rig.AdMobSdk.Behaviour = DesktopAdBehaviour.Fill;
        rig.Step(2);
        int failed = failures.Count;
        rig.ReportsWhen(rows => rows.Count(r => r == (AdMob, 2L, 5L, "", "No reward ads")) == failed, $"{failed} load-failure reports");
        // Confirms that the number being waited for was still correct when the reports had
        // arrived.
        Assert.Equal(failed, failures.Count);
    }

    /// <summary>
    /// The show is withdrawn while the ad is loading. After the delay has passed, the ad is loaded
    /// and not showing, so it is kept for a later request.
    /// </summary>
    [Fact]
    public async Task Hiding_a_reward_only_cancels_its_pending_show()
    {
        await using var rig = await AdapterRig.StartAsync();
        rig.AdMobSdk.Behaviour = DesktopAdBehaviour.Delay(1f);
        var vantor = Build(rig);
        vantor.ShowRewardVideo();
        vantor.HideRewardVideo();
        rig.Host.RunSeconds(1.5f);
        Assert.True(vantor.adMobRewardedAd!.IsLoaded());
        Assert.False(vantor.adMobRewardedAd.IsShowing);
    }
}
