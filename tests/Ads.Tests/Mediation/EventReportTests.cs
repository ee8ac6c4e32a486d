/*
 * Checks what happens when an ad network event enters the handlers: the facade event the game
 * hears, the report that reaches the server, and the effect on the banner. Most tests build a
 * facade on the rig, wait for the manager's start-up, raise an event on its handler and then
 * settle the host, since reports travel as web requests over several frames. Listeners and counts
 * are set up after start-up, so they measure the raised event alone. Each case gets its own rig,
 * and with it its own report database.
 */
using AdServer.Faults;
using Engine.Diagnostics;
using Ads.Mediation;
using TarvikDatabaseIds;

namespace Ads.Tests.Mediation;

public sealed class EventReportTests : IAsyncLifetime
{
    private AdRig rig = null!;

    public async Task InitializeAsync() => rig = await AdRig.StartAsync();

    public async Task DisposeAsync() => await rig.DisposeAsync();

    /// <summary>One event operation: how it is called, the facade event it must raise (null: none), and the report it must send.</summary>
    internal sealed record EventCase(string Operation, Action<TarvikAdHandlers> Raise, string? FacadeEvent, AdType Type, AdAction Action, string AdId, string AdMessage)
    {
        /// <summary>
        /// Gives the case a short name in test output, where the generated record text would spell
        /// out all its members.
        /// </summary>
        public override string ToString() => Operation;
    }

    private static readonly AdSource M = AdSource.AdMob;

    /// <summary>
    /// Typed as plain object arrays because EventCase is internal: a public property of type
    /// TheoryData&lt;EventCase&gt; would not compile, and xUnit needs the member to be public.
    /// </summary>
    public static IEnumerable<object[]> Events => new TheoryData<EventCase>()
    {
        new("OnBannerLoaded", h => h.OnBannerLoaded(M, "b1"), "OnBannerLoaded", AdType.Banner, AdAction.Loaded, "b1", ""),
        new("OnBannerShown", h => h.OnBannerShown(M, "b2"), "OnBannerShown", AdType.Banner, AdAction.Shown, "b2", ""),
        new("OnBannerClicked", h => h.OnBannerClicked(M, "b3"), "OnBannerClicked", AdType.Banner, AdAction.Clicked, "b3", ""),
        new("OnBannerClosed", h => h.OnBannerClosed(M, "b4"), "OnBannerClosed", AdType.Banner, AdAction.Closed, "b4", ""),
        new("OnBannerFailedToLoad", h => h.OnBannerFailedToLoad(M, "no fill"), "OnBannerFailedToLoad", AdType.Banner, AdAction.FailedToLoad, "", "no fill"),
        new("OnBannerLeavingApp", h => h.OnBannerLeavingApp(M, "b5"), "OnBannerLeavingApp", AdType.Banner, AdAction.LeavingApp, "b5", ""),
        new("OnInterstitialLoaded", h => h.OnInterstitialLoaded(M, "i1"), "OnInterstitialLoaded", AdType.Interstitial, AdAction.Loaded, "i1", ""),
        new("OnInterstitialShown", h => h.OnInterstitialShown(M, "i2"), "OnInterstitialShown", AdType.Interstitial, AdAction.Shown, "i2", ""),
        // The interstitial's load failure carries its text in AD_ID, as the AdMob adapter passes it.
        new("OnInterstitialFailedToLoad", h => h.OnInterstitialFailedToLoad(M, "timeout"), "OnInterstitialFailedToLoad", AdType.Interstitial, AdAction.FailedToLoad, "timeout", ""),
        new("OnInterstitialClicked", h => h.OnInterstitialClicked(M, "i3"), "OnInterstitialClicked", AdType.Interstitial, AdAction.Clicked, "i3", ""),
        new("OnInterstitialClosed", h => h.OnInterstitialClosed(M, "i4"), "OnInterstitialClosed", AdType.Interstitial, AdAction.Closed, "i4", ""),
        new("OnInterstitialLeavingApp", h => h.OnInterstitialLeavingApp(M, "i5"), "OnInterstitialLeavingApp", AdType.Interstitial, AdAction.LeavingApp, "i5", ""),
        new("OnRewardLoaded", h => h.OnRewardLoaded(M, "r1"), "OnRewardLoaded", AdType.Reward, AdAction.Loaded, "r1", ""),
        new("OnRewardShown", h => h.OnRewardShown(M, "r2"), "OnRewardShown", AdType.Reward, AdAction.Shown, "r2", ""),
        new("OnRewardFailedToLoad", h => h.OnRewardFailedToLoad(M, "no reward"), "OnRewardFailedToLoad", AdType.Reward, AdAction.FailedToLoad, "", "no reward"),
        new("OnRewardFailedToShow", h => h.OnRewardFailedToShow(M, "expired"), "OnRewardFailedToShow", AdType.Reward, AdAction.RewardFailedToShow, "", "expired"),
        new("OnRewardGiveReward", h => h.OnRewardGiveReward(M, "coins", 5, "r3"), "OnRewardGiveReward(coins,5)", AdType.Reward, AdAction.RewardGiven, "r3", "coins"),
        new("OnRewardClosed", h => h.OnRewardClosed(M, "r4"), "OnRewardClosed", AdType.Reward, AdAction.Closed, "r4", ""),
        // A click arrives while the reward is still up: reported, but no close reaches the game.
        new("OnRewardClicked", h => h.OnRewardClicked(M, "r5"), null, AdType.Reward, AdAction.Clicked, "r5", ""),
        // Network adapters pass no id: the report sends an empty field.
        new("OnBannerLoaded without id", h => h.OnBannerLoaded(M), "OnBannerLoaded", AdType.Banner, AdAction.Loaded, "", ""),
    };

