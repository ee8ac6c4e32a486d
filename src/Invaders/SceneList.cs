using Engine.Core;
using Invaders.Scenes;

namespace Invaders.App;

/// <summary>The scenes of the build, in build order; the first one is loaded at start.</summary>
public static class SceneList
{
    public static void Register(EngineContext context)
    {
        // 0: the splash screen, 1: the game, 2: the ad test scene.
        GameScenes.Register(context.Scenes);
    }
}
