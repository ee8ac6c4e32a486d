using Engine.Hosting;
using Game.Scenes;

namespace Benchmarks.Game;

/// <summary>The play benchmarks' start: the game scene alone in a headless engine, a game started by a tap on start.</summary>
internal static class StartedGame
{
    public static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        host.SetScreen(540, 960);
        host.FrameSeconds = 0.02f;
        // Play alone: the ad system's start-up requests would time the network, not the game.
        GameScenes.Register(host.Context.Scenes, withAds: false);
        host.LoadFirstScene(GameScenes.GameIndex);
        host.Step();
        host.Tap(270f, 192f);
        host.Step();
        return host;
    }
}
