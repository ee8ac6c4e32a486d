using Engine.Core;
using Invaders.Game.Art;
using Invaders.Game.Audio;

namespace Invaders.Scenes;

/// <summary>The game's scenes by build index: 0 the splash screen, 1 the game.</summary>
public static class GameScenes
{
    public const int SplashIndex = 0;
    public const int GameIndex = 1;

    /// <summary>Adds the splash scene and the game scene to an empty build, in that order.</summary>
    public static void Register(SceneManager scenes)
    {
        if (scenes.Count != 0)
            throw new InvalidOperationException("The game's scenes take build indexes 0 and 1; register them first.");
        // Pictures and sounds are made once and shared by every load of the scenes.
        var art = new GameArt();
        var sounds = new GameSounds();
        scenes.Add(SplashScene.Name, scene => SplashScene.Build(scene, art));
        scenes.Add(GameScene.Name, scene => GameScene.Build(scene, art, sounds));
    }
}
