/*
 * Drives the ship through simulated touches and keys and checks its movement, its firing and the
 * life of its shots. Playing supplies a started game with fire held; a test then presses or moves
 * the finger and runs frames, since input takes effect only when a frame runs. Dragging has a
 * fixed order: press, wait out the touch delay, a first movement that sets the anchor, and only
 * then movement that carries the ship.
 */
using System.Numerics;
using Engine.Core;
using Game;
using Game.Combat;
using Game.Player;

namespace Game.Tests.Play;

public class PlayerTests
{
    // 540 x 960 with a half-height of 0.9: the mapping is 0.50625 units per half width, 270 pixels.
    private const float PixelsPerUnit = 270f / 0.50625f;

    /// <summary>
    /// Speed is left as the game sets it, so the formation is not held still here. The caller
    /// disposes the rig.
    /// </summary>
    private static GameRig Playing()
    {
        var rig = new GameRig();
        rig.StartGame();
        rig.HoldFire();
        return rig;
    }

    private static float ShipX(GameRig rig) => rig.Player!.Transform.Position.X;

    /// <summary>
    /// The start flag of TrackBall is true while the finger has no anchor and turns false when the
    /// first movement sets it. A drag of 0.1 units is about 53.3 pixels, and the ship must move by
    /// the same 0.1.
    /// </summary>
    [Fact]
    public void The_ship_follows_a_drag_one_to_one_after_the_touch_delay_and_the_anchor()
    {
        using var rig = Playing();
        var track = rig.Player!.GetComponent<TrackBall>()!;
        Assert.Equal(0.9f * 0.5625f, track.width, 5);
        float x0 = ShipX(rig);

        rig.Host.Press(100, 300);
        rig.Frames(5);
        Assert.Equal(x0, ShipX(rig)); // a finger held still does nothing
        Assert.True(track.start);

        rig.Host.MoveTo(120, 300);
        rig.Frames();
        Assert.Equal(x0, ShipX(rig)); // the first movement only takes the anchor
        Assert.False(track.start);

        rig.Host.MoveTo(120 + 0.1f * PixelsPerUnit, 500); // the finger's height does not matter
        rig.Frames();
        Assert.Equal(x0 + 0.1f, ShipX(rig), 4);
        Assert.Equal(-0.7f, rig.Player!.Transform.Position.Y);
    }

    /// <summary>
    /// Two frames make 0.4 clock units, under the delay of 0.75, so the move to 110 is dropped.
    /// Three more frames bring the clock to 1.0, and the move to 120 is then accepted as the
    /// anchor.
    /// </summary>
    [Fact]
    public void A_movement_within_the_touch_delay_is_ignored()
    {
        using var rig = Playing();
        rig.Host.FrameSeconds = 0.01f; // 0.2 clock units per frame: three frames stay inside the 0.75 delay
        var track = rig.Player!.GetComponent<TrackBall>()!;
        rig.Host.Press(100, 300);
        rig.Frames();
        rig.Host.MoveTo(110, 300);
        rig.Frames();
        Assert.True(track.start, "too early to take the anchor");
        rig.Frames(3);
        rig.Host.MoveTo(120, 300);
        rig.Frames();
        Assert.False(track.start);
    }

    [Fact]
    public void Dragging_past_the_limit_holds_the_ship_there_and_a_drag_back_moves_it_back_at_once()
    {
        using var rig = Playing();
        var track = rig.Player!.GetComponent<TrackBall>()!;
        rig.Host.Press(270, 300);
        rig.Frames(3);
        // One pixel of movement spends the anchor step, so the next move counts in full.
        rig.Host.MoveTo(271, 300);
        rig.Frames();
        rig.Host.MoveTo(271 + 1f * PixelsPerUnit, 300); // a full unit to the right, far past maxX
        rig.Frames();
        Assert.Equal(track.maxX, ShipX(rig));

        // Overshoot is not stored up: going back by 0.05 units moves the ship 0.05 off the limit,
        // although the finger is still far beyond it.
        rig.Host.MoveTo(271 + 1f * PixelsPerUnit - 0.05f * PixelsPerUnit, 300);
        rig.Frames();
        Assert.Equal(track.maxX - 0.05f, ShipX(rig), 4);

        rig.Host.MoveTo(0, 300);
        rig.Frames();
        Assert.Equal(track.minX, ShipX(rig));
    }

