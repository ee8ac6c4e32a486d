/*
 * Checks which ad source ends up serving a request: a forced one, the one the ad server names, one
 * from the cached lists, a pick among the network modules, or the house ads when offline. xUnit
 * builds a new instance for each test, so InitializeAsync gives each its own AdRig and nothing
 * carries over. Settings and stored lists go in before ReadyFacade, because start-up works from
 * them; a fault set after it hits only later choices. A choice runs over several frames, so tests
 * call Settle before comparing Journal with the expected calls. The last two tests check the
 * WeightedPick arithmetic without a facade.
 */
using AdServer.Faults;
using Engine.Diagnostics;
using Ads.Mediation;
using Ads.Platform.Storage;
using Ads.Platform.Web;
using TarvikDatabaseIds;
using TarvikLocalFiles;

namespace Ads.Tests.Mediation;

public sealed class ServingTests : IAsyncLifetime
{
    /// <summary>
    /// A fragment of the house settings, passed as the extra argument of UseHouseSettings. With it
    /// the house ads drop out of enabledAds on the default device.
    /// </summary>
    private const string HouseOff = "\"AndroidEnabled\": false";

    private AdRig rig = null!;

    public async Task InitializeAsync() => rig = await AdRig.StartAsync();

    public async Task DisposeAsync() => await rig.DisposeAsync();

    /// <summary>
    /// Module calls and the listeners made by Note write to this same list, so one comparison
    /// proves the order between an ad call and what the game hears.
    /// </summary>
    private List<string> Journal => rig.Modules.Journal;

    /// <summary>
    /// Writes through a separate FileManager on the rig's folder. Call it before ReadyFacade: the
    /// lists are taken from disk during start-up.
    /// </summary>
    private void SaveList(string file, List<ServedAd> list) =>
        new FileManager(rig.DataFolder, new Log()).SaveObject(list, file, LocalFolders.localFolder);

    /// <summary>
    /// Builds a facade past its start-up. A page left null makes that probe fail, so calling this
    /// with no arguments means offline once the ad server is gone too. The journal is cleared at
    /// the end so that it holds only what the test itself causes.
    /// </summary>
    private TarvikAds ReadyFacade(string? firstPage = null, string? secondPage = null)
    {
        var ads = rig.CreateFacade(firstPage: firstPage, secondPage: secondPage);
        rig.WaitReady(ads.ads);
        Journal.Clear();
        return ads;
    }

    /// <summary>
    /// AdMob is switched off first, so start-up does not enable it. Its calls in the journal
    /// therefore prove that forcing a source builds the module on demand, whatever the settings
    /// say.
    /// </summary>
    [Fact]
    public void A_forced_source_serves_every_request_without_asking_anyone_and_is_created_even_when_unsupported()
    {
        rig.DisableOnAndroid("AdMobSettings");
        var ads = ReadyFacade(firstPage: rig.UpPage);
        Assert.False(ads.CheckIfSourceEnabled(AdSource.AdMob));
        // A check of the server would fail and send the manager to the probe page.
        rig.Server.Faults = AdServerFaults.DropConnection;

        ads.ToggleAdVender(AdSource.AdMob);
        ads.ShowInterstitial();
        ads.ShowBanner();
        rig.Settle();

        Assert.Equal(new[] { "AdMob.ShowInterstitialAd", "AdMob.ShowBannerAd" }, Journal);
        Assert.True(ads.CheckIfSourceEnabled(AdSource.AdMob));
        Assert.False(ads.CheckIfSourceEnabled(AdSource.none));
        // The line is logged once per request, not once per toggle: two shows, two lines.
        Assert.Equal(2, rig.Host.Context.Log.Messages(LogLevel.Info).Count(m => m == "Forced Ad from: AdMob"));
        // An empty request list proves the ad server was not checked, since its dropped connection
        // would have led to the probe.
        Assert.Empty(rig.Pages.Requests);
    }

