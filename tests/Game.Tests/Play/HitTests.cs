/*
 * Places shots, ships, shield blocks and explosions at chosen offsets, runs a few frames, then
 * checks what was destroyed, scored and exploded. Tests that need a running game get their rig
 * from Playing, and several use Target as a bare box with a known score. Shots are spawned from
 * the templates held by the ship's and the invaders' components, so the tests exercise the same
 * shots as play does. Offsets of a few hundredths decide hit or miss, so positions are read from
 * the scene right before spawning, and results are asserted only after Frames has run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game;
using Game.Combat;

namespace Game.Tests.Play;

public class HitTests
{
    /// <summary>
    /// With a size of 0.07, the box placed here spans x from 0 to 0.07 and y from -0.25 to -0.18;
    /// the offsets used in the tests are relative to this lower-left corner.
    /// </summary>
    private static readonly Vector3 TargetAt = new(0f, -0.25f, 0f);

    /// <summary>A bare 0.07 box of row 1 (150 points) at <see cref="TargetAt"/>, away from the formation and the shields.</summary>
    private static Template Target => new("Target", o =>
    {
        var hit = o.AddComponent<shipHit>();
        hit.rowNum = 1;
        hit.size = 0.07f;
    });

    /// <summary>
    /// Returns a rig with a game under way, fire held and speed set to 0, so that a position read
    /// from an invader still holds when the shot aimed at it is tested. The caller owns the rig and
    /// must dispose it.
    /// </summary>
    private static GameRig Playing()
    {
        var rig = new GameRig();
        rig.StartGame();
        rig.HoldFire();
        rig.Mind.speed = 0f;
        return rig;
    }

    /// <summary>The float s for which s + offset lands exactly on edge, as the hit test computes it.</summary>
    private static float ExactlyBelow(float edge, float offset)
    {
        // Rounding can make (edge - offset) + offset differ from edge by a float step, so this
        // first guess has to be corrected.
        float s = edge - offset;
        // Walk down one representable float at a time while the sum is above the edge, then up
        // while it is below. The order matters: the second loop ends on the smallest step whose
        // sum is no longer below the edge.
        while (s + offset > edge)
            s = MathF.BitDecrement(s);
        while (s + offset < edge)
            s = MathF.BitIncrement(s);
        // Some edge and offset pairs may have no float whose sum is exact; fail here rather than
        // let an edge case test a near miss.
        Assert.Equal(edge, s + offset);
        return s;
    }

    /// <summary>
    /// Each edge is tried twice: with the shot exactly on it, which must miss, and one float
    /// further in, which must hit. A change from a strict to an inclusive comparison fails the
    /// matching false case.
    /// </summary>
    [Theory]
    [InlineData("bottom", false)]
    [InlineData("bottom", true)]
    [InlineData("top", false)]
    [InlineData("top", true)]
    [InlineData("left", false)]
    [InlineData("left", true)]
    [InlineData("right", false)]
    [InlineData("right", true)]
    public void The_box_edges_are_strict(string edge, bool inside)
    {
        using var rig = Playing();
        var target = rig.Spawn(Target, TargetAt);
        // Start at (0.03, -0.22), well inside the box on both axes, so that the one coordinate
        // replaced below decides the result.
        float x = TargetAt.X + 0.03f, y = TargetAt.Y + 0.03f;
        switch (edge)
        {
            // The shot reaches 0.03 above its own y, so it touches the bottom edge when y + 0.03
            // equals -0.25, with y near -0.28. On the left the reach is 0.01. The top and right
            // edges are compared with the shot's position itself, without an offset.
            case "bottom": y = ExactlyBelow(TargetAt.Y, 0.03f); if (inside) y = MathF.BitIncrement(y); break;
            case "top": y = TargetAt.Y + 0.07f; if (inside) y = MathF.BitDecrement(y); break;
            case "left": x = ExactlyBelow(TargetAt.X, 0.01f); if (inside) x = MathF.BitIncrement(x); break;
            case "right": x = TargetAt.X + 0.07f; if (inside) x = MathF.BitDecrement(x); break;
        }
        var shot = rig.Spawn(rig.Player!.GetComponent<Game.Player.shooting>()!.theShot, new Vector3(x, y, 0f));
        rig.Frames();
        Assert.Equal(inside, target.IsDestroyed);
        Assert.Equal(inside, shot.IsDestroyed);
        // A box of row 1 is worth 150, and a miss must leave the score untouched.
        Assert.Equal(inside ? 150 : 0, rig.Score.score);
    }

    /// <summary>
    /// Pins down that destroying a target does not shield it from a second shot within the same
    /// step: an invader of row 2 is worth 200, and two hits give 400 and two explosions.
    /// </summary>
    [Fact]
    public void Two_shots_in_one_box_on_one_step_are_both_used_and_both_score()
    {
        using var rig = Playing();
        var invader = rig.Invader(2, 4);
        var p = invader.Transform.Position;
        var shotTemplate = rig.Player!.GetComponent<Game.Player.shooting>()!.theShot;
        var a = rig.Spawn(shotTemplate, p + new Vector3(0.01f, 0.01f, 0f));
        var b = rig.Spawn(shotTemplate, p + new Vector3(0.04f, 0.03f, 0f));
        rig.Frames();
        Assert.True(a.IsDestroyed && b.IsDestroyed && invader.IsDestroyed);
        Assert.Equal(400, rig.Score.score);
        Assert.Equal(2, rig.Scene.Objects.Count(o => o.Name == "Explosion(Clone)"));
    }

    /// <summary>
    /// Rows 0 to 3 are taken from the formation; rows 4 and 5 stand for the two UFO templates,
    /// picked by row - 4, and both score 500.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 150)]
    [InlineData(2, 200)]
    [InlineData(3, 250)]
    [InlineData(4, 500)]
    [InlineData(5, 500)]
    public void A_kill_scores_by_row_and_leaves_an_explosion(int row, int points)
    {
        using var rig = Playing();
        GameObject victim = row <= 3
            ? rig.Invader(row, 5)
            : rig.Spawn(rig.Mind.UFO[row - 4], new Vector3(0f, 0.6f, 0f));
        rig.Frames(); // let a UFO take its first step
        // Read the position after that first step, otherwise the shot would be aimed at where a
        // UFO was spawned.
        var p = victim.Transform.Position;
        rig.Spawn(rig.Player!.GetComponent<Game.Player.shooting>()!.theShot, p + new Vector3(0.03f, 0.01f, 0f));
        rig.Frames();
        Assert.True(victim.IsDestroyed);
        Assert.Equal(points, rig.Score.score);
        var blast = rig.Scene.Find("Explosion(Clone)")!;
        // The explosion lies 0.01 further along z than its victim. Its x is compared more loosely,
        // to two decimals.
        Assert.Equal(p.Z + 0.01f, blast.Transform.Position.Z, 5);
        Assert.Equal(p.X, blast.Transform.Position.X, 2);
    }

    [Fact]
    public void A_shot_used_up_on_an_earlier_step_of_the_frame_hits_nothing_more()
    {
        // The shot starts at y -0.24 and reaches up to -0.21, below the upper box, whose bottom is
        // at -0.20. One move of 0.02 would bring its reach to -0.19, inside that box, so the upper
        // target survives only if the shot stops counting once the lower one has used it.
        using var rig = Playing();
        rig.Host.FrameSeconds = 2 * GameRig.Step; // two fixed steps per frame
        var lower = rig.Spawn(Target, TargetAt);
        // Out of reach on the first step; the shot would be in its box after one more move.
        var upper = rig.Spawn(Target, TargetAt + new Vector3(0f, 0.05f, 0f));
        var shot = rig.Spawn(rig.Player!.GetComponent<Game.Player.shooting>()!.theShot, TargetAt + new Vector3(0.03f, 0.01f, 0f));
        rig.Frames();
        Assert.True(lower.IsDestroyed && shot.IsDestroyed);
        Assert.False(upper.IsDestroyed);
        Assert.Equal(150, rig.Score.score);

        // An invader's shot stopped by a shield block on a fixed step no longer reaches the ship behind it.
        rig.Host.FrameSeconds = GameRig.Step;
        var block = rig.All(Tags.Shields)[0];
        var player = rig.Player!;
        // The ship is put right on the block, so the shot spawned next is close to both and the
        // block has to take it first.
        player.Transform.Position = block.Transform.Position;
        var enemyShot = rig.Spawn(rig.Invader(0, 0).GetComponent<Game.Formation.shipShoot>()!.shot, block.Transform.Position + new Vector3(0.008f, 0.005f, 0f));
        rig.Frames();
        Assert.True(block.IsDestroyed && enemyShot.IsDestroyed);
        Assert.False(player.IsDestroyed);
    }

    [Fact]
    public void A_kill_with_no_wave_display_row_still_scores_and_removes_the_invader()
    {
        // No game is started here, so there is no ship to borrow a shot template from; a minimal
        // one with the shot tag and shotScript is built below.
        using var rig = new GameRig();
        rig.Frames();
        Assert.Null(rig.Scene.FindWithTag("mini2")); // the title shows: no wave display
        var target = rig.Spawn(Target, TargetAt);
        var shot = rig.Spawn(new Template("Shot", o =>
        {
            o.Tag = Tags.Shot;
            o.AddComponent<shotScript>();
        }), TargetAt + new Vector3(0.03f, 0.01f, 0f));
        rig.Frames();
        Assert.True(target.IsDestroyed && shot.IsDestroyed);
        Assert.Equal(150, rig.Score.score);
        // The missing display must be passed over quietly: a logged error fails the test even
        // though the score is right.
        Assert.Empty(rig.Context.Log.Messages(Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void A_shield_block_goes_for_a_shot_of_either_side_without_score_or_explosion()
    {
        using var rig = Playing();
        // Blocks 0 and 5 are used so that the enemy's shot and the player's shot each have a block
        // of their own.
        var blocks = rig.All(Tags.Shields);
        var first = blocks[0];
        var second = blocks[5];
        var enemyShot = rig.Invader(0, 0).GetComponent<Game.Formation.shipShoot>()!.shot;
        var playerShot = rig.Player!.GetComponent<Game.Player.shooting>()!.theShot;
        var a = rig.Spawn(enemyShot, first.Transform.Position + new Vector3(0.008f, 0.005f, 0f));
        var b = rig.Spawn(playerShot, second.Transform.Position + new Vector3(0.008f, 0.005f, 0f));
        rig.Frames();
        Assert.True(first.IsDestroyed && second.IsDestroyed && a.IsDestroyed && b.IsDestroyed);
        Assert.Equal(0, rig.Score.score);
        Assert.Null(rig.Scene.Find("Explosion(Clone)"));
    }

    [Fact]
    public void Invaders_that_march_into_the_shields_eat_them()
    {
        using var rig = Playing();
        var block = rig.All(Tags.Shields)[0];
        var invader = rig.Invader(0, 0);
        var local = invader.Transform.LocalPosition;
        // Put the invader's box over the block's lower-left corner.
        var target = block.Transform.Position + new Vector3(-0.06f, -0.06f, 0f);
        // An invader's position is the formation's plus its local one, so moving the formation to
        // target - local brings this invader exactly to target.
        rig.Formation!.Transform.Position = target - local;
        rig.Frames();
        Assert.True(block.IsDestroyed);
        Assert.False(invader.IsDestroyed);
        Assert.Equal(0, rig.Score.score);
        Assert.True(rig.Scene.CountWithTag(Tags.Shields) < 40);
    }

    /// <summary>
    /// Starts at x 0.44 and moves 0.0075 in its first step, to 0.4475, which is still inside the
    /// band. Two more frames carry it out, and it must go as a removal, not as a kill.
    /// </summary>
    [Fact]
    public void A_ufo_that_leaves_the_band_is_removed_without_score()
    {
        using var rig = Playing();
        var ufo = rig.Spawn(rig.Mind.UFO[0], new Vector3(0.44f, 0.6f, 0f));
        rig.Frames(2);
        Assert.False(ufo.IsDestroyed); // 0.4475 after its first step
        rig.Frames(2);
        Assert.True(ufo.IsDestroyed);
        Assert.Equal(0, rig.Score.score);
        Assert.Null(rig.Scene.Find("Explosion(Clone)"));
    }

    [Fact]
    public void Enemy_shots_pass_invaders_and_destroy_the_ship_while_the_players_own_shots_pass_the_ship()
    {
        using var rig = Playing();
        var player = rig.Player!;
        var enemyShot = rig.Invader(0, 0).GetComponent<Game.Formation.shipShoot>()!.shot;
        var playerShot = player.GetComponent<Game.Player.shooting>()!.theShot;
        var invader = rig.Invader(1, 1);
        var through = rig.Spawn(enemyShot, invader.Transform.Position + new Vector3(0.03f, 0.02f, 0f));
        var own = rig.Spawn(playerShot, player.Transform.Position + new Vector3(0.03f, 0.01f, 0f));
        rig.Frames(2);
        // Two frames are run so that the shots are tested in place and again after moving; nothing
        // may be destroyed by either pairing.
        Assert.False(invader.IsDestroyed || through.IsDestroyed || own.IsDestroyed || player.IsDestroyed);

        var deadly = rig.Spawn(enemyShot, player.Transform.Position + new Vector3(0.03f, 0.06f, 0f));
        rig.Frames();
        Assert.True(deadly.IsDestroyed && player.IsDestroyed);
        Assert.NotNull(rig.Scene.Find("PlayerExplosion(Clone)"));
        Assert.Equal(0, rig.Score.score);
    }

    [Fact]
    public void An_explosion_shows_three_frames_sounds_once_and_goes_after_about_a_fifth_of_a_second()
    {
        using var rig = Playing();
        // Vector3.Zero is away from the ship, and spawning the explosion directly keeps kills and
        // scoring out of the timing.
        var blast = rig.Spawn(rig.Invader(0, 0).GetComponent<shipHit>()!.Booom!, Vector3.Zero);
        var picture = blast.GetComponent<SpriteRenderer>()!;
        var art = blast.GetComponent<boom>()!.explosion;
        var frames = new List<int>();
        // Sounds played while the game was starting are skipped by this count, so only those of
        // the explosion are examined.
        int before = rig.Host.Audio.Played.Count;
        // Sample the picture once per frame. The cap of 50 ends the loop if the explosion never
        // goes, and the length check below then fails.
        while (!blast.IsDestroyed && frames.Count < 50)
        {
            rig.Frames();
            frames.Add(Array.IndexOf(art, picture.Sprite));
        }
        // 0 for a tenth of a second, 1 and 2 for a twentieth each, then gone.
        var runs = frames.Zip(frames.Skip(1)).Count(p => p.First != p.Second);
        // Keeping the first sample of every run reduces, for example, 0 0 0 1 1 2 2 0 to 0 1 2 0.
        // The closing 0 is the picture as it reads at the last sample.
        Assert.Equal(new[] { 0, 1, 2, 0 }, frames.Where((f, i) => i == 0 || frames[i - 1] != f).ToArray());
        Assert.Equal(3, runs);
        // At 0.02 seconds a frame, a fifth of a second is 10 frames; up to three more are allowed
        // for start-up and rounding.
        Assert.InRange(frames.Count, 10, 13);
        var sounds = rig.Host.Audio.Played.Skip(before).Where(s => s.ClipName.StartsWith("explosion")).ToList();
        Assert.Single(sounds);
        Assert.Equal("explosion0", sounds[0].ClipName);
        // The sound is not cut off with the explosion's short life.
        Assert.True(rig.Host.Audio.IsPlaying(sounds[0].Voice));
    }
}
