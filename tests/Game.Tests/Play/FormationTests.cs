/*
 * Checks how the formation measures itself, marches, steps down, fires, launches ufos and ends the
 * game. The tests start a game, shape it by removing invaders, moving the formation or spawning
 * extra objects, and compare rowMind's fields and the scene after a number of frames. A destroyed
 * object goes at the end of a frame and is noticed on the next, which is why a removal is often
 * followed by two frames. Many tests hold fire so that an enemy shot cannot take the ship midway.
 */
using System.Numerics;
using Engine.Rendering;
using Game;
using Game.Combat;
using Game.Formation;

namespace Game.Tests.Play;

public class FormationTests
{
    [Fact]
    public void The_full_formation_measures_its_extents_marches_turns_at_the_edge_and_steps_down()
    {
        using var rig = new GameRig();
        rig.StartGame();
        rig.HoldFire();
        var mind = rig.Mind;
        // Extents are relative to the formation's origin: column 0 is at -0.53, and column 7 at
        // -0.53 + 7 x 0.09 = 0.10, which with 0.07 added gives 0.17.
        Assert.Equal(-0.53f, mind.minX, 5);
        Assert.Equal(-0.53f + 0.09f * 7 + 0.07f, mind.maxX, 5);
        // minY is a row number, and minRange and maxRange are column numbers, not positions; 32 is
        // four rows of eight.
        Assert.Equal((0, 0, 7, 32), (mind.minY, mind.minRange, mind.maxRange, mind.childCnt));
        Assert.Equal(-0.8f, mind.gameMin);

        var moves = new List<(int Counter, Vector3 Position, int Invd)>();
        var last = rig.Formation!.Transform.Position;
        while (moves.Count < 5)
        {
            // Read before the frame, so each move is stored with the counter value its step began
            // with.
            int counter = mind.counter;
            rig.Frames();
            var now = rig.Formation!.Transform.Position;
            if (now != last)
                moves.Add((counter, now, mind.invd));
            last = now;
        }
        // One march step every 32 fixed steps with 32 invaders.
        Assert.All(moves, m => Assert.Equal(0, m.Counter % 32));
        Assert.Equal(0.225f, moves[0].Position.X, 5);
        Assert.Equal(0.275f, moves[2].Position.X, 5);
        // 0.275 + 0.17 reaches the right edge: the next step turns and steps down without moving sideways.
        Assert.Equal(0.275f, moves[3].Position.X, 5);
        Assert.Equal(0.025f, moves[3].Position.Y, 5);
        Assert.Equal(1, moves[3].Invd);
        Assert.False(mind.direction);
        Assert.Equal(1, moves[4].Invd);
        // The turn used up the fourth move, so the first move to the left is the fifth: 0.275 -
        // 0.025.
        Assert.Equal(0.25f, moves[4].Position.X, 5);
        Assert.Equal(0.025f, moves[4].Position.Y, 5);
    }

    /// <summary>
    /// The interval is the larger of 6 and the number of invaders left. Invaders are numbered row x
    /// 8 + column, and those numbered left or higher go: 20 keeps rows 0 and 1 and columns 0 to 3
    /// of row 2.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(5, 6)]
    [InlineData(6, 6)]
    [InlineData(7, 7)]
    [InlineData(20, 20)]
    public void The_march_cadence_follows_the_number_of_invaders_but_never_faster_than_every_sixth_step(int left, int expectedInterval)
    {
        using var rig = new GameRig();
        rig.StartGame();
        rig.HoldFire();
        rig.RemoveInvaders(h => h.rowNum * 8 + h.columNum >= left);
        rig.Frames(2);
        Assert.Equal(left, rig.Mind.childCnt);

        // Four moves give three gaps. The wait before the first move is not compared, since the
        // counter may be anywhere in its cycle when the invaders go.
        var changes = new List<int>();
        var last = rig.Formation!.Transform.Position;
        for (int frame = 0; changes.Count < 4; frame++)
        {
            rig.Frames();
            var now = rig.Formation!.Transform.Position;
            if (now != last)
                changes.Add(frame);
            last = now;
        }
        for (int i = 1; i < changes.Count; i++)
            Assert.Equal(expectedInterval, changes[i] - changes[i - 1]);
    }

