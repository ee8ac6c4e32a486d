/*
 * Runs ad systems on a headless host, brings each into a known state and compares the text of the
 * debugger's overlay with it. The states are a forced source, networks that fail and back off, a
 * server that is gone, start-up lists that got no answer, and a probe still waiting. Each test
 * builds its rig, waits on the host until the state is reached, and then reads the overlay by
 * section. What arrives later, such as reports, is awaited through RunUntilShown; the rest is
 * asserted at once.
 */
using System.Net;
using System.Net.Sockets;
using AdServer;
using Ads.Debugger;
using Ads.House;
using Ads.Networks.AdMob;
using Ads.Networks.AppLovin;
using Ads.Networks.DesktopSdks;
using Ads.Networks.DesktopSdks.AdMob;
using Ads.Networks.DesktopSdks.AppLovin;
using Ads.Test;
using Ads.Tests.Mediation;
using Ads.Tests.Networks;
using Ads.Tests.Platform;
using Ads.Tests.Samples;
using Engine.UI;
using TarvikDatabaseIds;
using TarvikLocalFiles;

namespace Ads.Tests.Debugger;

/// <summary>What the mediation debugger's overlay shows of a live ad system in each of its states.</summary>
public sealed class MediationDebuggerTests : IDisposable
{
    /// <summary>
    /// Stands for servers and probe pages that cannot be reached. xUnit makes a new instance of the
    /// class for each test case, so each has its own and disposes it at the end.
    /// </summary>
    private readonly RefusingAddress dead = new();

    private string DeadAddress => dead.Url;

    public void Dispose() => dead.Dispose();

    /// <summary>
    /// Arguments are evaluated in order, so the failure message is built after the wait and quotes
    /// the overlay as it stood when the wait ended.
    /// </summary>
    private static void RunUntilShown(Engine.Hosting.HeadlessHost host, MediationDebugger debugger, DebuggerSection section, string text) =>
        Assert.True(host.RunUntil(() => OverlayText.Of(debugger, section).Contains(text, StringComparison.Ordinal), 2_000, TimeSpan.FromSeconds(20)),
            $"the overlay should show \"{text}\"; it shows\n{OverlayText.All(debugger)}");

    [Fact]
    public async Task The_ad_test_scene_shows_it_from_the_start_with_the_server_that_gave_the_lists_and_a_forced_source_shows_as_forced_and_serving()
    {
        await using var server = new SceneAdServer();
        await server.StartAsync();
        var rig = new AdTestSceneRig(server.DataFolder, server.UseHouseSettings);
        // Both test SDKs are set up on the scene before its first frames run, ahead of the
        // start-up that makes the network modules.
        DesktopMobileAds.For(rig.Scene, _ => null);
        DesktopMaxSdk.For(rig.Scene, _ => null);
        rig.Frames();
        var sample = rig.Scene.Find("SampleAdManager")!.GetComponent<SampleAdManager>()!;
        var debugger = sample.GetComponent<MediationDebugger>()!;
        Assert.True(debugger.Visible);
        Assert.True(debugger.Allowed, "F9 should toggle it here");
        var manager = sample.Ads!.ads;
        Assert.True(rig.Host.RunUntil(() => manager.CheckIfAdsEnabled("AdMob")), "the AdMob module should be made at start-up");

        // The toggle lies under the overlay, which catches no taps.
        var toggle = rig.Scene.Find(SampleAdManager.AdMobToggleName)!.GetComponent<RectTransform>()!.ScreenRect;
        var panel = debugger.Overlay!.Root.GetComponentInChildren<RawImage>()!.RectTransform!.ScreenRect;
        // The tap below lands on the toggle's centre, so this proves that the point is covered by
        // the panel; without it, the forced source would not show that taps pass through the
        // overlay.
        Assert.True(panel.Contains(toggle.Center), $"the toggle {toggle} should lie under the overlay {panel}");
        Assert.True(rig.Host.RunUntil(() => rig.Scene.Find(SampleAdManager.AdMobToggleName)!.GetComponent<Button>()!.Interactable), "the AdMob toggle should become pressable");
        rig.Host.Tap(toggle.Center.X, toggle.Center.Y);
        Assert.Equal(AdSource.AdMob, manager.forceSource);
        sample.ShowBanner();

        RunUntilShown(rig.Host, debugger, DebuggerSection.Banner, "AdMob: enabled, showing");
        Assert.Contains("serving: AdMob   choosing: no", OverlayText.Of(debugger, DebuggerSection.Banner));
        var address = OverlayText.LinesOf(debugger, DebuggerSection.Server)[0];
        // The port differs from run to run, so only the text on either side of it is compared.
        Assert.StartsWith("server http://127.0.0.1:", address);
        Assert.EndsWith("/   app 101", address);
        // A forced source is served without asking the server, but the start-up's lists came from it.
        Assert.Equal("server online   forced: AdMob   ready: yes", OverlayText.LinesOf(debugger, DebuggerSection.Server)[1]);
        // The expected line is built from the manager's own list, in its order: entries of
        // priority 5 and 3 would read "list: AdMob 5, AppLovin 3".
        var list = manager.localBannerType!;
        Assert.Contains("list: " + string.Join(", ", list.Select(e => $"{e.adType} {e.Priority}")), OverlayText.Of(debugger, DebuggerSection.Banner));
        RunUntilShown(rig.Host, debugger, DebuggerSection.Reports, "ok    AdMob banner loaded");
    }

