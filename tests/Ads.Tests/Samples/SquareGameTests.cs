/*
 * Runs the square sample on the headless host against a ReferenceAdServer that is started anew for
 * each test. Start() launches the game and redirects the manager's probe pages; the tests then
 * step frames and look at the scene, the ads component and the server's stored reports. Runs
 * within one test share a data folder, which is what lets the launch count grow.
 */
using AdServer;
using Ads.Tests.Platform;
using Engine.Hosting;
using Engine.UI;
using SquareGame;

namespace Ads.Tests.Samples;

/// <summary>The sample game of samples/SquareGame, without its window: its scene, its ads and its key, on the headless host.</summary>
public sealed class SquareGameTests : IAsyncLifetime
{
    private readonly TempFolder folder = new();
    private readonly RefusingAddress deadPage = new();
    private ReferenceAdServer? server;

    public async Task InitializeAsync() =>
        server = await ReferenceAdServer.StartAsync(new AdServerOptions { Port = 0, DatabasePath = Path.Combine(folder.Path, "reports.db") });

    public async Task DisposeAsync()
    {
        // The server is stopped before its database's folder is deleted.
        if (server is not null)
            await server.DisposeAsync();
        folder.Dispose();
        deadPage.Dispose();
    }

    [Fact]
    public async Task The_sample_shows_its_square_and_a_house_banner_as_app_102_and_an_interstitial_on_its_key()
    {
        var host = Start();
        var ads = host.Scene.Find("Ads")!.GetComponent<SquareAds>()!;

        Assert.True(host.RunUntil(() => ads.bannerLoaded, 5_000, TimeSpan.FromSeconds(30)), "the sample's banner should load");
        Assert.NotNull(host.Scene.Find("Square(Clone)"));
        Assert.True(await ServerHas(r => r is { AppId: "102", AdSource: 0, AdType: 0, AdAction: 6 }), "the house banner's Loaded report should reach the server as app 102");

        host.HoldKey(SquareAds.InterstitialKey);
        host.Step(3); // held over several frames, it asks once
        host.ReleaseKey(SquareAds.InterstitialKey);
        // The count must be exactly 1, so a key that asked again on each held frame could miss
        // this condition.
        Assert.True(host.RunUntil(() => ads.interstitialsShown == 1, 5_000, TimeSpan.FromSeconds(30)), "the key should bring a house interstitial");
        Assert.Equal("TarvikAds", ads.ads!.ads.currentShownInterstitial);
        // Here the server is polled in real time while the host stands still, so the report must
        // already be on its way.
        Assert.True(await ServerHas(r => r is { AppId: "102", AdType: 1, AdAction: 1 }), "the interstitial's Shown report should reach the server");
    }

    [Fact]
    public void The_sample_counts_its_launches_in_the_store_between_runs_and_fades_the_count_away()
    {
        // Each call starts a whole new run on the same data folder: this one gives launch 1, and
        // the Start() below gives launch 2.
        string Launches() => Start().Scene.Find("Launches")!.GetComponent<Text>()!.Value;

        Assert.Equal("launch 1", Launches());
        var host = Start();
        var count = host.Scene.Find("Launches")!;
        Assert.Equal("launch 2", count.GetComponent<Text>()!.Value);
        count.GetComponent<FadeAway>()!.shownSeconds = 1f; // before its first frame: the fade, sooner

        // With 1 s shown, 1.5 s is half a second into the fade, where the alpha is expected around
        // 0.5; at 2.5 s the object is inactive.
        host.RunSeconds(1.5f);
        Assert.True(count.ActiveSelf);
        Assert.InRange(count.GetComponent<Text>()!.Color.A, 0.3f, 0.7f);
        host.RunSeconds(1f);
        Assert.False(count.ActiveSelf);
    }

    /// <summary>
    /// The manager can be reached only once the scene exists, so its probe pages are replaced after
    /// the start and before the test steps any frame.
    /// </summary>
    private HeadlessHost Start()
    {
        var host = SquareRun.Start(Path.Combine(folder.Path, "data"), server!.BaseAddress.AbsoluteUri);
        var manager = host.Scene.Find("Ads")!.GetComponent<SquareAds>()!.ads!.ads;
        manager.firstProbePage = manager.secondProbePage = deadPage.Url;
        return host;
    }

    // The server stores reports from a queue, so a report posted a moment ago may not be counted yet.
    private async Task<bool> ServerHas(Func<AdServer.Reports.ReportEntry, bool> report)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            // Only the summary's Latest entries are searched, and the summary is fetched afresh on
            // each pass.
            if ((await server!.GetReportSummaryAsync()).Latest.Any(report))
                return true;
            await Task.Delay(20);
        }
        return false;
    }
}