    /// <summary>
    /// Each bottom row lost lets the formation sink 0.1 further: -0.8 - 0.1 x row, so -1.0 when row
    /// 2 is the lowest.
    /// </summary>
    [Theory]
    [InlineData(0, -0.8f)]
    [InlineData(1, -0.9f)]
    [InlineData(2, -1.0f)]
    [InlineData(3, -1.1f)]
    public void The_lowest_surviving_row_sets_how_far_the_formation_may_come_down(int lowestRow, float limit)
    {
        using var rig = new GameRig();
        rig.StartGame();
        rig.HoldFire();
        rig.Mind.speed = 0f; // frozen: no step-downs of its own
        rig.RemoveInvaders(h => h.rowNum < lowestRow);
        rig.Frames(2);
        Assert.Equal(limit, rig.Mind.gameMin);

        // A hundredth above the limit play goes on; exactly on it the game ends, so the limit
        // itself counts as reached.
        rig.Formation!.Transform.Position = new Vector3(0f, limit + 0.01f, 0f);
        rig.Frames(5);
        Assert.False(rig.Mind.GameOver);
        Assert.NotNull(rig.Player);

        rig.Formation!.Transform.Position = new Vector3(0f, limit, 0f);
        rig.Frames();
        Assert.True(rig.Mind.GameOver);
        Assert.Equal(4, rig.Flow.dest);
    }

    [Theory]
    [InlineData(0, 12)] // 0.1 - 12 x 0.075 reaches -0.8 but for float rounding
    [InlineData(1, 14)] // 13 steps reach -0.875; a 14th whole step would pass -0.9
    [InlineData(2, 15)] // 14 steps reach -0.95; a 15th whole step would pass -1.0
    [InlineData(3, 16)] // -1.1 but for float rounding
    public void A_marching_formation_ends_the_game_on_the_limit_of_its_bottom_row_and_never_draws_an_invader_below_the_ground(int bottomRow, int stepDowns)
    {
        using var rig = new GameRig();
        rig.StartGame();
        rig.HoldFire();
        rig.RemoveInvaders(h => h.rowNum < bottomRow);
        float ground = rig.Scene.Find("Ground")!.GetComponent<SpriteRenderer>()!.WorldBounds.YMax;
        var invaders = new List<Engine.Core.GameObject>();
        float lowestEdge = float.MaxValue;

        // FramesUntil calls this before each frame and once more when the game is over, so
        // lowestEdge covers the final position too.
        rig.FramesUntil(() =>
        {
            invaders.Clear();
            rig.Scene.FindAllWithTag(Tags.Ship, invaders);
            foreach (var invader in invaders)
            {
                if (invader.GetComponent<shipHit>() is { rowNum: < 4 })
                    lowestEdge = MathF.Min(lowestEdge, invader.GetComponent<SpriteRenderer>()!.WorldBounds.Y);
            }
            return rig.Mind.GameOver;
        }, 20_000);

        Assert.Equal(stepDowns, rig.Mind.invd);
        // Compared exactly, because the last step is cut short to land on the limit: with row 1
        // lowest, the 14th step goes from -0.875 to -0.9 and not to -0.95.
        Assert.Equal(rowMind.LowestHeight[bottomRow], rig.Formation!.Transform.Position.Y);
        Assert.Equal(4, rig.Flow.dest);
        // Every bottom row ends where the full formation's does: at the height of row 0 at -0.8.
        Assert.Equal(rowMind.LowestHeight[0] + Game.Scenes.GameLayout.RowY(0), lowestEdge, 5);
        Assert.True(lowestEdge >= ground, $"an invader was drawn at {lowestEdge}, below the ground line at {ground}");
    }