    public static TheoryData<AdSource, AdType> FailingLoads => new()
    {
        { AdSource.AppLovin, AdType.Interstitial },
        { AdSource.AppLovin, AdType.Reward },
        { AdSource.AdMob, AdType.Interstitial },
        { AdSource.AdMob, AdType.Reward },
    };

    [Theory]
    [MemberData(nameof(FailingLoads))]
    public async Task A_network_that_cannot_fill_shows_its_failures_and_when_it_tries_again(AdSource network, AdType type)
    {
        await using var rig = await AdapterRig.StartAsync(buildModules: true);
        // Set before the wait for start-up, so that the loads counted below fail from the first
        // one on.
        rig.AdMobSdk.Behaviour = rig.MaxSdk.Behaviour = DesktopAdBehaviour.Fail();
        Assert.True(rig.Host.RunUntil(() => rig.Ads.ads.adsReady, 2_000), "the manager's start-up should finish");
        var shared = rig.Scene.Find("AdMobVantorModule")!;
        // Each adapter keeps its failure counts in members of its own, so the case picks the one
        // to poll. The order of the arms matters: the second and the last take what is left, which
        // here is the reward type.
        Func<int> failures = (network, type) switch
        {
            (AdSource.AppLovin, AdType.Interstitial) => () => shared.GetComponent<AppLovinVantor>()!.intAttempt,
            (AdSource.AppLovin, _) => () => shared.GetComponent<AppLovinVantor>()!.rewardAttempt,
            (_, AdType.Interstitial) => () => shared.GetComponent<AdMobVantor>()!.InterstitialLoadFailures,
            _ => () => shared.GetComponent<AdMobVantor>()!.RewardLoadFailures,
        };
        var section = type == AdType.Interstitial ? DebuggerSection.Interstitial : DebuggerSection.Reward;
        // The wait ends as soon as the second failure is counted, so nearly the whole back-off is
        // still ahead and the overlay can be expected to show 4.0 s.
        Assert.True(rig.Host.RunUntil(() => failures() == 2, 500), "the second load should fail after the first back-off");

        var debugger = rig.Thread.GetComponent<MediationDebugger>()!;
        debugger.Show();
        Assert.Contains($"{network}: enabled, failing 2x, retry in 4.0 s", OverlayText.Of(debugger, section));

        rig.Step(10); // one second of game time
        // Rewrites the text now, so that the countdown is compared at exactly ten frames of 0.1 s
        // after the last reading: 4.0 - 1.0 = 3.0 s.
        debugger.Refresh();
        Assert.Contains($"{network}: enabled, failing 2x, retry in 3.0 s", OverlayText.Of(debugger, section));
        string typeName = type == AdType.Interstitial ? "interstitial" : "reward";
        // "ok" tells that the report was delivered, not that the ad loaded: the report itself
        // carries the failure.
        RunUntilShown(rig.Host, debugger, DebuggerSection.Reports, $"ok    {network} {typeName} failed to load");
    }