    [Fact]
    public void The_server_names_the_source_and_the_banner_keeps_it_until_destroyed()
    {
        // With the house ads off and AppLovin disabled, AdMob is the only name the server can
        // choose from, which makes its answer predictable.
        rig.UseHouseSettings(extra: HouseOff);
        rig.DisableOnAndroid("AppLovinSettings");
        var ads = ReadyFacade();
        Assert.Equal(new[] { "AdMob" }, ads.ads.enabledAds);

        ads.ShowBanner();
        rig.Settle();
        Assert.Equal("AdMob", ads.ads.currentShownBanner);
        // No Settle is needed from here on. The source is held in currentShownBanner, so these
        // calls go straight to AdMob without a new choice.
        ads.ShowBanner();
        ads.HideBanner();
        ads.ShowBanner();
        ads.DestroyBanner();

        Assert.Equal(new[] { "AdMob.ShowBannerAd", "AdMob.ShowBannerAd", "AdMob.HideBannerAd", "AdMob.ShowBannerAd", "AdMob.DestroyBannerAd" }, Journal);
        // Only the destroy gives the source up; the hide in between left it in place, as the show
        // after it went to AdMob again.
        Assert.Equal("", ads.ads.currentShownBanner);
    }

    public static TheoryData<string> UnusableChoices => new() { "refuse", "malformed" };

    [Theory]
    [MemberData(nameof(UnusableChoices))]
    public async Task An_unusable_server_choice_ends_the_interstitial_closed_from_no_source(string fault)
    {
        var ads = ReadyFacade(firstPage: rig.UpPage);
        ads.OnInterstitialClosed.AddListener(rig.Modules.Note("game hears OnInterstitialClosed"));
        // Set after start-up, so the lists were refreshed normally and only the choice for this
        // request fails.
        rig.Server.Faults = AdServerFaults.Parse(fault);

        ads.ShowInterstitial();
        rig.Settle();

        Assert.Equal(new[] { "game hears OnInterstitialClosed" }, Journal);
        // Both values must be back at rest, or a later interstitial request would be taken for one
        // already running.
        Assert.Equal(("", false), (ads.ads.currentShownInterstitial, ads.ads.selectingInterstitial));
        // The cached lists are not consulted while the server answers.
        Assert.Empty(rig.Pages.Requests);
        if (fault == "malformed")
        {
            // The closed report carries -1 as its source and an empty ad id, because no module was
            // ever chosen.
            var report = (await rig.ReportsAsync())[0];
            Assert.Equal((-1, (int)AdType.Interstitial, (int)AdAction.Closed, ""), (report.AdSource, report.AdType, report.AdAction, report.AdId));
        }
    }

