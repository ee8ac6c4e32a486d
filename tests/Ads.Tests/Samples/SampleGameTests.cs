/*
 * Plays the sample game on a headless host against a real ReferenceAdServer and checks its house
 * banner, the report of it and the F9 debugger. InitializeAsync starts the server before each test
 * and DisposeAsync takes it down. Each test creates its own SampleRun, which advances only when
 * the test steps it, and gives it a refusing address for the manager's probe pages.
 */
using AdServer;
using Ads.Debugger;
using Ads.Tests.Platform;
using Ads.Views;

namespace Ads.Tests.Samples;

public sealed class SampleGameTests : IAsyncLifetime
{
    private readonly TempFolder folder = new();
    private readonly RefusingAddress deadPage = new();
    /// <summary>
    /// Null until InitializeAsync completes, hence the check in DisposeAsync.
    /// </summary>
    private ReferenceAdServer? server;

    private string DataFolder => Path.Combine(folder.Path, "data");

    private string DeadPage => deadPage.Url;

    /// <summary>
    /// Port 0 asks for a free port, so the tests read the real one from BaseAddress.
    /// </summary>
    public async Task InitializeAsync() =>
        server = await ReferenceAdServer.StartAsync(new AdServerOptions { Port = 0, DatabasePath = Path.Combine(folder.Path, "reports.db") });

    public async Task DisposeAsync()
    {
        // The server goes first, because its database lies in the folder that is deleted next.
        if (server is not null)
            await server.DisposeAsync();
        folder.Dispose();
        deadPage.Dispose();
    }

    [Fact]
    public async Task A_game_built_as_the_readme_says_shows_a_house_banner_from_the_reference_server_and_reports_it()
    {
        var run = new SampleRun(DataFolder, server!.BaseAddress.AbsoluteUri, DeadPage);

        run.RunUntil(() => run.Policy.bannerLoaded, "the sample's banner should load");

        Assert.Equal("TarvikAds", run.Manager.currentShownBanner);
        // Single also proves that no second live banner was left in the scene.
        var banner = Assert.Single(run.Host.Scene.Objects, o => !o.IsDestroyed && o.GetComponent<TarvikBanner>() is not null).GetComponent<TarvikBanner>()!;
        Assert.Contains(banner.bannerAd!.Ad_Id, new[] { "1001", "1002", "1003" }); // the sample catalogue's banners
        Assert.NotEmpty(banner.bannerAd.Ad_Banner!); // its picture came from the server
        Assert.Equal(new[] { "TarvikAds" }, run.Manager.enabledAds); // the networks' records are switched off
        Assert.True(await ServerHas(r => r is { AppId: "101", AdSource: 0, AdType: 0, AdAction: 6 }), "the server should have stored the house banner's Loaded report");
    }

    [Fact]
    public void F9_does_nothing_for_the_samples_players()
    {
        var run = new SampleRun(DataFolder, server!.BaseAddress.AbsoluteUri, DeadPage);
        // The component is present in a player's build too, so the test shows that the key is
        // ignored, not that the debugger is missing.
        var debugger = run.Policy.GetComponent<MediationDebugger>()!;
        run.Host.Step(2);

        Press(run, MediationDebugger.ToggleKey);
        Assert.False(debugger.Visible);
        Assert.Null(debugger.Overlay);
    }

    [Fact]
    public void F9_shows_the_mediation_debugger_in_a_development_build_of_the_sample_and_hides_it_again()
    {
        var run = new SampleRun(DataFolder, server!.BaseAddress.AbsoluteUri, DeadPage, developmentBuild: true);
        var debugger = run.Policy.GetComponent<MediationDebugger>()!;
        run.Host.Step(2);
        Assert.False(debugger.Visible);

        Press(run, MediationDebugger.ToggleKey);
        Assert.True(debugger.Visible);
        run.RunUntil(() => run.Policy.bannerLoaded, "the sample's banner should load");
        // The overlay's lines follow the game with a delay, so the loaded banner is polled for
        // here and the server's lines are read only afterwards.
        run.RunUntil(() => debugger.Overlay!.Lines(DebuggerSection.Banner).Contains("serving: TarvikAds"), "the overlay should catch up within a refresh");
        Assert.Contains("server online", debugger.Overlay!.Lines(DebuggerSection.Server));
        Assert.Contains("   app 101", debugger.Overlay.Lines(DebuggerSection.Server));

        Press(run, MediationDebugger.ToggleKey);
        Assert.False(debugger.Visible);
        // Hiding keeps the overlay and deactivates its root, whereas in the players' build it
        // stays null.
        Assert.False(debugger.Overlay!.Root.ActiveInHierarchy);
    }

    /// <summary>
    /// Makes one full key press; the frame after the release lets the game see the key up, so a
    /// second call counts as a new press.
    /// </summary>
    private static void Press(SampleRun run, string key)
    {
        run.Host.HoldKey(key);
        run.Host.Step(3); // held over several frames, it still toggles once
        run.Host.ReleaseKey(key);
        run.Host.Step();
    }

    // The server stores reports from a queue, so a report posted a moment ago may not be counted yet.
    private async Task<bool> ServerHas(Func<AdServer.Reports.ReportEntry, bool> report)
    {
        // Polls about every 20 ms for at most 20 s, and gives false on timeout so that the
        // caller's message explains the failure.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if ((await server!.GetReportSummaryAsync()).Latest.Any(report))
                return true;
            await Task.Delay(20);
        }
        return false;
    }
}