    /// <summary>
    /// The method is internal because its parameter type is; a public signature would be rejected
    /// by the compiler.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    internal async Task Every_event_raises_its_facade_event_once_and_reports_it(EventCase e)
    {
        var ads = rig.CreateFacade();
        rig.WaitReady(ads.ads);
        var heard = ListenToAll(ads);
        // Compared as a difference, so reports stored earlier do not matter; exactly one more must
        // arrive.
        long before = await rig.Server.GetReportCountAsync();

        e.Raise(ads.ads.adHandler);
        rig.Settle();

        // The whole list is compared, so a second raise or a stray event fails as well. A null
        // FacadeEvent means that nothing may be heard.
        Assert.Equal(e.FacadeEvent is null ? Array.Empty<string>() : new[] { e.FacadeEvent }, heard);
        Assert.Equal(before + 1, await rig.Server.GetReportCountAsync());
        // The first entry is taken as the newest report. For OnRewardGiveReward it carries "coins"
        // as the message, while the amount 5 is checked only through the facade event.
        var report = (await rig.ReportsAsync())[0];
        Assert.Equal((AdRig.GoogleApp, (int)AdSource.AdMob, (int)e.Type, (int)e.Action, e.AdId, e.AdMessage),
            (report.AppId, report.AdSource, report.AdType, report.AdAction, report.AdId, report.AdMessage));
    }

    [Fact]
    public async Task A_showing_interstitial_hides_the_banner_before_the_game_hears_of_it()
    {
        var ads = rig.CreateFacade();
        rig.WaitReady(ads.ads);
        // Forces AdMob, so the banner requests land in a module whose journal entries are known.
        ads.ads.ToggleAd(AdSource.AdMob);
        ads.ShowBanner();
        rig.Settle();
        // The game's listeners write into the journal the modules use; two separate lists could
        // not show which came first.
        ads.OnInterstitialShown.AddListener(rig.Modules.Note("game hears OnInterstitialShown"));
        ads.OnRewardShown.AddListener(rig.Modules.Note("game hears OnRewardShown"));
        rig.Modules.Journal.Clear();

        ads.ads.adHandler.OnInterstitialShown(AdSource.AdMob);
        ads.ads.adHandler.OnRewardShown(AdSource.AdMob);

        // Checked before any further frame runs, so both the hiding and the game's event must
        // happen inside the handler call itself. Each of the two ads hides the banner anew, which
        // gives two HideBannerAd entries.
        Assert.Equal(new[] { "AdMob.HideBannerAd", "game hears OnInterstitialShown", "AdMob.HideBannerAd", "game hears OnRewardShown" }, rig.Modules.Journal);
        // Lets the two reports finish before the server is disposed.
        rig.Settle();
    }