    [Fact]
    public async Task With_the_server_down_and_no_network_it_shows_offline_cached_house_ads_and_the_reports_that_failed()
    {
        using var folder = new TempFolder();
        string data = Path.Combine(folder.Path, "data");
        // The server lives only for this block, so it has stopped before the offline run starts.
        // Port 0 lets the system pick a free port.
        await using (var server = await ReferenceAdServer.StartAsync(new AdServerOptions { Port = 0, DatabasePath = Path.Combine(folder.Path, "reports.db") }))
        {
            // A first run online fills the house-ad cache and the priority lists. A banner can show
            // from the list while it is still being merged, so the wait is for both list files.
            var online = new SampleRun(data, server.BaseAddress.AbsoluteUri, DeadAddress);
            string cache = Path.Combine(data, LocalFolders.localFolder);
            // Waiting until no request is pending keeps the server's stop from cutting off one
            // that is still under way.
            online.RunUntil(() => online.Policy.bannerLoaded
                && File.Exists(Path.Combine(cache, LocalFiles.localBannerData)) && File.Exists(Path.Combine(cache, LocalFiles.localInterstitialData))
                && online.Host.Context.Http.PendingCount == 0, "the first run should show a banner and cache the house ads");
        }

        // The same data folder with a dead server and dead probe pages: a house banner can now
        // come only from what the first run stored.
        var offline = new SampleRun(data, DeadAddress, DeadAddress);
        offline.RunUntil(() => offline.Policy.bannerLoaded, "the cached house banner should show offline");
        var debugger = offline.Policy.GetComponent<MediationDebugger>()!;
        debugger.Show();

        Assert.StartsWith("offline", OverlayText.LinesOf(debugger, DebuggerSection.Server)[1]);
        string banner = OverlayText.Of(debugger, DebuggerSection.Banner);
        Assert.Contains("serving: TarvikAds   choosing: no", banner);
        var house = (TarvikAdModule)offline.Manager.tarvikAds!;
        Assert.Contains($"TarvikAds: enabled, showing, {house.localBanners!.Count} cached", banner);
        Assert.Contains("AdMob: not supported", banner);
        // The text after the colon is the reason the report failed, which is left out of the
        // comparison.
        RunUntilShown(offline.Host, debugger, DebuggerSection.Reports, "FAIL  TarvikAds banner loaded: ");
    }

    [Fact]
    public async Task A_server_that_did_not_answer_the_start_ups_lists_is_said_to_have_not_answered_before_any_ad_is_asked_for()
    {
        await using var rig = await AdRig.StartAsync();
        rig.UseHouseSettings(server: DeadAddress);
        var ads = rig.CreateFacade();
        var debugger = rig.Runner.GetComponent<MediationDebugger>()!;
        // Start-up finishes even though the lists got no answer, hence "ready: yes" below. No ad
        // is requested here, and the line says that the server did not answer rather than
        // "offline", as it does in the test above.
        rig.WaitReady(ads.ads);
        debugger.Show();

        Assert.Equal("server did not answer   forced: none   ready: yes", OverlayText.LinesOf(debugger, DebuggerSection.Server)[1]);
    }

    [Fact]
    public void While_the_public_pages_are_being_tried_it_shows_the_server_as_probing_and_the_choice_in_progress()
    {
        using var folder = new TempFolder();
        // A page that takes the connection and never answers keeps the probe waiting.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        // The system completes connections to a listening socket even though nothing here accepts
        // them, so a client connects and then waits for a reply. The port is assigned by this
        // call, so the address can be built only after it.
        silent.Start();
        var run = new SampleRun(Path.Combine(folder.Path, "data"), DeadAddress, $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");
        var debugger = run.Policy.GetComponent<MediationDebugger>()!;
        debugger.Show();

        RunUntilShown(run.Host, debugger, DebuggerSection.Server, "server not answering, probing");
        // While the probe hangs the choice cannot finish, so no source is serving yet and the
        // choice still shows as running.
        Assert.Contains("serving: none   choosing: yes", OverlayText.Of(debugger, DebuggerSection.Banner));
    }
}