    [Fact]
    public void An_object_tagged_ship_without_a_row_takes_up_room_but_leaves_rows_columns_and_fire_alone()
    {
        using var rig = new GameRig();
        rig.StartGame();
        var mind = rig.Mind;
        var origin = rig.Formation!.Transform.Position;
        // Has the ship tag but no shipHit. Standing 0.2 right of the origin, it widens maxX from
        // 0.17 to 0.27 and raises the count to 33, while the row and column fields stay as they
        // were.
        rig.Spawn(new Engine.Core.Template("Wreck", o => o.Tag = Tags.Ship), origin + new Vector3(0.2f, -0.4f, 0f));
        rig.Frames();
        Assert.Equal(0.2f + 0.07f, mind.maxX, 5);
        Assert.Equal((0, 0, 7, 33), (mind.minY, mind.minRange, mind.maxRange, mind.childCnt));
        Assert.Equal(-0.8f, mind.gameMin);

        rig.FramesUntil(() => rig.All(Tags.Shot).Count > 0, 600); // the formation still fires
        Assert.Empty(rig.Context.Log.Messages(Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void The_bottom_check_without_a_ship_waits_for_the_next_ship()
    {
        using var rig = new GameRig();
        rig.StartGame();
        rig.HoldFire();
        rig.Scene.Destroy(rig.Player!);
        rig.Frames(2); // the controller freezes the formation and starts the wait
        // -0.85 is past the -0.8 limit, yet the check does not act while there is no ship; the
        // twenty frames end before the next one arrives.
        rig.Formation!.Transform.Position = new Vector3(0f, -0.85f, 0f);
        rig.Frames(20);
        Assert.False(rig.Mind.GameOver);

        rig.FramesUntil(() => rig.Player is not null);
        rig.Frames();
        Assert.True(rig.Mind.GameOver);
        Assert.Equal(4, rig.Flow.dest);
    }

    [Fact]
    public void Only_the_bottom_invader_of_a_column_fires_and_each_has_one_shot_at_a_time()
    {
        using var rig = new GameRig();
        rig.StartGame();
        rig.Frames();
        var bottom = rig.Invader(0, 3).GetComponent<shipShoot>()!;
        var above = rig.Invader(1, 3).GetComponent<shipShoot>()!;
        Assert.Same(rig.Invader(0, 3), above.Below);

        // shooter takes a column and returns whether it fired. It refuses when another invader is
        // below, when the column is not its own (4 for an invader in 3) and, after the successful
        // shot, while that shot is live.
        Assert.False(above.shooter(3));
        Assert.False(bottom.shooter(4));
        Assert.True(bottom.shooter(3));
        var p = bottom.Transform.Position;
        Assert.Equal(new Vector3(p.X + 0.03f, p.Y - 0.03f, p.Z), bottom.live!.Transform.Position);
        Assert.False(bottom.shooter(3));

        rig.Scene.Destroy(bottom.GameObject);
        rig.Frames();
        Assert.True(above.shooter(3));
    }

    [Fact]
    public void An_invader_looks_again_for_the_one_below_when_that_one_dies_as_another_ship_appears()
    {
        using var rig = new GameRig();
        rig.StartGame();
        rig.HoldFire();
        rig.Frames();
        var top = rig.Invader(2, 3).GetComponent<shipShoot>()!;
        var middle = rig.Invader(1, 3);
        var bottom = rig.Invader(0, 3);
        Assert.Same(middle, top.Below);

        // The middle invader goes and another ship comes, so the number of ships stays as it was.
        rig.Scene.Destroy(middle);
        // This frame has to come between the two: the middle invader is gone at its end, and the
        // newcomer restores the number before the next step looks. A check of the number alone
        // would see no change.
        rig.Frames();
        rig.Spawn(new Engine.Core.Template("Wreck", o => o.Tag = Tags.Ship), new Vector3(-0.4f, -0.3f, 0f));
        rig.Frames(2);

        Assert.Same(bottom, top.Below);
        Assert.False(top.shooter(3));
    }

    [Fact]
    public void In_play_every_enemy_shot_comes_from_an_invader_with_none_below_it()
    {
        using var rig = new GameRig();
        rig.StartGame();
        var fired = new HashSet<Engine.Core.GameObject>();
        for (int frame = 0; frame < 1500 && rig.Formation is not null; frame++)
        {
            rig.Frames();
            foreach (var invader in rig.All(Tags.Ship))
            {
                var gun = invader.GetComponent<shipShoot>()!;
                // Each shot is judged on the first frame it is seen, since Add returns false for a
                // known one. Later the column under its invader may have changed.
                if (gun.live is null || gun.live.IsDestroyed || !fired.Add(gun.live))
                    continue;
                var at = invader.Transform.Position;
                // Positions are compared, not Below or row numbers, so the check does not lean on
                // the rule it tests. Invaders of one column share the same X.
                Assert.DoesNotContain(rig.All(Tags.Ship), o => o.Transform.Position.X == at.X && o.Transform.Position.Y < at.Y);
            }
            // Frames 0, 200 and so on to 1400 take the bottom invader of columns 0 to 7 in turn,
            // so that higher rows get to fire.
            if (frame % 200 == 0)
                rig.RemoveInvaders(h => h.rowNum == 0 && h.columNum == frame / 200); // open up columns one by one
        }
        // Without a minimum, a formation that never fired would pass.
        Assert.True(fired.Count > 10, "only " + fired.Count + " shots");
    }

    [Fact]
    public void Ufos_come_once_after_the_third_and_once_after_the_eighth_step_down()
    {
        using var rig = new GameRig();
        rig.StartGame();
        rig.HoldFire();
        var launches = new List<(string Name, int Invd)>();
        Engine.Core.GameObject? seen = null;
        while (rig.Mind.invd < 12 && !rig.Mind.GameOver)
        {
            rig.Frames();
            rig.HoldFire();
            // A launch is noted on the frame the ufo first shows; comparing it with the previous
            // frame's object keeps one flight from being listed again.
            var ufo = rig.Scene.Find(Tags.UfoClone) ?? rig.Scene.Find(Tags.Ufo1Clone);
            if (ufo is not null && ufo != seen)
                launches.Add((ufo.Name, rig.Mind.invd));
            seen = ufo;
        }
        Assert.Equal(new[] { (Tags.UfoClone, 3), (Tags.Ufo1Clone, 8) }, launches);
    }

    [Fact]
    public void No_ufo_is_launched_while_one_is_on_screen_and_a_late_launch_follows_the_step_down_count_of_then()
    {
        using var rig = new GameRig();
        rig.StartGame();
        rig.HoldFire();
        rig.FramesUntil(() => rig.Mind.invd == 2);
        var blocker = rig.Spawn(rig.Mind.UFO[1], new Vector3(0.4f, 0.6f, 0f));

        // Keep the blocker on screen across the third and the fourth step-down.
        rig.FramesUntil(() =>
        {
            rig.HoldFire();
            // The condition doubles as a hook that runs before each frame: putting the ufo back
            // every time keeps it from leaving the screen.
            blocker.Transform.Position = new Vector3(0.4f, 0.6f, 0f);
            Assert.Null(rig.Scene.Find(Tags.UfoClone));
            return rig.Mind.invd == 4;
        });
        Assert.True(rig.Mind.send);

        // No longer put back, the blocker goes and the launch still pending in send is dropped:
        // the count is now past three and short of eight, which calls for no ufo.
        rig.FramesUntil(() => blocker.IsDestroyed, 200);
        rig.Frames(2);
        Assert.False(rig.Mind.send);
        Assert.Null(rig.Scene.Find(Tags.UfoClone));
        Assert.Null(rig.Scene.Find(Tags.Ufo1Clone));
    }

    [Fact]
    public void The_empty_formation_removes_itself()
    {
        using var rig = new GameRig();
        rig.StartGame();
        var formation = rig.Formation!;
        // A single invader, here row 2, column 2, is enough to keep the formation in the scene.
        rig.RemoveInvaders(h => !(h.rowNum == 2 && h.columNum == 2));
        rig.Frames(3);
        Assert.False(formation.IsDestroyed);
        rig.RemoveInvaders(_ => true);
        rig.Frames(2);
        Assert.True(formation.IsDestroyed);
    }
}
