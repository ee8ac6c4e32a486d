using Engine.Core;

namespace Invaders.App;

/// <summary>The scenes of the build, in build order; the first one is loaded at start.</summary>
public static class SceneList
{
    public static void Register(EngineContext context)
    {
        // The game's scenes go here, in build order, e.g. context.Scenes.Add("Title", TitleScene.Build);
        _ = context;
    }
}
