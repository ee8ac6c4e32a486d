/*
 * Follows the game controller's state number, dest, from launch through lost ships to the next
 * title. As the tests see it, -2 is the title at rest, 0 is play, 1 and 2 are the two waits after
 * a ship is lost with lives left, 4 and 5 are the matching pair when the game ends, and -1 is the
 * title just restored. The tests cause the losses themselves, by destroying the ship or lowering
 * the formation, and then count frames. A recording ad policy on the MasterMind object shows which
 * transitions are reported to it.
 */
using Engine.Core;
using Engine.Rendering;
using Game;
using Game.Waves;

namespace Game.Tests.Play;

public class FlowTests
{
    /// <summary>
    /// A lost life shows in alpha alone: the icon stays in place and its colour goes from one of
    /// these to the other.
    /// </summary>
    private static readonly Color Opaque = new(1f, 1f, 1f, 1f);
    private static readonly Color Transparent = new(1f, 1f, 1f, 0f);

    private static Color[] Lives(GameRig rig) => rig.Flow.lives.Select(l => l.GetComponent<SpriteRenderer>()!.Color).ToArray();

    [Fact]
    public void Launch_shows_the_title_and_three_lives_and_the_start_button_builds_the_game()
    {
        using var rig = new GameRig();
        var policy = rig.MasterMind.AddComponent<RecordingAdPolicy>();
        rig.Frames();
        Assert.Equal(-2, rig.Flow.dest);
        Assert.NotNull(rig.Scene.FindWithTag(Tags.Into));
        Assert.NotNull(rig.Scene.FindWithTag(Tags.Title));
        Assert.All(Lives(rig), c => Assert.Equal(Opaque, c));
        // Any score but zero will do, so that the zero checked at the end proves a reset when the
        // game starts.
        rig.Score.score = 999;

        rig.StartGame();

        Assert.Equal(new[] { "GameStarting" }, policy.Calls);
        Assert.True(rig.Flow.start);
        Assert.Null(rig.Scene.FindWithTag(Tags.Into));
        Assert.Equal(new System.Numerics.Vector3(0.035f, -0.7f, 0f), rig.Player!.Transform.Position);
        Assert.Same(rig.Player, rig.Flow.dasPlayer);
        Assert.Same(rig.Formation, rig.Flow.dasInvader);
        Assert.Equal(new System.Numerics.Vector3(0.2f, 0.1f, 0f), rig.Formation!.Transform.Position);
        Assert.NotNull(rig.Flow.dasShield);
        Assert.Equal(40, rig.Scene.CountWithTag(Tags.Shields));
        Assert.False(rig.Flow.myButton.ActiveSelf);
        Assert.False(rig.Flow.settingsButton.ActiveSelf);
        Assert.Equal(0, rig.Score.score);
    }

    [Fact]
    public void Three_losses_take_a_life_each_then_end_the_game_and_bring_the_title_back()
    {
        using var rig = new GameRig();
        rig.Host.FrameSeconds = 0.1f; // the controller's clock then moves exactly one unit per frame
        var policy = rig.MasterMind.AddComponent<RecordingAdPolicy>();
        rig.StartGame();
        rig.HoldFire();

        // The first two losses go 0, 1, 2, 0 and cost one icon each; the third takes another path
        // and is checked after the loop.
        for (int loss = 0; loss < 2; loss++)
        {
            // Kept now, so that the end of this very shield can be checked later, whatever
            // dasShield holds by then.
            var oldShield = rig.Flow.dasShield;
            rig.Scene.Destroy(rig.Player!);
            rig.Frames(2); // destroyed at the end of the first, noticed on the second
            Assert.Equal(1, rig.Flow.dest);
            Assert.Equal(0f, rig.Mind.speed);
            Assert.Equal(rig.Flow.GameTime + 10f, rig.Flow.destTime, 3);

            rig.Frames(10); // the clock reaches the deadline but is not past it
            Assert.Equal(1, rig.Flow.dest);
            rig.Frames();
            Assert.Equal(2, rig.Flow.dest);
            Assert.Equal(loss + 1, rig.Flow.kills);
            Assert.Equal(Transparent, Lives(rig)[loss]);
            Assert.Equal(Opaque, Lives(rig)[2]);
            rig.Frames();
            Assert.True(oldShield!.IsDestroyed);
            Assert.Equal(0, rig.Scene.CountWithTag(Tags.Shields));

            // With the frame just run, these make eleven since state 2 began, one more than its
            // ten-unit wait.
            rig.Frames(10);
            Assert.Equal(0, rig.Flow.dest);
            Assert.NotNull(rig.Player);
            Assert.Equal(0.025f, rig.Mind.speed);
            Assert.Equal(40, rig.Scene.CountWithTag(Tags.Shields));
            rig.HoldFire();
        }

        var formation = rig.Formation!;
        // With two kills counted, this loss leads to 4 instead of 1. States 4 and 5 then last
        // eleven frames each, as 1 and 2 do.
        rig.Scene.Destroy(rig.Player!);
        rig.Frames(2);
        Assert.Equal(4, rig.Flow.dest);
        rig.Frames(11);
        Assert.Equal(5, rig.Flow.dest);
        // The last icon was never hidden on its own: all three go together.
        Assert.All(Lives(rig), c => Assert.Equal(Transparent, c));
        // The field is cleared on the frame after 5 is entered, while the title stays away until
        // the state turns to -1.
        rig.Frames();
        Assert.True(formation.IsDestroyed);
        Assert.Equal(0, rig.Scene.CountWithTag(Tags.Shields));
        Assert.Null(rig.Scene.FindWithTag(Tags.Title));

        rig.Frames(10);
        Assert.Equal(-1, rig.Flow.dest);
        Assert.NotNull(rig.Scene.FindWithTag(Tags.Title));
        Assert.True(rig.Flow.myButton.ActiveSelf && rig.Flow.settingsButton.ActiveSelf);
        Assert.All(Lives(rig), c => Assert.Equal(Opaque, c));
        Assert.Equal(0, rig.Flow.kills);
        // GameOver is not yet reported in state -1. The step from -1 to -2 reports it, and the
        // fifty frames after that show it is not repeated.
        Assert.Equal(new[] { "GameStarting" }, policy.Calls);

        rig.Frames();
        Assert.Equal(-2, rig.Flow.dest);
        Assert.Equal(new[] { "GameStarting", "GameOver" }, policy.Calls);
        rig.Frames(50);
        Assert.Equal(2, policy.Calls.Count);
    }