    public static TheoryData<string> FailingServers => new() { "dead", "status" };

    [Theory]
    [MemberData(nameof(FailingServers))]
    public async Task A_failed_report_costs_one_logged_line_and_nothing_else(string failure)
    {
        var ads = rig.CreateFacade();
        rig.WaitReady(ads.ads);
        var heard = ListenToAll(ads);
        string address;
        string error;
        if (failure == "dead")
        {
            // Changed on the handler after start-up, so only the report meets the dead address. In
            // the other case the server stays reachable but answers 503, which must yield the same
            // log format with a different error text.
            ads.ads.adHandler.reporting.ServerLoc = rig.DeadAddress;
            address = rig.DeadAddress + "AppAds/Report.php";
            error = "Cannot connect to destination host";
        }
        else
        {
            rig.Server.Faults = AdServerFaults.FailWithStatus(503);
            address = rig.ServerAddress + "AppAds/Report.php";
            error = "HTTP/1.1 503 Service Unavailable";
        }
        // Drops what start-up logged, so that Assert.Single counts the failure alone.
        rig.Host.Context.Log.Clear();
        long before = await rig.Server.GetReportCountAsync();

        ads.ads.adHandler.OnBannerClicked(AdSource.TarvikAds, "b1");
        rig.Settle();

        // One entry whose message spans two lines, the address and then the error, logged as Info
        // rather than Error.
        var entry = Assert.Single(rig.Host.Context.Log.Entries);
        Assert.Equal((LogLevel.Info, "ERROR: Report Failed " + address + "\n" + error), (entry.Level, entry.Message));
        // The game still hears the click although its report was lost, and the server's count
        // stays where it was.
        Assert.Equal(new[] { "OnBannerClicked" }, heard);
        Assert.Equal(before, await rig.Server.GetReportCountAsync());
    }

    [Fact]
    public async Task A_development_build_reports_to_the_development_server_with_the_id_of_its_target()
    {
        // The regular server address is dead and only the development one answers, so a report
        // that arrives proves which was used. DevTarget "Amazon" likewise selects app id 102
        // instead of 101.
        rig.UseHouseSettings(server: rig.DeadAddress, devServer: rig.ServerAddress, extra: "\"DevTarget\": \"Amazon\"");
        var ads = rig.CreateFacade();
        // Built directly for the development device, beside the handler the facade made for its
        // own device.
        var handlers = new TarvikAdHandlers(ads, rig.Runner, Device.Development);
        Assert.Equal((AdRig.AmazonApp, rig.ServerAddress), (handlers.appId, handlers.reporting.ServerLoc));

        handlers.OnBannerLoaded(AdSource.TarvikAds, "b9");
        rig.Settle();

        var report = (await rig.ReportsAsync())[0];
        Assert.Equal((AdRig.AmazonApp, (int)AdSource.TarvikAds, "b9"), (report.AppId, report.AdSource, report.AdId));
    }

    /// <summary>Every facade event, noted by name as it is raised.</summary>
    private static List<string> ListenToAll(TarvikAds ads)
    {
        var heard = new List<string>();
        // Found by reflection, so a public AdEvent field added to the facade later is listened to
        // without a change here.
        foreach (var field in typeof(TarvikAds).GetFields().Where(f => f.FieldType == typeof(AdEvent)))
        {
            string name = field.Name;
            ((AdEvent)field.GetValue(ads)!).AddListener(() => heard.Add(name));
        }
        // This event passes two arguments and needs a listener of its own. It notes them with the
        // name, as in "OnRewardGiveReward(coins,5)", the text the event cases expect.
        ads.OnRewardGiveReward.AddListener((type, amount) => heard.Add($"OnRewardGiveReward({type},{amount})"));
        return heard;
    }
}
