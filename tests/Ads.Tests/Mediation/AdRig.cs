using AdServer;
using AdServer.Faults;
using AdServer.Reports;
using Engine.Hosting;
using Engine.Net;
using Ads.Mediation;
using Ads.Tests.Platform;
using TarvikDatabaseIds;

namespace Ads.Tests.Mediation;

/// <summary>
/// The reference ad server on a free port with its own report database, a headless engine with a
/// data folder of its own, house-ad settings that point at the server, and probe pages on a second
/// loopback server: "up" answers, anything on <see cref="DeadAddress"/> is refused.
/// </summary>
internal sealed class AdRig : IAsyncDisposable
{
    public const string GoogleApp = "101";
    public const string AmazonApp = "102";

    private readonly TempFolder folder;
    private readonly RefusingAddress refusing = new();

    private AdRig(ReferenceAdServer server, TempFolder folder, HttpLimits? limits)
    {
        Server = server;
        this.folder = folder;
        Pages = new LoopbackServer();
        Pages.Reply("up", 200, "online");
        DeadAddress = refusing.Url;
        Host = new HeadlessHost(DataFolder, http: limits is null ? null : new HttpService(limits));
        Host.AddScene("Ads", scene => scene.CreateObject("Runner").AddComponent<RoutineRunner>());
        UseHouseSettings();
        Host.LoadFirstScene();
        Runner = Host.Scene.Find("Runner")!.GetComponent<RoutineRunner>()!;
    }

    public ReferenceAdServer Server { get; }

    public string ServerAddress => Server.BaseAddress.AbsoluteUri;

    /// <summary>The probe pages' server: "up" answers 200.</summary>
    public LoopbackServer Pages { get; }

    public string UpPage => Pages.Url("up");

    /// <summary>A loopback address nothing listens on.</summary>
    public string DeadAddress { get; }

    public string DataFolder => Path.Combine(folder.Path, "data");

    public HeadlessHost Host { get; }

    public RoutineRunner Runner { get; }

    public ModuleRecorder Modules { get; } = new();

    /// <param name="limits">Bounds on the engine's web requests; the defaults when null.</param>
    public static async Task<AdRig> StartAsync(AdServerFaults? faults = null, HttpLimits? limits = null)
    {
        var folder = new TempFolder();
        var server = await ReferenceAdServer.StartAsync(new AdServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(folder.Path, "reports.db"),
            Faults = faults ?? AdServerFaults.None,
        });
        return new AdRig(server, folder, limits);
    }

    /// <summary>House-ad settings with the sample apps' ids; <paramref name="extra"/> adds or overrides fields (JSON members).</summary>
    public void UseHouseSettings(string? server = null, string? devServer = null, string extra = "")
    {
        server ??= ServerAddress;
        devServer ??= server;
        Host.Context.Resources.Register("TarvikAdSettings", $$"""
            { "AndroidAppId": "101", "AmazonAppId": "102", "iOSAppId": "103", "TargetServer": "{{server}}", "DevServer": "{{devServer}}" {{(extra.Length > 0 ? "," + extra : "")}} }
            """);
    }

    /// <summary>Turns the Android side of a network module's record off, keeping its ids.</summary>
    public void DisableOnAndroid(string resource) =>
        Host.Context.Resources.Register(resource, resource == "AppLovinSettings" ? """{ "AppLovinSDKKey": "key", "AndroidEnabled": false }""" : """{ "AndroidEnabled": false }""");

    /// <summary>A facade whose manager makes recording modules and probes the given pages (both dead unless told).</summary>
    public TarvikAds CreateFacade(string? installer = null, string? firstPage = null, string? secondPage = null)
    {
        var ads = new TarvikAds(Runner, installer);
        Wire(ads.ads, firstPage, secondPage);
        return ads;
    }

    public void Wire(TarvikAdManager manager, string? firstPage = null, string? secondPage = null)
    {
        manager.moduleFactory = Modules.Create;
        manager.firstProbePage = firstPage ?? DeadAddress;
        manager.secondProbePage = secondPage ?? DeadAddress;
    }

    public void WaitReady(TarvikAdManager manager) =>
        Assert.True(Host.RunUntil(() => manager.adsReady), "the manager's start-up did not finish");

    /// <summary>Runs frames until no request is in flight and the routines that waited on them have moved on.</summary>
    public void Settle()
    {
        // A routine may send its next request a few frames after the last one came back (each hand-over
        // between nested routines takes a frame), and a loopback request can come back within the frame
        // that sent it; so quiet means more frames than any chain of hand-overs takes, none of which
        // started a request.
        // Replies are read on a worker, so a reading counts as in flight too.
        var http = Host.Context.Http;
        var background = Host.Context.Background;
        int quietFrames = 0;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (quietFrames < 20)
        {
            Assert.True(DateTime.UtcNow < deadline, "requests still in flight");
            Assert.True(Host.RunUntil(() => http.PendingCount == 0 && background.PendingCount == 0), "requests still in flight");
            long started = http.StartedCount;
            Host.Step();
            quietFrames = http.PendingCount == 0 && background.PendingCount == 0 && http.StartedCount == started ? quietFrames + 1 : 0;
        }
    }

    public async Task<IReadOnlyList<ReportEntry>> ReportsAsync()
    {
        var summary = await Server.GetReportSummaryAsync();
        return summary.Latest;
    }

    public async ValueTask DisposeAsync()
    {
        Pages.Dispose();
        refusing.Dispose();
        await Server.DisposeAsync();
        folder.Dispose();
    }
}