    [Fact]
    public void Holding_a_finger_fires_every_four_tenths_and_keeps_at_most_four_own_shots_in_flight()
    {
        using var rig = Playing();
        var gun = rig.Player!.GetComponent<shooting>()!;
        var fired = new List<int>();
        rig.Host.Press(270, 300);
        // Shots of both sides carry the same tag; an id of 0 marks the ship's own.
        int own() => rig.All(Tags.Shot).Count(s => s.GetComponent<shotScript>()!.id == 0);
        int last = 0;
        float firstShotClock = -1f;
        for (int frame = 1; frame <= 150; frame++)
        {
            rig.Frames();
            // Fire is held again after every frame of this long run, so that invaders do not end
            // it by hitting the ship.
            rig.HoldFire();
            int now = own();
            // A rise in the number of own shots since the previous frame is taken as a shot fired
            // on this frame.
            if (now > last)
            {
                fired.Add(frame);
                if (firstShotClock < 0f)
                    firstShotClock = gun.theTime;
            }
            last = now;
            Assert.True(now <= 4, "at most four own shots in flight");
        }
        Assert.InRange(firstShotClock, 4f, 4.25f); // the ship's first shot, 0.4 s after it appeared
        // 20 or 21 frames at 0.02 seconds are 0.40 to 0.42 seconds.
        Assert.InRange(fired[1] - fired[0], 20, 21); // just over 0.4 s apart
        Assert.True(rig.Host.Audio.Played.Count(p => p.ClipName == "laser") >= fired.Count);

        // Enemy shots do not count: with three own shots in flight and any number of enemy ones, it still fires.
        var enemyShot = rig.Invader(0, 0).GetComponent<Game.Formation.shipShoot>()!.shot;
        // Five enemy shots in a row near the top, from x -0.4 to -0.2, would exceed the limit of
        // four if they were counted.
        for (int i = 0; i < 5; i++)
            rig.Spawn(enemyShot, new Vector3(-0.4f + 0.05f * i, 0.7f, 0f));
        rig.Frames();
        // Counted before this frame's shot, if one was fired; the five enemy shots are not among them.
        Assert.InRange(gun.numofShots, own() - 1, own());
        Assert.True(rig.All(Tags.Shot).Count >= gun.numofShots + 5);
    }

    [Fact]
    public void The_ship_fires_from_its_nose_with_the_opaque_white_shot()
    {
        using var rig = Playing();
        rig.Host.Press(270, 300);
        rig.FramesUntil(() => rig.Scene.FindWithTag(Tags.Shot) is not null);
        var shot = rig.Scene.FindWithTag(Tags.Shot)!;
        var p = rig.Player!.Transform.Position;
        // The shot appears 0.03 right of and 0.07 above the ship's position, and has not moved yet
        // on the frame it is fired. The next frame lifts it by 0.02, giving the 0.09 checked
        // below.
        Assert.Equal(new Vector3(p.X + 0.03f, p.Y + 0.07f, 0f), shot.Transform.Position);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), shot.GetComponent<Engine.Rendering.SpriteRenderer>()!.Color);
        rig.Frames();
        Assert.Equal(p.Y + 0.09f, shot.Transform.Position.Y, 5);
    }

    [Fact]
    public void Without_a_Player_every_shot_goes_on_the_next_step_and_shots_go_at_the_edges()
    {
        using var rig = Playing();
        var enemyShot = rig.Invader(0, 0).GetComponent<Game.Formation.shipShoot>()!.shot;
        var playerShot = rig.Player!.GetComponent<shooting>()!.theShot;
        // Both shots start just short of an edge, at 0.79 and -0.79, and two frames are enough to
        // take them over it.
        var top = rig.Spawn(playerShot, new Vector3(-0.3f, 0.79f, 0f));
        var bottom = rig.Spawn(enemyShot, new Vector3(-0.3f, -0.79f, 0f));
        rig.Frames(2);
        Assert.True(top.IsDestroyed && bottom.IsDestroyed);

        var a = rig.Spawn(playerShot, new Vector3(-0.3f, 0f, 0f));
        var b = rig.Spawn(enemyShot, new Vector3(-0.2f, 0f, 0f));
        // Let both shots run one frame with the ship present before it is destroyed. They outlast
        // the frame in which it goes and disappear on the one after.
        rig.Frames();
        rig.Scene.Destroy(rig.Player!);
        rig.Frames();
        Assert.False(a.IsDestroyed || b.IsDestroyed);
        rig.Frames();
        Assert.True(a.IsDestroyed && b.IsDestroyed);
    }

    /// <summary>
    /// Five frames give five shots, so neither the 0.4 second interval nor the limit of four
    /// applies to the key.
    /// </summary>
    [Fact]
    public void Without_touch_a_held_space_key_fires_on_every_frame()
    {
        using var rig = Playing();
        rig.Context.Input.TouchSupported = false;
        rig.Host.HoldKey("space");
        rig.Frames(5);
        Assert.Equal(5, rig.All(Tags.Shot).Count(s => s.GetComponent<shotScript>()!.id == 0));
    }
}
