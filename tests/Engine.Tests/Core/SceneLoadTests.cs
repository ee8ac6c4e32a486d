/*
 * Checks when a requested scene load takes place and what it resets. Scenes are added to a
 * headless host with a setup action and take build indexes from 0 in the order they are added.
 * LoadFirstScene loads at once, while LoadScene only leaves a request, which is carried out at the
 * end of a host step unless a hold condition keeps it waiting.
 */
using Engine.Core;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class SceneLoadTests
{
    [Fact]
    public void A_load_by_build_index_happens_at_the_end_of_the_frame_and_restarts_the_level_clock()
    {
        var journal = new List<string>();
        var host = new Engine.Hosting.HeadlessHost();
        Probe? titleProbe = null;
        Probe? witness = null;
        host.AddScene("Title", scene =>
        {
            titleProbe = scene.AddProbe("Title", journal);
            witness = scene.AddProbe("Witness", journal);
        });
        int gameIndex = host.AddScene("Game", scene => scene.AddProbe("Game", journal));
        host.LoadFirstScene();
        host.FrameSeconds = 0.1f;
        host.Step(5);
        Assert.Equal(0.5f, host.Context.Time.TimeSinceLevelLoad, 4);

        var title = host.Scene;
        bool titleStillLoadedAfterAsking = false;
        titleProbe!.OnUpdate = p => p.Context.Scenes.LoadScene(gameIndex);
        // The witness was added after the title probe, so its Update runs later in the same frame
        // and sees the scene with the load already asked for.
        witness!.OnUpdate = p => titleStillLoadedAfterAsking = p.Context.Scenes.Active == title && p.Scene.Find("Title") is not null;
        journal.Clear();
        host.Step();

        Assert.True(titleStillLoadedAfterAsking);
        Assert.Equal(1, host.Scene.BuildIndex);
        Assert.Equal("Game", host.Scene.Name);
        Assert.True(titleProbe.GameObject.IsDestroyed);
        Assert.True(witness.IsDestroyed);
        Assert.Contains("Title.OnDestroy", journal);
        Assert.True(journal.IndexOf("Witness.LateUpdate") < journal.IndexOf("Title.OnDestroy"));
        // The old scene is taken down completely enough for its OnDestroy calls to come before
        // anything in the new scene wakes.
        Assert.True(journal.IndexOf("Title.OnDestroy") < journal.IndexOf("Game.Awake"));
        Assert.Equal(0f, host.Context.Time.TimeSinceLevelLoad);
        Assert.Null(host.Scene.Find("Title"));

        float seenByGame = -1f;
        var game = host.Scene.Find("Game")!.GetComponent<Probe>()!;
        game.OnUpdate = p => seenByGame = p.Time.TimeSinceLevelLoad;
        host.Step(2);
        Assert.Equal(0.2f, seenByGame, 4);
        // Game time runs on across the load: 5 + 1 + 2 frames of 0.1 seconds make 0.8, while the
        // level clock has counted only the last two.
        Assert.Equal(0.8f, host.Context.Time.Time, 4);
    }

    [Fact]
    public void A_build_index_outside_the_build_is_refused()
    {
        var host = Hosts.WithScene();
        // The host has one scene, at index 0, so 1 is the first index past the end. The call
        // itself throws, without waiting for a step.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Context.Scenes.LoadScene(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Context.Scenes.LoadScene(-1));
    }

    [Fact]
    public void A_held_load_stays_pending_while_the_condition_holds_and_the_first_scene_is_never_held()
    {
        var host = new Engine.Hosting.HeadlessHost();
        bool starting = true;
        // The condition reads the local variable each time it is asked, so the test steers the
        // hold by changing that variable.
        host.Context.Scenes.HoldLoadsWhile(() => starting);
        host.AddScene("Splash", scene => scene.CreateObject("Splash"));
        int game = host.AddScene("Game", scene => scene.CreateObject("Game"));

        host.LoadFirstScene();
        Assert.Equal("Splash", host.Scene.Name); // nothing would show while it waited

        host.Context.Scenes.LoadScene(game);
        host.Step(3);
        Assert.Equal("Splash", host.Scene.Name);
        Assert.NotNull(host.Scene.Find("Splash"));

        starting = false;
        // The load is not asked for again: the request made before the three held frames has to
        // survive them and go through now.
        host.Step();
        Assert.Equal("Game", host.Scene.Name);

        // Once released, the hold is gone for good.
        starting = true;
        host.Context.Scenes.LoadScene(0);
        host.Step();
        Assert.Equal("Splash", host.Scene.Name);
    }
}
