using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game;
using Game.Waves;
using Game.Scenes;

namespace Game.Tests.Play;

public class WaveDisplayTests
{
    private static GameRig Playing()
    {
        var rig = new GameRig();
        rig.StartGame();
        rig.HoldFire();
        rig.Mind.speed = 0f;
        return rig;
    }

    /// <summary>Puts a player shot in the middle of an invader's box: it dies on the next step.</summary>
    private static void Shoot(GameRig rig, GameObject invader) =>
        rig.Spawn(rig.Player!.GetComponent<Game.Player.shooting>()!.theShot, invader.Transform.Position + new Vector3(0.03f, 0.01f, 0f));

    private static miniShipColor Little(GameRig rig, int row, int column) =>
        rig.All("mini" + (row + 1) + "Ship").Select(o => o.GetComponent<miniShipColor>()!).Single(s => s.num == column);

    [Fact]
    public void The_display_is_placed_once_a_game_runs_with_every_little_ship_invisible_grey()
    {
        using var rig = Playing();
        var display = rig.Scene.FindWithTag(Tags.MiniMaster)!;
        Assert.Equal(new Vector3(-0.18f, 0.56f, 5f), display.Transform.Position);
        for (int row = 1; row <= 4; row++)
            Assert.Equal(GameLayout.Columns, rig.Scene.CountWithTag("mini" + row + "Ship"));
        Assert.All(rig.All("mini3Ship"), o => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0f), o.GetComponent<SpriteRenderer>()!.Color));
    }

    [Fact]
    public void A_kill_fades_in_its_little_ship_over_a_hundred_steps_and_a_second_kill_there_changes_nothing()
    {
        using var rig = Playing();
        Shoot(rig, rig.Invader(2, 6));
        rig.Frames();
        var little = Little(rig, 2, 6);
        Assert.True(little.turnedOn);
        Assert.False(Little(rig, 2, 5).turnedOn || Little(rig, 1, 6).turnedOn);
        int steps = rig.FramesUntil(() => little.ready, 200) + 1;
        Assert.InRange(steps, 99, 102);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, little.a), little.GameObject.GetComponent<SpriteRenderer>()!.Color);

        float a = little.a;
        // Nothing else is lit, so the display is not ready and the lit ship stays as it is.
        rig.Scene.FindWithTag("mini3")!.GetComponent<miniSet>()!.LightUp(6);
        rig.Frames(10);
        Assert.Equal(a, little.a);
        Assert.False(rig.Scene.FindWithTag(Tags.MiniMaster)!.GetComponent<miniReady>()!.ready);
    }

    [Fact]
    public void The_last_kill_brings_on_one_new_formation_about_125_steps_later_after_the_display_brightens()
    {
        using var rig = Playing();
        var display = rig.Scene.FindWithTag(Tags.MiniMaster)!;
        var oldFormation = rig.Formation!;
        foreach (var invader in rig.All(Tags.Ship))
            Shoot(rig, invader);
        rig.Frames();
        Assert.Equal(8 * (100 + 150 + 200 + 250), rig.Score.score);

        int formations = 0;
        int spawnedAfter = -1;
        Vector3 spawnedAt = default;
        float spawnedSpeed = -1f;
        bool brightening = false;
        for (int step = 1; step <= 300; step++)
        {
            rig.Frames();
            var root = display.IsDestroyed ? null : display.GetComponent<miniReady>();
            if (root is { ready: true } && !brightening)
            {
                brightening = true;
                Assert.InRange(step, 99, 103); // every little ship faded in
            }
            var formation = rig.Formation;
            if (formation is not null && formation != oldFormation && spawnedAfter < 0)
            {
                spawnedAfter = step;
                spawnedAt = formation.Transform.Position;
                spawnedSpeed = formation.GetComponent<Game.Formation.rowMind>()!.speed;
                formations++;
                oldFormation = formation;
            }
            else if (formation is not null && formation != oldFormation)
            {
                formations++;
            }
        }
        Assert.InRange(spawnedAfter, 122, 130);
        Assert.Equal(1, formations);
        Assert.True(display.IsDestroyed);
        Assert.Equal(new Vector3(0.2f, 0.1f, 0f), spawnedAt);
        Assert.Equal(32, rig.Scene.CountWithTag(Tags.Ship));
        // A fresh display for the new wave, every ship dark again.
        var fresh = rig.Scene.FindWithTag(Tags.MiniMaster)!;
        Assert.NotSame(display, fresh);
        Assert.All(rig.All("mini1Ship"), o => Assert.Equal(0f, o.GetComponent<miniShipColor>()!.a));
        // The new formation starts from its template's values, not from the frozen speed of the old one.
        Assert.Equal(GameLayout.FormationSpeed, spawnedSpeed);
    }

    [Fact]
    public void A_kill_on_a_later_step_of_the_frame_that_brings_the_next_wave_lights_the_new_display()
    {
        using var rig = Playing();
        var display = rig.Scene.FindWithTag(Tags.MiniMaster)!;
        foreach (var invader in rig.All(Tags.Ship))
            Shoot(rig, invader);
        rig.Frames();
        // Run single steps until the next one turns the display white and spawns the formation.
        var little = Little(rig, 0, 0);
        rig.FramesUntil(() => display.GetComponent<miniReady>()!.ready && little.r + 0.02f >= 1f, 300);

        // A frame of two fixed steps: the first spawns the formation, the second finds this shot
        // in the box of the new invader of row 2, column 3.
        rig.Host.FrameSeconds = 2 * GameRig.Step;
        var at = new Vector3(0.2f + GameLayout.ColumnX(3) + 0.03f, 0.1f + GameLayout.RowY(2) + 0.01f - 0.04f, 0f);
        rig.Spawn(rig.Player!.GetComponent<Game.Player.shooting>()!.theShot, at);
        int score = rig.Score.score;
        rig.Frames();
        Assert.True(display.IsDestroyed);
        Assert.Equal(score + 200, rig.Score.score);

        // The new wave's display is there on the step the kill happens, and the kill counts for it.
        Assert.NotNull(rig.Scene.FindWithTag(Tags.MiniMaster));
        Assert.True(Little(rig, 2, 3).turnedOn);
    }

    [Fact]
    public void While_the_title_shows_there_is_no_wave_display()
    {
        using var rig = Playing();
        Assert.NotNull(rig.Scene.FindWithTag(Tags.MiniMaster));
        rig.Formation!.Transform.Position = new Vector3(0f, -0.9f, 0f); // game over
        rig.FramesUntil(() => rig.Scene.FindWithTag(Tags.Title) is not null, 200);
        rig.Frames(2);
        Assert.Null(rig.Scene.FindWithTag(Tags.MiniMaster));
        rig.Frames(100);
        Assert.Null(rig.Scene.FindWithTag(Tags.MiniMaster));
    }
}
