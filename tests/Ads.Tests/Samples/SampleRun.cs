using Ads.Mediation;
using Engine.Hosting;

namespace Ads.Tests.Samples;

/// <summary>
/// The sample game on the headless host (540 x 960, 0.02 s frames) with a data folder that a later
/// run can share, talking to the given ad server; the manager's two public probe pages are replaced
/// by <paramref name="probePage"/> before its first choice, so no test depends on the internet.
/// <paramref name="developmentBuild"/> runs it as its developers' build, where F9 opens the mediation debugger.
/// </summary>
internal sealed class SampleRun
{
    public SampleRun(string dataFolder, string adServer, string probePage, bool developmentBuild = false)
    {
        Host = new HeadlessHost(dataFolder) { FrameSeconds = 0.02f };
        Host.Context.DevelopmentBuild = developmentBuild;
        Host.SetScreen(540, 960);
        SampleGame.Start(Host.Context, adServer);
        Policy = Host.Scene.Find("Ads")!.GetComponent<TitleAds>()!;
        Manager.firstProbePage = Manager.secondProbePage = probePage;
    }

    public HeadlessHost Host { get; }

    public TitleAds Policy { get; }

    public TarvikAds Facade => Policy.ads!;

    public TarvikAdManager Manager => Facade.ads;

    public void RunUntil(Func<bool> condition, string what) =>
        Assert.True(Host.RunUntil(condition, 5_000, TimeSpan.FromSeconds(30)), what);
}
