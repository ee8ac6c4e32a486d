/*
 * Follows the score and the high score through launches, games and returns to the title, comparing
 * the labels on screen with the stored value. Rigs created with onDisk keep their store in a
 * folder, and a second rig opened on that folder plays the part of the next launch. The high score
 * starts at 1000 and is written after a game only when it was beaten, once the title is back.
 */
using System.Numerics;
using Game;
using Game.Flow;

namespace Game.Tests.Play;

public class ScoreTests
{
    /// <summary>
    /// Ends the game by moving the formation down to y -0.9, then runs up to 200 frames until the
    /// title is back, which is when a high score would be stored.
    /// </summary>
    private static void EndGameFromTheBottom(GameRig rig)
    {
        rig.Formation!.Transform.Position = new Vector3(0f, -0.9f, 0f);
        rig.FramesUntil(() => rig.Scene.FindWithTag(Tags.Title) is not null, 200);
    }

    [Fact]
    public void The_first_launch_creates_the_high_score_1000_on_disk_and_shows_it()
    {
        using var rig = new GameRig(onDisk: true);
        rig.Frames();
        Assert.Equal(1000, rig.Score.highscore);
        Assert.Equal("1000", rig.Score.hsText.Value);
        Assert.Equal("0", rig.Score.scoreText.Value);

        // No frame is run on the second rig, so the 1000 it finds comes from the first one's
        // folder. It is disposed before the first, in reverse order of declaration.
        using var again = new GameRig(dataFolder: rig.DataFolder);
        Assert.Equal(1000, again.Context.Store.GetInt(scoreKeep.HighScoreKey));
    }

    [Fact]
    public void The_first_frame_drawn_of_the_game_scene_shows_the_stored_high_score()
    {
        // The value is stored before the scene loads, and 4321 differs from the initial 1000, so
        // the label can only be right if it was read from the store.
        using var rig = new GameRig(sceneIndex: Game.Scenes.GameScenes.SplashIndex,
            beforeLoad: context => context.Store.SetInt(scoreKeep.HighScoreKey, 4321));
        // The host draws right after the frame in which the splash loads the game scene, before any update of it.
        Assert.True(rig.Host.RunUntil(() => rig.Scene.Find(Tags.MasterMind) is not null, 1000));
        Assert.Equal(("4321", "0"), (rig.Score.hsText.Value, rig.Score.scoreText.Value));
    }

    [Fact]
    public void A_new_high_score_shows_during_play_and_is_stored_only_once_the_title_is_back()
    {
        using var rig = new GameRig(onDisk: true);
        rig.StartGame();
        rig.HoldFire();
        // 1250 beats the initial 1000: both labels follow within a frame, while the store keeps
        // 1000.
        rig.Score.score = 1250;
        rig.Frames();
        Assert.Equal(("1250", "1250"), (rig.Score.scoreText.Value, rig.Score.hsText.Value));
        Assert.Equal(1000, rig.Context.Store.GetInt(scoreKeep.HighScoreKey));

        rig.Formation!.Transform.Position = new Vector3(0f, -0.9f, 0f);
        rig.FramesUntil(() => rig.Flow.dest == 5, 200);
        // The condition runs repeatedly on the way to the title, so the assertion inside it
        // catches a write that comes too early.
        rig.FramesUntil(() =>
        {
            bool back = rig.Scene.FindWithTag(Tags.Title) is not null;
            if (!back)
                Assert.Equal(1000, rig.Context.Store.GetInt(scoreKeep.HighScoreKey));
            return back;
        }, 200);
        Assert.Equal(1250, rig.Context.Store.GetInt(scoreKeep.HighScoreKey));

        using var again = new GameRig(dataFolder: rig.DataFolder);
        again.Frames();
        Assert.Equal(1250, again.Score.highscore);
    }

    [Fact]
    public void A_game_below_the_high_score_stores_nothing_and_the_next_game_starts_from_zero()
    {
        using var rig = new GameRig(onDisk: true);
        rig.StartGame();
        rig.Score.score = 700;
        EndGameFromTheBottom(rig);
        // A few extra frames give a late write the chance to show before the store is checked.
        rig.Frames(5);
        Assert.Equal(1000, rig.Context.Store.GetInt(scoreKeep.HighScoreKey));
        Assert.Equal(1000, rig.Score.highscore);
        rig.StartGame();
        Assert.Equal(0, rig.Score.score);
        Assert.Equal("0", rig.Score.scoreText.Value);
    }
}
