using Ads.Test;
using Engine.Core;
using Engine.Hosting;

namespace Ads.Tests.Mediation;

/// <summary>The ad test scene alone on a headless host with a 540 x 960 screen and 0.02 s frames.</summary>
public sealed class AdTestSceneRig
{
    public AdTestSceneRig(string dataFolder, Action<EngineContext> beforeLoad)
    {
        Host = new HeadlessHost(dataFolder) { FrameSeconds = 0.02f };
        Host.SetScreen(540, 960);
        Host.AddScene(AdTestScene.Name, AdTestScene.Build);
        beforeLoad(Host.Context);
        Host.LoadFirstScene();
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public void Frames(int n = 1) => Host.Step(n);
}
