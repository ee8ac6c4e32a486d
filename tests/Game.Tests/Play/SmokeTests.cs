/*
 * Starts a game, presses once at a fixed point and runs 3000 frames, then expects an empty error
 * log and a score above zero.
 */
using Game;

namespace Game.Tests.Play;

public class SmokeTests
{
    [Fact]
    public void A_game_runs_for_a_minute_without_errors()
    {
        using var rig = new GameRig();
        rig.StartGame();
        rig.Host.Press(270, 100);
        rig.Frames(3000);
        Assert.True(rig.Context.Log.Messages(Engine.Diagnostics.LogLevel.Error).Count == 0, string.Join("\n", rig.Context.Log.Messages(Engine.Diagnostics.LogLevel.Error).Take(2)));
        Assert.True(rig.Score.score > 0, "score " + rig.Score.score);
    }
}
