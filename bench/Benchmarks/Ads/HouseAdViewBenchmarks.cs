using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Engine.Hosting;
using Ads.House;
using Ads.Views;

namespace Benchmarks.Ads;

/// <summary>
/// One frame with a house banner stepping through its frames and a house interstitial sliding
/// between its slides (no delays, so every frame moves both). Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HouseAdViewBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var picture = SheetPicture.Png(700, 100);
        host = new HeadlessHost();
        host.SetScreen(1080, 1920, 420f);
        host.AddScene("Views", scene =>
        {
            scene.CreateObject("Banner").AddComponent<TarvikBanner>().bannerAd =
                new TarvikLocalAd("1", "https://example.org/a", 1, 1, 700, 100, 0f, picture, SheetPicture.Png(2100, 200), "");
            scene.CreateObject("Interstitial").AddComponent<TarvikInterstitials>().interstitialAd =
                new TarvikLocalAd("2", "https://example.org/b", 1, 1, 600, 900, 0f, picture, SheetPicture.Png(1800, 1800), "");
        });
        host.LoadFirstScene();
        host.Step(10);
        // Measure the views at work, not a scene where their build failed.
        if (host.Scene.Find("BannerElements") is null || host.Scene.Find("InterstitialElements") is null
            || host.Context.Log.Messages(LogLevel.Error).Count > 0)
            throw new InvalidOperationException("The house-ad views did not build.");
    }

    [Benchmark]
    public void Frame() => host.Step();
}