    [Fact]
    public void Without_the_server_but_online_the_cached_lists_decide()
    {
        // Set before the facade is built, so the start-up refresh fails as well and the lists
        // saved below survive it.
        rig.Server.Faults = AdServerFaults.FailWithStatus(503);
        SaveList(LocalFiles.localIntersitialAd, new List<ServedAd> { new("AppLovin", 5) });
        SaveList(LocalFiles.localRewardAd, new List<ServedAd>());
        // The first probe fails, the second answers.
        var ads = ReadyFacade(secondPage: rig.UpPage);
        // Only AppLovin is built, because the stored lists name nothing else. That leaves the
        // banner request below a single candidate.
        Assert.Equal(new[] { "AppLovin" }, ads.ads.enabledAds);
        ads.OnRewardClosed.AddListener(rig.Modules.Note("game hears OnRewardClosed"));

        ads.ShowInterstitial();
        rig.Settle();
        // No banner list: any enabled module other than the house ads.
        ads.ShowBanner();
        rig.Settle();
        // An empty reward list: no reward, and the close step shows the banner again.
        ads.ShowRewardVideo();
        rig.Settle();

        // The first ShowBannerAd answers the banner request. The second comes from the close step
        // of the unserved reward, and it runs before the game hears OnRewardClosed.
        Assert.Equal(new[] { "AppLovin.ShowInterstitialAd", "AppLovin.ShowBannerAd", "AppLovin.ShowBannerAd", "game hears OnRewardClosed" }, Journal);
        // One page request is recorded for each of the three shows, so the online check is
        // repeated per request.
        Assert.Equal(3, rig.Pages.Requests.Count);
        Assert.Contains("Looking for Reward", rig.Host.Context.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Online_without_the_server_or_a_list_picks_among_the_network_modules_only()
    {
        // An unreachable server and an empty folder leave no list at all, and start-up then
        // enables the three supported modules.
        rig.UseHouseSettings(server: rig.DeadAddress);
        var ads = ReadyFacade(firstPage: rig.UpPage);
        Assert.Equal(new[] { "TarvikAds", "AdMob", "AppLovin" }, ads.ads.enabledAds);

        // The pick varies, so it is repeated. In an even draw of three modules, the house ads
        // would stay out of twelve rounds only about 0.8% of the time, (2/3)^12. The close event
        // frees the type after each round; without it the next show would stay with the source
        // already held.
        for (int i = 0; i < 12; i++)
        {
            ads.ShowInterstitial();
            rig.Settle();
            ads.ads.adHandler.OnInterstitialClosed(AdSource.AppLovin);
        }

        // Guards the check below, which an empty journal would also pass.
        Assert.Equal(12, Journal.Count);
        Assert.All(Journal, call => Assert.Contains(call, new[] { "AdMob.ShowInterstitialAd", "AppLovin.ShowInterstitialAd" }));
    }

    [Fact]
    public void Offline_the_house_ads_serve_everything()
    {
        rig.UseHouseSettings(server: rig.DeadAddress);
        var ads = ReadyFacade();

        ads.ShowBanner();
        ads.ShowInterstitial();
        ads.ShowRewardVideo();
        rig.Settle();

        // The three choices run side by side under one Settle, so their finishing order is not
        // part of the contract. Sorting makes the comparison independent of it.
        Assert.Equal(new[] { "TarvikAds.ShowBannerAd", "TarvikAds.ShowInterstitialAd", "TarvikAds.ShowRewardVideo" }, Journal.Order());
    }

    /// <summary>
    /// Two ways to have nothing to show. Online, only the house module is enabled and the pick
    /// among network modules leaves it out. Offline, the house ads are the only candidate and they
    /// are switched off.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_any_usable_source_the_interstitial_ends_closed_and_no_banner_appears(bool online)
    {
        if (online)
        {
            // Only the house module, no list: there is nothing to pick.
            rig.UseHouseSettings(server: rig.DeadAddress);
            rig.DisableOnAndroid("AdMobSettings");
            rig.DisableOnAndroid("AppLovinSettings");
        }
        else
        {
            rig.UseHouseSettings(server: rig.DeadAddress, extra: HouseOff);
        }
        var ads = ReadyFacade(firstPage: online ? rig.UpPage : null);
        Assert.Equal(online ? new[] { "TarvikAds" } : new[] { "AdMob", "AppLovin" }, ads.ads.enabledAds);
        ads.OnInterstitialClosed.AddListener(rig.Modules.Note("game hears OnInterstitialClosed"));

        ads.ShowBanner();
        ads.ShowInterstitial();
        rig.Settle();

        // Only the interstitial tells the game anything: it ends with a close. The banner request
        // ends silently.
        Assert.Equal(new[] { "game hears OnInterstitialClosed" }, Journal);
        Assert.Equal(("", false), (ads.ads.currentShownBanner, ads.ads.selectingBanner));
    }

    /// <summary>
    /// The first value steers the set-up in the test and the second is the exact text expected.
    /// Code 03 covers both an empty list and being offline, so the rest of the text matters.
    /// </summary>
    public static TheoryData<string, string> NoAdCases => new()
    {
        { "empty list", "TarvikAdManagerError 03 - No Local Ads" },
        { "only house ads", "TarvikAdManagerError 04 - No Local Ads" },
        { "offline", "TarvikAdManagerError 03 - Offline & No Local Ads" },
    };

    [Theory]
    [MemberData(nameof(NoAdCases))]
    public void A_decision_without_a_source_answers_its_error_text(string situation, string answer)
    {
        rig.UseHouseSettings(server: rig.DeadAddress, extra: situation == "offline" ? HouseOff : "");
        if (situation == "empty list")
            SaveList(LocalFiles.localIntersitialAd, new List<ServedAd>());
        // No list is saved here, so the choice falls to the enabled modules. Only the house module
        // is left, which gives 04 instead of 03.
        if (situation == "only house ads")
        {
            rig.DisableOnAndroid("AdMobSettings");
            rig.DisableOnAndroid("AppLovinSettings");
        }
        var ads = ReadyFacade(firstPage: situation == "offline" ? null : rig.UpPage);

        // Runs the decision directly instead of through ShowInterstitial, which would turn the
        // error text into a closed ad. The result is read only after the coroutine is done.
        var decision = new CoroutineWithData(rig.Runner, ads.ads.ServeAd(AdType.Interstitial));
        Assert.True(rig.Host.RunUntil(() => decision.coroutine.IsDone), "the decision did not end");

        Assert.Equal(answer, decision.result);
    }

    [Fact]
    public void A_second_show_while_choosing_starts_no_second_choice_and_a_destroy_cancels_the_choice()
    {
        rig.UseHouseSettings(extra: HouseOff);
        rig.DisableOnAndroid("AppLovinSettings");
        var ads = ReadyFacade();
        // Slows only the requests after start-up. The delay keeps the first choice open while the
        // second show arrives.
        rig.Server.Faults = AdServerFaults.Slow(TimeSpan.FromMilliseconds(200));

        ads.ShowBanner();
        ads.ShowBanner();
        rig.Settle();
        Assert.Equal(new[] { "AdMob.ShowBannerAd" }, Journal);

        // Releases AdMob, so the next ShowBanner has to choose again instead of reusing it.
        ads.DestroyBanner();
        Journal.Clear();
        ads.ShowBanner();
        // Proves a choice is really in progress; otherwise the destroy below would have nothing to
        // cancel.
        Assert.True(ads.ads.selectingBanner);
        ads.DestroyBanner();
        rig.Settle();

        // The settle gave a surviving choice time to answer. An empty journal also shows that a
        // destroy without a held source calls no module.
        Assert.Empty(Journal);
        Assert.Equal(("", false), (ads.ads.currentShownBanner, ads.ads.selectingBanner));
    }

    [Fact]
    public void A_forced_source_that_cannot_be_built_leaves_the_type_stuck_only_until_its_choice_is_cancelled()
    {
        const string missing = "AppLovinModule ERROR 00: AppLovin has not been implemented";
        // AppLovin is not supported here, so start-up does not build it.
        rig.DisableOnAndroid("AppLovinSettings");
        var ads = ReadyFacade(firstPage: rig.UpPage);
        Assert.Null(ads.ads.appLovinAds);
        // The forced module's settings are gone: building it raises its construction error in the chooser.
        ads.ads.moduleFactory = id => id == "AppLovin" ? throw new InvalidOperationException(missing) : rig.Modules.Create(id);
        var log = rig.Host.Context.Log;
        // Matches on part of the message, so text the log adds around it does not matter.
        int Errors() => log.Messages(LogLevel.Error).Count(m => m.Contains(missing, StringComparison.Ordinal));
        ads.ToggleAdVender(AdSource.AppLovin);

        ads.ShowBanner();
        ads.ShowInterstitial();
        rig.Settle();
        // The chooser ended with the error: the source is set, the choice still counts as running.
        Assert.Equal(("AppLovin", true, "AppLovin", true), (ads.ads.currentShownBanner, ads.ads.selectingBanner, ads.ads.currentShownInterstitial, ads.ads.selectingInterstitial));
        Assert.Equal(2, Errors());
        // The banner still counts as being chosen, so this show starts no chooser and the error
        // count stays at two.
        ads.ShowBanner();
        rig.Settle();
        Assert.Equal(2, Errors());

        // Destroy and hide cancel the choices, so the types are idle again...
        ads.DestroyBanner();
        ads.HideInterstitial();
        Assert.Equal(("", false, "", false), (ads.ads.currentShownBanner, ads.ads.selectingBanner, ads.ads.currentShownInterstitial, ads.ads.selectingInterstitial));
        // ...and a request tries again: with the force still on it meets the error once more, once per request...
        ads.ShowBanner();
        rig.Settle();
        Assert.Equal(3, Errors());
        ads.DestroyBanner();
        // ...and once the force is released the next requests are served.
        ads.ToggleAdVender(AdSource.AppLovin);
        ads.ShowBanner();
        ads.ShowInterstitial();
        rig.Settle();

        // Matches only the ending, because with the force released the source may be any one the
        // server names.
        Assert.Equal(1, Journal.Count(j => j.EndsWith(".ShowBannerAd", StringComparison.Ordinal)));
        Assert.Equal(1, Journal.Count(j => j.EndsWith(".ShowInterstitialAd", StringComparison.Ordinal)));
        Assert.Equal(3, Errors());
    }

    [Fact]
    public void Full_screen_ads_hide_the_banner_while_up_and_bring_it_back_before_the_game_hears_the_close()
    {
        var ads = ReadyFacade();
        // Forcing AdMob fixes the source, so the journal can be compared exactly.
        ads.ToggleAdVender(AdSource.AdMob);
        ads.ShowBanner();
        rig.Settle();
        ads.OnInterstitialClosed.AddListener(rig.Modules.Note("game hears OnInterstitialClosed"));
        ads.OnRewardClosed.AddListener(rig.Modules.Note("game hears OnRewardClosed"));
        // The test raises the shown and closed events itself through these handlers, in the order
        // an ad network would.
        var handlers = ads.ads.adHandler;

        ads.ShowInterstitial();
        rig.Settle();
        handlers.OnInterstitialShown(AdSource.AdMob);
        Assert.Equal("AdMob", ads.ads.currentShownInterstitial);
        handlers.OnInterstitialClosed(AdSource.AdMob);
        Assert.Equal("", ads.ads.currentShownInterstitial);

        ads.ShowRewardVideo();
        rig.Settle();
        handlers.OnRewardShown(AdSource.AdMob);
        ads.HideRewardVideo();

        // No interstitial at all: hiding one still runs the close step.
        ads.HideInterstitial();

        // The rows follow the steps: banner up; interstitial shown and closed; reward shown and
        // hidden; then the HideInterstitial with nothing up. A shown event hides the banner and an
        // ending brings it back. No reward close appears although a listener is attached, because
        // HideRewardVideo does not raise that event.
        Assert.Equal(new[]
        {
            "AdMob.ShowBannerAd",
            "AdMob.ShowInterstitialAd", "AdMob.HideBannerAd", "AdMob.ShowBannerAd", "game hears OnInterstitialClosed",
            "AdMob.ShowRewardVideo", "AdMob.HideBannerAd", "AdMob.HideRewardVideo", "AdMob.ShowBannerAd",
            "AdMob.ShowBannerAd",
        }, Journal);
        Assert.Equal(("", "AdMob"), (ads.ads.currentShownReward, ads.ads.currentShownBanner));
        rig.Settle();
    }

    /// <summary>
    /// Running totals of the list are 3, 3, 4 and 6, and the first entry whose total reaches r
    /// wins. So 3 still gives AdMob, 4 gives TarvikAds, 5 and 6 give AppLovin, and 7 lies past the
    /// total and gives null. "Nobody" adds nothing and is never reached first.
    /// </summary>
    [Theory]
    [InlineData(0, "AdMob")]
    [InlineData(3, "AdMob")]
    [InlineData(4, "TarvikAds")]
    [InlineData(5, "AppLovin")]
    [InlineData(6, "AppLovin")]
    [InlineData(7, null)]
    public void The_weighted_pick_gives_ties_to_the_earlier_entry_and_skips_weightless_ones(long r, string? picked)
    {
        var list = new List<ServedAd> { new("AdMob", 3), new("Nobody", 0), new("TarvikAds", 1), new("AppLovin", 2) };

        Assert.Equal(6, WeightedPick.TotalWeight(list));
        Assert.Equal(picked, WeightedPick.Pick(list, r));
    }

    /// <summary>
    /// Two maximal weights sum to 4294967294, which only fits a long. The boundary sits at
    /// int.MaxValue: that value still picks AdMob and one more picks AppLovin.
    /// </summary>
    [Fact]
    public void The_weighted_pick_adds_weights_past_the_range_of_one_priority()
    {
        var list = new List<ServedAd> { new("AdMob", int.MaxValue), new("AppLovin", int.MaxValue) };

        Assert.Equal(2L * int.MaxValue, WeightedPick.TotalWeight(list));
        Assert.Equal("AdMob", WeightedPick.Pick(list, (long)int.MaxValue));
        Assert.Equal("AppLovin", WeightedPick.Pick(list, int.MaxValue + 1L));
        Assert.Equal("AppLovin", WeightedPick.Pick(list, 2L * int.MaxValue));
    }
}
