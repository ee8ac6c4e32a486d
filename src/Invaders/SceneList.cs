using Engine.Core;
using Game.Scenes;

namespace Invaders;

/// <summary>The scenes of the build, in build order; the first one is loaded at start.</summary>
public static class SceneList
{
    /// <summary>The build index of the ad test scene, opened by --ad-test.</summary>
    public const int AdTestIndex = GameScenes.AdTestIndex;

    public static void Register(EngineContext context)
    {
        // 0: the splash screen, 1: the game, 2: the ad test scene.
        GameScenes.Register(context.Scenes);
    }
}
