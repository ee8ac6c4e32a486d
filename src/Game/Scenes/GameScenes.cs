using Engine.Core;
using Game.Art;
using Game.Audio;
using Ads.Test;

namespace Game.Scenes;

/// <summary>The game's scenes by build index: 0 the splash screen, 1 the game, 2 the ad test scene.</summary>
public static class GameScenes
{
    public const int SplashIndex = 0;
    public const int GameIndex = 1;
    public const int AdTestIndex = 2;

    /// <summary>
    /// Adds the splash scene, the game scene and the ad test scene to an empty build, in that order.
    /// Without <paramref name="withAds"/> the game runs with no ad policy, so it builds no ad system.
    /// </summary>
    public static void Register(SceneManager scenes, bool withAds = true)
    {
        if (scenes.Count != 0)
            throw new InvalidOperationException("The game's scenes take build indexes 0 to 2; register them first.");
        // Pictures and sounds are made once and shared by every load of the scenes. The sounds are
        // synthesised on a worker, off the first frame's path: the splash plays none.
        var art = new GameArt();
        var sounds = Task.Run(() => new GameSounds());
        scenes.Add(SplashScene.Name, scene => SplashScene.Build(scene, art));
        scenes.Add(GameScene.Name, scene => GameScene.Build(scene, art, sounds.GetAwaiter().GetResult(), withAds));
        scenes.Add(AdTestScene.Name, scene => AdTestScene.Build(scene));
    }
}