    [Fact]
    public void A_formation_at_its_lowest_height_ends_the_game_at_once_and_the_ad_policy_is_not_told()
    {
        using var rig = new GameRig();
        var policy = rig.MasterMind.AddComponent<RecordingAdPolicy>();
        rig.StartGame();
        rig.HoldFire();
        var player = rig.Player!;
        var formation = rig.Formation!;

        formation.Transform.Position = new System.Numerics.Vector3(0f, -0.8f, 0f); // row 0 alive: the limit is -0.8
        // One frame carries the whole ending: the formation sets GameOver and stops, and the
        // controller goes straight to 4 without passing through 1.
        rig.Frames();
        Assert.True(rig.Mind.GameOver);
        Assert.Equal(0f, rig.Mind.speed);
        Assert.Equal(4, rig.Flow.dest);
        Assert.False(rig.Flow.start);
        Assert.True(player.IsDestroyed);

        rig.FramesUntil(() => rig.Flow.dest == -2, 200);
        Assert.True(formation.IsDestroyed);
        Assert.NotNull(rig.Scene.FindWithTag(Tags.Title));
        Assert.Equal(new[] { "GameStarting" }, policy.Calls);

        // The next game, lost on the third ship, does tell it.
        rig.StartGame();
        Assert.Equal(0, rig.Flow.kills);
        // The first two losses settle at 0 and the third at -2. The two frames before the wait are
        // needed because dest is still 0 until the loss is noticed, and the condition would hold
        // at once.
        for (int i = 0; i < 3; i++)
        {
            rig.HoldFire();
            rig.Scene.Destroy(rig.Player!);
            rig.Frames(2);
            rig.FramesUntil(() => rig.Flow.dest is 0 or -2, 400);
        }
        Assert.Equal(new[] { "GameStarting", "GameStarting", "GameOver" }, policy.Calls);
    }

    [Fact]
    public void A_loss_between_waves_waits_for_the_next_formation()
    {
        using var rig = new GameRig();
        rig.StartGame();
        rig.RemoveInvaders(_ => true);
        rig.Frames(3); // invaders gone, then the empty formation removes itself
        Assert.Null(rig.Formation);
        Assert.False(rig.Flow.dasInvader.Exists());

        rig.Scene.Destroy(rig.Player!);
        // With no formation the controller leaves the loss alone, so dest is still 0 after thirty
        // frames.
        rig.Frames(30);
        Assert.Equal(0, rig.Flow.dest);

        // Brings the next wave directly. One frame later the controller holds the new formation
        // and starts the wait it had put off.
        rig.Scene.FindWithTag(Tags.MiniMaster)!.GetComponent<miniReady>()!.spawnNew();
        rig.Frames();
        Assert.Same(rig.Formation, rig.Flow.dasInvader);
        Assert.Equal(1, rig.Flow.dest);
    }

    [Fact]
    public void A_respawn_after_the_last_invader_went_during_the_wait_places_one_ship_and_the_shields()
    {
        using var rig = new GameRig();
        rig.StartGame();
        rig.HoldFire();
        rig.Scene.Destroy(rig.Player!);
        rig.Frames(2);
        Assert.Equal(1, rig.Flow.dest);
        rig.RemoveInvaders(_ => true); // the frozen formation empties and removes itself

        rig.FramesUntil(() => rig.Flow.dest == 0, 200);
        rig.Frames(5);
        Assert.Null(rig.Formation);
        // Counted by name over the whole scene, since rig.Player returns one object and would hide
        // a second ship.
        Assert.Single(rig.Scene.Objects, o => o.Name == Tags.PlayerClone);
        Assert.Equal(40, rig.Scene.CountWithTag(Tags.Shields));
        Assert.Empty(rig.Context.Log.Messages(Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void Losing_a_life_removes_one_shot_and_logs_how_many_are_still_tagged()
    {
        using var rig = new GameRig();
        rig.StartGame();
        rig.HoldFire();
        rig.Scene.Destroy(rig.Player!);
        rig.Frames(2);
        // Shots already in flight vanish on the next step with no "Player"; these two appear while the wait runs.
        rig.FramesUntil(() => rig.Flow.GameTime > rig.Flow.destTime - 1f);
        // Two markers are needed to tell one removal from a sweep of all shots. The logged 2
        // counts both, the removed one included, because a destroyed object leaves the scene at
        // the end of the frame.
        var a = rig.Spawn(new Template("Marker", o => o.Tag = Tags.Shot), default);
        var b = rig.Spawn(new Template("Marker", o => o.Tag = Tags.Shot), default);
        rig.FramesUntil(() => rig.Flow.dest == 2);
        rig.Frames();
        Assert.True(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
        Assert.Contains("2", rig.Context.Log.Messages(Engine.Diagnostics.LogLevel.Info));
    }
}
