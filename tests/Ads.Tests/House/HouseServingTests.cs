/*
 * Drives the house-ad module through its show, hide and destroy calls on a headless host and
 * checks which ad it prepares, which view it builds and what it sends. Each test starts its own
 * server and temporary device folder, builds a HouseRun on them and lets it settle with
 * RunUntilIdle, so the prepared ads are in place or known to be missing. After that, Step and
 * RunUntil advance the frames that routines and requests need, and the request log supplies the
 * reports and fetches to compare. Where the server must refuse, that is set before the run is
 * built, because the module already sends requests as it starts.
 */
using AdServer.Faults;
using Engine.Core;
using Engine.Diagnostics;
using Ads.House;
using Ads.Views;
using Ads.Platform.Storage;
using Ads.Tests.Platform;
using TarvikLocalFiles;

namespace Ads.Tests.House;

public sealed class HouseServingTests
{
    // AD_SOURCE of the house-ad module, AD_TYPE and AD_ACTION as the server stores them.
    private const int House = 0, Banner = 0, Interstitial = 1, Reward = 2;
    private const int Shown = 1, Closed = 3, Clicked = 4, Loaded = 6, LeavingApp = 9;

    /// <summary>
    /// The prepared ad moves out of currentTarvikBanner into the view. Hiding keeps that view and
    /// its ad, while destroying drops both, so the show after a destroy uses the ad that was
    /// fetched in the meantime.
    /// </summary>
    [Fact]
    public async Task A_banner_show_builds_one_view_of_the_prepared_banner_that_hides_shows_and_is_destroyed()
    {
        await using var server = await HouseAdServer.StartAsync();
        using var device = new TempFolder();
        var run = new HouseRun(device.Path, server.BaseAddress);
        run.RunUntilIdle();
        var module = run.Module;
        var prepared = Assert.IsType<TarvikLocalAd>(module.currentTarvikBanner);
        // Drops the start-up traffic, so the Single and count checks below see only what the shows
        // cause.
        run.Requests.Clear();

        // With an ad ready, the view is built inside the call, so it can be read before any frame
        // has run.
        module.ShowBannerAd();
        var banner = Assert.IsType<GameObject>(module.currentBannerObject);
        Assert.Same(prepared, banner.GetComponent<TarvikBanner>()!.bannerAd);
        Assert.Null(module.currentTarvikBanner); // taken by the show; the next one is on its way
        // The view's load report and the fetch of the next banner run independently, so the wait
        // needs both before either is checked.
        run.RunUntil(() => module.currentTarvikBanner is not null && run.Reports().Count == 1, "the view did not load or the next banner was not prepared");
        Assert.Equal((House, Banner, Loaded, prepared.Ad_Id, ""), run.Reports().Single());
        Assert.Equal("0", run.Requests.Posts("AppAds/ServeTarvikAds.php").Single().Field("Ad_Type"));
        // Kept to prove later that showing the hidden view does not use this ad up, and that the
        // view built after the destroy does.
        var next = module.currentTarvikBanner;

        module.HideBannerAd();
        Assert.False(banner.ActiveSelf);
        module.ShowBannerAd();
        // Three frames give a second view or an extra fetch time to turn up before the checks that
        // there is none.
        run.Host.Step(3);
        Assert.True(banner.ActiveSelf);
        Assert.Same(banner, Assert.Single(run.ObjectsWith<TarvikBanner>()));
        Assert.Single(run.Requests.Posts("AppAds/ServeTarvikAds.php")); // showing a hidden view fetches nothing

        module.DestroyBannerAd();
        run.Host.Step();
        Assert.True(banner.IsDestroyed);
        Assert.Null(module.currentBannerObject);
        module.ShowBannerAd();
        var again = Assert.IsType<GameObject>(module.currentBannerObject);
        Assert.NotSame(banner, again);
        Assert.Same(next, again.GetComponent<TarvikBanner>()!.bannerAd);
        run.RunUntil(() => run.Reports().Count == 2, "the new view did not load");
        // The log was not cleared since the first view, so index 0 is still that view's Loaded
        // report and index 1 belongs to the new one.
        Assert.Equal((House, Banner, Loaded, next!.Ad_Id, ""), run.Reports()[1]);
        Assert.Empty(run.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Unlike an interstitial, whose tap reports Clicked and then LeavingApp, a banner tap sends
    /// LeavingApp alone. The total of two is the Loaded report plus that one; a Clicked report
    /// would make it three.
    /// </summary>
    [Fact]
    public async Task A_tap_on_a_house_banner_is_reported_as_leaving_the_app_only()
    {
        await using var server = await HouseAdServer.StartAsync();
        using var device = new TempFolder();
        var run = new HouseRun(device.Path, server.BaseAddress);
        run.RunUntilIdle();
        run.Module.ShowBannerAd();
        var view = run.Module.currentBannerObject!.GetComponent<TarvikBanner>()!;
        run.RunUntil(() => run.Reports().Count == 1, "the banner did not load");

        view.AdClicked();
        // A send starts on the web client's worker, so the report goes out a moment after the tap.
        run.RunUntil(() => run.Reports().Count == 2, "the tap was not reported");

        Assert.Equal((House, Banner, LeavingApp, view.bannerAd!.Ad_Id, ""), run.Reports()[1]);
        Assert.Equal(2, run.Reports().Count);
    }

    [Fact]
    public async Task An_interstitial_is_shown_once_per_request_reports_its_events_and_goes_when_closed()
    {
        await using var server = await HouseAdServer.StartAsync();
        using var device = new TempFolder();
        var run = new HouseRun(device.Path, server.BaseAddress);
        run.RunUntilIdle();
        var module = run.Module;
        var prepared = Assert.IsType<TarvikLocalAd>(module.currentTarvikInterstitial);
        run.Requests.Clear();
        var heard = new List<string>();
        run.Facade.OnInterstitialShown.AddListener(() => heard.Add("shown"));
        run.Facade.OnInterstitialClicked.AddListener(() => heard.Add("clicked"));
        run.Facade.OnInterstitialLeavingApp.AddListener(() => heard.Add("leaving"));
        run.Facade.OnInterstitialClosed.AddListener(() => heard.Add("closed"));

        // Two requests in a row must give one view. The wait that follows lasts until the next ad
        // is prepared, so the second request would have an ad to show if it were still open.
        module.ShowInterstitialAd();
        module.ShowInterstitialAd();
        run.RunUntil(() => run.Reports().Count == 1 && module.currentTarvikInterstitial is not null, "the interstitial was not shown");
        var shown = Assert.Single(run.ObjectsWith<TarvikInterstitials>());
        Assert.Same(shown, module.currentInterstitialObject);
        var view = shown.GetComponent<TarvikInterstitials>()!;
        Assert.Same(prepared, view.interstitialAd);
        Assert.Equal((House, Interstitial, Shown, prepared.Ad_Id, ""), run.Reports()[0]);
        Assert.Equal("1", run.Requests.Posts("AppAds/ServeTarvikAds.php").Single().Field("Ad_Type"));

        // The tap yields two events, Clicked and LeavingApp, and the close yields one. Together
        // with the earlier Shown that makes the four reports awaited below.
        view.AdClicked();
        view.CloseAd();
        run.Host.Step();

        Assert.True(shown.IsDestroyed);
        Assert.Null(module.currentInterstitialObject);
        run.RunUntil(() => run.Reports().Count == 4, "the events were not reported");
        Assert.Equal(new[] { Shown, Clicked, LeavingApp, Closed }, run.Reports().Select(r => r.Action));
        Assert.All(run.Reports(), r => Assert.Equal((House, Interstitial, prepared.Ad_Id), (r.Source, r.Type, r.Id)));
        Assert.Equal(new[] { "shown", "clicked", "leaving", "closed" }, heard); // the game hears each event through the facade
        // The log notes a request before it is sent on, so four logged reports may not have
        // reached the server yet. Its summary is complete only once nothing is pending.
        run.RunUntil(() => run.Host.Context.Http.PendingCount == 0, "the reports were not answered");
        // Reports travel in parallel, so the server may store them in another order.
        var stored = (await server.Server.GetReportSummaryAsync()).Latest.Select(r => (r.AppId, r.AdSource, r.AdType, r.AdAction, r.AdId)).Order();
        // The stored tuples differ only in their action, so sorting puts them in the order 1, 3,
        // 4, 9, which is how the expected actions are listed.
        Assert.Equal(new[] { Shown, Closed, Clicked, LeavingApp }.Select(a => (HouseRun.AppId, House, Interstitial, a, prepared.Ad_Id)), stored);

        // Closed by the player, an interstitial is done with: the next request shows the next one.
        run.RunUntil(() => module.currentTarvikInterstitial is not null, "the next interstitial was not prepared");
        var next = module.currentTarvikInterstitial;
        module.ShowInterstitialAd();
        run.Host.Step();
        // Single also shows that the closed view no longer counts among the live objects.
        Assert.Same(next, Assert.Single(run.ObjectsWith<TarvikInterstitials>()).GetComponent<TarvikInterstitials>()!.interstitialAd);
    }

    /// <summary>
    /// Priority acts as the weight of the pick: of the weights 3, 0 and 1, only b1 and b2 may come
    /// up. An empty list leaves the prepared ad null and logs an error instead of throwing.
    /// </summary>
    [Fact]
    public async Task Offline_the_prepared_ads_are_picked_from_the_cache_and_an_empty_list_prepares_nothing()
    {
        using var device = new TempFolder();
        var store = new FileManager(device.Path, new Log());
        // Written before any run exists, these lists stand in the folder like the cache of an
        // earlier run.
        store.SaveObject(new List<TarvikLocalAd> { Ad("b1", 3), Ad("b0", 0), Ad("b2", 1) }, LocalFiles.localBannerData, LocalFolders.localFolder);
        store.SaveObject(new List<TarvikLocalAd>(), LocalFiles.localInterstitialData, LocalFolders.localFolder);
        await using var server = await HouseAdServer.StartAsync();
        server.Server.Faults = AdServerFaults.RefuseAll;

        var picked = new HashSet<string>();
        // Every pass is a new run over the same folder with another random seed. The set must end
        // up holding both weighted ads, so a pick that favoured the first entry regardless of the
        // seed would fail.
        for (int seed = 0; seed < 40; seed++)
        {
            var run = new HouseRun(device.Path, server.BaseAddress, seed);
            run.RunUntilIdle();
            picked.Add(run.Module.currentTarvikBanner!.Ad_Id);
            Assert.Contains(run.Module.currentTarvikBanner, run.Module.localBanners!);
            Assert.Null(run.Module.currentTarvikInterstitial);
            Assert.Equal(new[] { TarvikAdModule.NothingSelectedError }, run.Log.Messages(LogLevel.Error)); // once, for the interstitial

            if (seed == 0)
            {
                // A show waits, frame by frame, for an ad that nothing prepares.
                run.Module.ShowInterstitialAd();
                // A fixed number of frames, because there is no event to wait for when nothing is
                // expected to happen.
                run.Host.Step(30);
                Assert.Empty(run.ObjectsWith<TarvikInterstitials>());
            }
        }
        Assert.Equal(new HashSet<string> { "b1", "b2" }, picked); // never the ad of weight 0
    }

    [Fact]
    public async Task An_empty_slot_in_a_stored_list_holds_no_ad_and_the_ads_around_it_are_still_picked()
    {
        using var device = new TempFolder();
        // The store keeps empty references in lists; a file of this shape is written by its format directly.
        Directory.CreateDirectory(Path.Combine(device.Path, LocalFolders.localFolder));
        // The using block closes the file before the run below opens it.
        using (var file = File.Create(Path.Combine(device.Path, LocalFolders.localFolder, LocalFiles.localBannerData)))
            StoredValueFormat.Write(new List<TarvikLocalAd> { null!, Ad("b1", 2), null! }, file);
        await using var server = await HouseAdServer.StartAsync();
        server.Server.Faults = AdServerFaults.RefuseAll;

        var run = new HouseRun(device.Path, server.BaseAddress);
        run.RunUntilIdle();

        // Three slots were stored and one ad is left, so the null slots are gone from the list
        // itself by the time the module has settled, and a pick cannot land on one.
        Assert.Equal("b1", Assert.Single(run.Module.localBanners!).Ad_Id);
        Assert.Equal("b1", run.Module.currentTarvikBanner?.Ad_Id);
        Assert.Empty(run.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public async Task A_banner_view_destroyed_elsewhere_in_this_frame_counts_as_gone_and_a_show_builds_a_new_one()
    {
        await using var server = await HouseAdServer.StartAsync();
        using var device = new TempFolder();
        var run = new HouseRun(device.Path, server.BaseAddress);
        run.RunUntilIdle();
        var module = run.Module;
        module.ShowBannerAd();
        var first = Assert.IsType<GameObject>(module.currentBannerObject);
        // With the next ad ready, the show below can build its view without waiting for a fetch.
        run.RunUntil(() => module.currentTarvikBanner is not null, "the next banner was not prepared");

        run.Host.Scene.Destroy(first); // the scene removes the view; the module has not been told
        // The module still refers to the destroyed view here. The hide must cope with that, and it
        // must not carry over to the view built next, which is checked to be active.
        module.HideBannerAd();
        module.ShowBannerAd();
        run.Host.Step(3);

        Assert.True(first.IsDestroyed);
        var second = Assert.IsType<GameObject>(module.currentBannerObject);
        Assert.NotSame(first, second);
        Assert.Same(second, Assert.Single(run.ObjectsWith<TarvikBanner>()));
        Assert.True(second.ActiveSelf);
    }

    [Fact]
    public async Task Hiding_an_interstitial_that_still_waits_builds_nothing_keeps_the_prepared_ad_and_fetches_the_next()
    {
        await using var server = await HouseAdServer.StartAsync();
        server.Server.Faults = AdServerFaults.RefuseAll; // no cache, so nothing gets prepared
        using var device = new TempFolder();
        var run = new HouseRun(device.Path, server.BaseAddress);
        run.RunUntilIdle();
        var module = run.Module;

        module.ShowInterstitialAd();
        run.Host.Step(3);
        // Ends the wait that the show began, so the ad arriving next must stay prepared instead of
        // being shown.
        module.HideInterstitial();
        var arrived = Ad("late", 1);
        module.currentTarvikInterstitial = arrived; // as a fetch finishing now would leave it
        // Cleared before frames run again, so the single post found below is the fetch that
        // follows the hide and not one from start-up.
        run.Requests.Clear();
        run.RunUntilIdle();

        Assert.Empty(run.ObjectsWith<TarvikInterstitials>());
        // The server still refuses, so that fetch brings nothing that could replace the ad put
        // here by hand.
        Assert.Same(arrived, module.currentTarvikInterstitial);
        Assert.Equal("1", run.Requests.Posts("AppAds/ServeTarvikAds.php").Single().Field("Ad_Type"));
        Assert.Empty(run.Reports());
    }

    /// <summary>
    /// Both calls must end a waiting show in the same way, although no view exists yet for them to
    /// act on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Hiding_or_destroying_a_banner_that_still_waits_builds_nothing_and_keeps_the_prepared_banner(bool destroy)
    {
        await using var server = await HouseAdServer.StartAsync();
        server.Server.Faults = AdServerFaults.RefuseAll; // no cache, so nothing gets prepared
        using var device = new TempFolder();
        var run = new HouseRun(device.Path, server.BaseAddress);
        run.RunUntilIdle();
        var module = run.Module;

        module.ShowBannerAd();
        run.Host.Step(3);
        if (destroy)
            module.DestroyBannerAd();
        else
            module.HideBannerAd();
        var arrived = Ad("late", 1);
        module.currentTarvikBanner = arrived; // as a fetch finishing now would leave it
        run.Host.Step(5);

        Assert.Empty(run.ObjectsWith<TarvikBanner>());
        Assert.Same(arrived, module.currentTarvikBanner);

        // A cancelled wait must not block later requests: this show takes the ad that the
        // cancelled one left alone.
        module.ShowBannerAd();
        run.Host.Step();
        Assert.Same(arrived, Assert.Single(run.ObjectsWith<TarvikBanner>()).GetComponent<TarvikBanner>()!.bannerAd);
    }

    [Fact]
    public async Task A_second_banner_request_while_one_waits_builds_no_second_view()
    {
        await using var server = await HouseAdServer.StartAsync();
        server.Server.Faults = AdServerFaults.RefuseAll;
        using var device = new TempFolder();
        var run = new HouseRun(device.Path, server.BaseAddress);
        run.RunUntilIdle();

        // Nothing is prepared, so both requests find no ad. Once one is set, two frames are enough
        // for a second waiting show to reveal itself as an extra view.
        run.Module.ShowBannerAd();
        run.Module.ShowBannerAd();
        run.Module.currentTarvikBanner = Ad("b", 1);
        run.Host.Step(2);

        Assert.Same(run.Module.currentBannerObject, Assert.Single(run.ObjectsWith<TarvikBanner>()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_live_choice_uses_the_cached_ad_as_stored_or_fetches_an_uncached_one_without_caching_it(bool cached)
    {
        // With a single banner in the catalogue, the server's choice is known to be 1002 in both
        // cases.
        await using var server = await HouseAdServer.StartAsync(c => CatalogueEdits.KeepOnly(c, CatalogueEdits.Banners, "1002"));
        using var device = new TempFolder();
        var run = new HouseRun(device.Path, server.BaseAddress);
        run.RunUntilIdle();
        var module = run.Module;
        var stored = module.localBanners!.Single();
        // The odd version marks the stored object, so it can be recognised after the fetch.
        // Clearing the list instead makes the chosen id unknown to the cache.
        if (cached)
            stored.Ad_Version = -5; // older than the server's; the choice does not compare versions
        else
            module.localBanners!.Clear();
        // Emptied so that the ad found after the fetch must come from this fetch and not from
        // start-up.
        module.currentTarvikBanner = null;
        run.Requests.Clear();

        run.Runner.StartCoroutine(module.FetchAndProcessBanner());
        run.RunUntilIdle();

        var prepared = Assert.IsType<TarvikLocalAd>(module.currentTarvikBanner);
        Assert.Equal("1002", prepared.Ad_Id);
        if (cached)
        {
            Assert.Same(stored, prepared);
            Assert.Equal(-5, prepared.Ad_Version);
            // The cached ad is used as it is, so none of its pictures are downloaded again.
            Assert.Empty(run.Requests.PictureGets);
        }
        else
        {
            // An ad built from the live answer carries version 0 and priority 0. Its pictures are
            // downloaded, while WiFiAd keeps the server's relative path.
            Assert.Equal((0, 0, 700, 100, 0.5f, "AppAds/Pictures/rocketrace_banner.png"), (prepared.Ad_Version, prepared.Ad_Priority, prepared.Ad_Width, prepared.Ad_Height, prepared.Banner_Delay, prepared.WiFiAd));
            Assert.Equal(server.Picture("rocketrace_banner.png"), prepared.Ad_Banner);
            Assert.Equal(server.Picture("rocketrace_banner_frames.png"), prepared.Ad_Animated);
            Assert.Empty(module.localBanners!);
        }
    }

    /// <summary>
    /// Both calls log an error of their own, yet the two together send just one report: a Closed
    /// one with an empty ad id.
    /// </summary>
    [Fact]
    public async Task The_module_has_no_reward_videos_and_says_so()
    {
        await using var server = await HouseAdServer.StartAsync();
        using var device = new TempFolder();
        var run = new HouseRun(device.Path, server.BaseAddress);
        run.RunUntilIdle();

        run.Module.ShowRewardVideo();
        run.Module.HideRewardVideo();

        Assert.Equal(new[] { TarvikAdModule.NoRewardError, TarvikAdModule.NoRewardToHideError }, run.Log.Messages(LogLevel.Error));
        run.RunUntil(() => run.Reports().Count > 0, "the close was not reported");
        Assert.Equal((House, Reward, Closed, "", ""), Assert.Single(run.Reports()));
        Assert.Empty(run.ObjectsWith<TarvikBanner>());
    }

    /// <summary>
    /// Builds an ad in memory with version 1 and a size of 700 x 100. Tests vary only the id and
    /// the priority, which is the weight in the random pick.
    /// </summary>
    private static TarvikLocalAd Ad(string id, int priority) =>
        new(id, "https://www.example.com/" + id, 1, priority, 700, 100, 0.5f, null, null, "");
}
