using System.Numerics;
using Game.Scenes;
using Game.Tests.Play;
using Game.Waves;

namespace Game.Tests.FirstFrames;

/// <summary>
/// The first frame of every scene and of every screen that comes on within one (the title, a game,
/// the options panel, the title's return after a lost game) shows each element as its component has
/// set it up: the frame after shows it the same, give or take one step of its animation.
/// </summary>
public class FirstFrameTests
{
    [Fact]
    public void Every_first_frame_from_the_splash_to_the_second_return_to_the_title_shows_what_its_components_set_up()
    {
        using var rig = new GameRig(sceneIndex: GameScenes.SplashIndex);
        var watch = new FrameWatch(rig);
        var faults = new List<string>();
        void Check(string moment, DrawnFrame first) => faults.AddRange(FrameWatch.Jumps(moment, first, watch.Frame()));

        Check("the splash's first frame", watch.Frame());
        Check("the game scene's first frame (the title)", watch.FrameUntil(() => rig.Scene.BuildIndex == GameScenes.GameIndex));
        watch.Frames(120);

        var settings = watch.Tap(GameRig.SettingsButton.X, GameRig.SettingsButton.Y);
        Assert.NotNull(rig.Scene.Find(OptionsTemplate.Name + "(Clone)"));
        Check("the options panel's first frame", settings);
        // Its RESUME button closes it.
        watch.Tap(370f, 370f);
        watch.Frames(2);
        Assert.Null(rig.Scene.Find(OptionsTemplate.Name + "(Clone)"));

        for (int game = 1; game <= 2; game++)
        {
            rig.Host.Press(GameRig.StartButton.X, GameRig.StartButton.Y);
            watch.Frame();
            rig.Host.Release();
            Check($"game {game}: its first frame", watch.FrameUntil(() => rig.Player is not null, 10));
            rig.HoldFire();
            watch.FrameUntil(() => rig.Scene.FindWithTag(Tags.MiniMaster) is not null, 10);
            // Lit little ships, so that a display left over would show on the title.
            foreach (var row in rig.All("mini1"))
                row.GetComponent<miniSet>()!.LightUp(game);
            watch.FrameUntil(() => rig.All("mini1Ship").Any(s => s.GetComponent<miniShipColor>()!.ready), 200);
            rig.Formation!.Transform.Position = new Vector3(0f, -0.9f, 0f);
            Check($"game {game}: the title's return", watch.FrameUntil(() => rig.Scene.FindWithTag(Tags.Title) is not null, 600));
            watch.Frames(60);
        }

        Assert.True(faults.Count == 0, "Shown before their components set them up:\n" + string.Join("\n", faults));
    }
}
