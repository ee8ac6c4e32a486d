using Ads.Test;
using Engine.Core;

namespace Ads.Tests.Samples;

/// <summary>What a game's start-up does for its ads, on any host: the settings first, then the scenes, then the first scene.</summary>
public static class SampleGame
{
    public static void Start(EngineContext context, string adServer)
    {
        SampleAdSettings.Register(context.Resources, adServer);
        context.Scenes.Add("Title", TitleScene.Build);
        context.Scenes.Add(AdTestScene.Name, AdTestScene.Build);
        context.LoadFirstScene();
    }
}
