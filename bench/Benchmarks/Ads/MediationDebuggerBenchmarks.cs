using System.Net;
using System.Net.Sockets;
using Ads.Debugger;
using Ads.Mediation;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;

namespace Benchmarks.Ads;

/// <summary>
/// A frame of a scene that holds an ad facade (house ads only, its server and probe pages on a
/// loopback port nothing listens on, so the system has settled offline), with the mediation
/// debugger removed, switched off (a player's build), allowed but hidden, and shown. Off it should
/// add nothing to the frame; hidden nothing beyond one key check; neither allocates.
/// </summary>
[MemoryDiagnoser]
public class MediationDebuggerBenchmarks
{
    private HeadlessHost off = null!;
    private HeadlessHost hidden = null!;
    private HeadlessHost removed = null!;
    private HeadlessHost shown = null!;

    [GlobalSetup]
    public void Setup()
    {
        off = Settled(out _);
        hidden = Settled(out var debugger);
        debugger.Allowed = true;
        removed = Settled(out debugger);
        removed.Scene.Destroy(debugger);
        removed.Step();
        shown = Settled(out debugger);
        debugger.Show();
        shown.Step();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutDebugger() => removed.Step();

    /// <summary>No switch turns it on: F9 is not even looked at.</summary>
    [Benchmark]
    public void FrameWithDebuggerOff() => off.Step();

    /// <summary>Allowed (a development build, say) and hidden: one key check a frame.</summary>
    [Benchmark]
    public void FrameWithDebuggerHidden() => hidden.Step();

    /// <summary>Shown, it reads its five keys each frame and rewrites its texts four times a second (every 12.5 frames at 50 frames a second).</summary>
    [Benchmark]
    public void FrameWithDebuggerShown() => shown.Step();

    private static HeadlessHost Settled(out MediationDebugger debugger)
    {
        string dead = $"http://127.0.0.1:{FreePort()}/";
        var host = new HeadlessHost(Directory.CreateTempSubdirectory("invaders-bench-debugger-").FullName) { FrameSeconds = 0.02f };
        host.SetScreen(540, 960);
        host.Context.Resources.Register("TarvikAdSettings", $$"""{ "AndroidAppId": "101", "TargetServer": "{{dead}}" }""");
        host.Context.Resources.Register("AdMobSettings", """{ "AndroidEnabled": false }""");
        host.Context.Resources.Register("AppLovinSettings", """{ "AndroidEnabled": false }""");
        host.AddScene("Bench", scene => scene.CreateObject("Ads").AddComponent<AdHolder>());
        host.LoadFirstScene();
        var holder = host.Scene.Find("Ads")!.GetComponent<AdHolder>()!;
        var ads = new TarvikAds(holder, null);
        ads.ads.firstProbePage = ads.ads.secondProbePage = dead;
        if (!host.RunUntil(() => ads.ads.adsReady && host.Scene.Routines.Count == 0 && host.Context.Http.PendingCount == 0, 10_000, TimeSpan.FromSeconds(30)))
            throw new InvalidOperationException("The ad system did not settle.");
        host.Step(10);
        debugger = holder.GetComponent<MediationDebugger>()!;
        return host;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
