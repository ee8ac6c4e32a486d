/*
 * Checks the launch splash and the title's demo sequence by stepping the scene one 0.02 s frame at
 * a time. The sequence is followed through the demo component's modual counter, which runs from 0
 * to 7 and back, and through the alpha of the objects it fades. The last test leaves the title for
 * a game and loses it, so that a new demo component has to begin at 0.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Attract;
using Game.Scenes;

namespace Game.Tests.Play;

public class AttractTests
{
    [Fact]
    public void The_splash_loads_the_game_scene_on_the_first_frame_at_or_after_two_seconds()
    {
        using var rig = new GameRig(sceneIndex: GameScenes.SplashIndex);
        Assert.NotNull(rig.Scene.FindComponent<Intro>());
        int frames = 0;
        while (rig.Scene.BuildIndex == GameScenes.SplashIndex && frames < 500)
        {
            rig.Frames();
            frames++;
        }
        // At 0.02 s a frame the switch may come on frame 100 (2.00 s) or 101 (2.02 s); the 1e-4
        // absorbs float rounding in the product.
        Assert.InRange(frames * GameRig.Step, 2f - 1e-4f, 2.02f + 1e-4f);
        Assert.NotNull(rig.Scene.Find(Tags.MasterMind));
    }

    private static float Alpha(GameObject o) =>
        o.GetComponent<Text>() is { } t ? t.Color.A : o.GetComponent<SpriteRenderer>()!.Color.A;

    [Fact]
    public void The_legend_fades_in_line_by_line_holds_ten_seconds_gives_way_to_the_demo_ships_for_thirty_and_starts_over()
    {
        using var rig = new GameRig();
        var title = rig.Scene.FindWithTag(Tags.Into)!;
        var demo = title.GetComponent<demo>()!;
        var legend = Enumerable.Range(0, 5).Select(i => new[] { rig.Scene.Find("demo(" + i + ")")!, rig.Scene.Find("ship(" + i + ")")!, rig.Scene.Find("Engine(" + i + ")")! }).ToArray();
        var squadron = rig.All(Tags.Ship).Concat(rig.All(Tags.DemoEngines)).ToList();
        Assert.Equal(10, squadron.Count);
        // Before the first step (the title's first frame) nothing has faded in yet.
        Assert.All(legend.SelectMany(l => l).Concat(squadron), o => Assert.Equal(0f, Alpha(o)));

        rig.Frames();
        Assert.Equal(1, demo.modual);
        Assert.Equal(5, demo.len);
        Assert.All(legend.SelectMany(l => l).Concat(squadron), o => Assert.Equal(0f, Alpha(o)));

        var stepsIn = new int[8];
        var seenMidway = false;
        // A full round takes about 5 x 41 + 501 + 1501 = 2207 steps, so 3000 leaves room and still
        // stops a sequence that hangs.
        for (int step = 0; step < 3000 && !(demo.modual == 0 && stepsIn[7] > 0); step++)
        {
            int before = demo.modual;
            rig.Frames();
            // Counted under the value modual had before the step, so a step that changes modual
            // belongs to the state it leaves.
            stepsIn[before]++;
            if (before == 2 && stepsIn[2] == 20)
            {
                // Line 1 half faded, line 0 fully in, line 2 not yet.
                Assert.InRange(Alpha(legend[1][0]), 0.4f, 0.6f);
                Assert.Equal(Alpha(legend[1][0]), Alpha(legend[1][1]));
                Assert.True(Alpha(legend[0][2]) >= 1f);
                Assert.Equal(0f, Alpha(legend[2][0]));
                seenMidway = true;
            }
            if (before == 6 && demo.modual == 7)
            {
                Assert.All(legend.SelectMany(l => l), o => Assert.Equal(0f, Alpha(o)));
                Assert.All(squadron, o => Assert.Equal(1f, Alpha(o)));
            }
        }
        Assert.True(seenMidway);
        for (int m = 1; m <= 5; m++)
            Assert.InRange(stepsIn[m], 40, 42); // 0.025 per step up to 1
        Assert.InRange(stepsIn[6], 500, 503); // ten seconds, then the two steps of the swap
        Assert.InRange(stepsIn[7], 1500, 1502); // thirty seconds

        rig.Frames();
        Assert.Equal(1, demo.modual);
        Assert.All(squadron, o => Assert.Equal(0f, Alpha(o)));
    }

    [Fact]
    public void A_game_removes_the_demo_and_the_next_title_starts_the_sequence_afresh()
    {
        using var rig = new GameRig();
        // One step for state 0 and at most 42 for each of 1 to 3 make 127, so 200 frames reach
        // state 4 or beyond.
        rig.Frames(200);
        Assert.True(rig.Scene.FindWithTag(Tags.Into)!.GetComponent<demo>()!.modual > 3);
        rig.StartGame();
        Assert.Null(rig.Scene.FindComponent<demo>());
        // -0.9 is below the -0.8 limit of a full formation, so the game ends at once: the short
        // way back to a title.
        rig.Formation!.Transform.Position = new Vector3(0f, -0.9f, 0f);
        rig.FramesUntil(() => rig.Scene.FindComponent<demo>() is not null, 300);
        var fresh = rig.Scene.FindComponent<demo>()!;
        Assert.Equal(0, fresh.modual);
        rig.Frames();
        Assert.Equal(1, fresh.modual);
    }
}
