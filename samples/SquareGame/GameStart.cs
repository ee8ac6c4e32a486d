using Ads.Test;
using Engine.Core;

namespace SquareGame;

/// <summary>The game's start-up, on any host: its ad settings first, then its scenes, then the first scene.</summary>
public static class GameStart
{
    public static void Start(EngineContext context, string adServer)
    {
        SquareAdSettings.Register(context.Resources, adServer);
        context.Scenes.Add(SquareScene.Name, SquareScene.Build);
        context.Scenes.Add(AdTestScene.Name, AdTestScene.Build);
        context.LoadFirstScene();
    }
}
