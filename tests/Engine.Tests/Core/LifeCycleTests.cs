/*
 * Checks the order in which a component's steps are called, from Awake and OnEnable through Start
 * and the updates to OnDisable, when objects are spawned during a frame, switched off and on, or
 * throw. Probes write each step to a journal, which the tests compare with the expected order. The
 * number of fixed updates depends on the frame length, so tests that step the host either use
 * frames of 0.02 seconds, for one fixed step each, or filter those entries out.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class LifeCycleTests
{
    [Fact]
    public void Start_runs_once_before_the_first_update_also_for_objects_made_during_a_frame()
    {
        var journal = new List<string>();
        Probe? spawned = null;
        var host = Hosts.WithScene(scene =>
        {
            var spawner = scene.AddProbe("Spawner", journal);
            spawner.OnUpdate = p =>
            {
                // Update runs every frame, so the guard keeps the spawner to a single spawned
                // object.
                if (spawned is null)
                    spawned = p.Scene.AddProbe("Spawned", journal);
            };
        });
        host.FrameSeconds = 0.02f; // one fixed step per frame

        Assert.Equal(new[] { "Spawner.Awake", "Spawner.OnEnable" }, journal);
        host.Step();
        // The new object wakes inside the AddProbe call, hence its place between the spawner's
        // Update and LateUpdate. It gets no Start and no update of its own in that frame.
        Assert.Equal(new[] { "Spawner.Awake", "Spawner.OnEnable", "Spawner.Start", "Spawner.FixedUpdate", "Spawner.Update", "Spawned.Awake", "Spawned.OnEnable", "Spawner.LateUpdate" }, journal);

        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "Spawned.Start", "Spawner.FixedUpdate", "Spawned.FixedUpdate", "Spawner.Update", "Spawned.Update", "Spawner.LateUpdate", "Spawned.LateUpdate" }, journal);

        journal.Clear();
        host.Step(5);
        Assert.DoesNotContain(journal, e => e.EndsWith(".Start", StringComparison.Ordinal));
        // One update in the second frame and five in the last steps make 6; the frame in which the
        // object was made does not count.
        Assert.Equal(6, spawned!.Updates);
    }

    [Fact]
    public void Deactivation_disables_and_reactivation_enables_without_a_second_awake_or_start()
    {
        var journal = new List<string>();
        var host = Hosts.WithScene();
        var root = host.Scene.CreateObject("Root");
        root.SetActive(false);
        var probe = root.AddComponent(new Probe { Label = "P", Journal = journal });
        Assert.Empty(journal); // nothing wakes on an inactive object

        host.Step();
        Assert.Empty(journal);

        root.SetActive(true);
        host.Step();
        root.SetActive(false);
        host.Step();
        root.SetActive(true);
        host.Step();

        // The three steps run with the root on, off and on again. The frame spent off adds nothing
        // but OnDisable, and the second activation goes straight from OnEnable to Update.
        Assert.Equal(new[]
        {
            "P.Awake", "P.OnEnable", "P.Start", "P.Update", "P.LateUpdate",
            "P.OnDisable",
            "P.OnEnable", "P.Update", "P.LateUpdate",
        }, WithoutFixedSteps(journal));

        journal.Clear();
        // Switching off the component alone gives the same calls as deactivating its object.
        probe.Enabled = false;
        host.Step();
        probe.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "P.OnDisable", "P.OnEnable", "P.Update", "P.LateUpdate" }, WithoutFixedSteps(journal));
    }

    private static IEnumerable<string> WithoutFixedSteps(List<string> journal) =>
        journal.Where(e => !e.EndsWith(".FixedUpdate", StringComparison.Ordinal));

    [Fact]
    public void An_Awake_that_deactivates_its_own_tree_leaves_the_rest_asleep_until_it_is_activated_again()
    {
        var journal = new List<string>();
        var host = Hosts.WithScene();
        var template = new Template("Panel", root =>
        {
            // Hider switches off the root from inside its own Awake, so even its own OnEnable has
            // to wait, along with the sibling and the child.
            root.AddComponent(new Probe { Label = "Hider", Journal = journal, OnAwake = p => p.GameObject.SetActive(false) });
            root.AddComponent(new Probe { Label = "Sibling", Journal = journal });
            root.Scene.CreateObject("Child", root).AddComponent(new Probe { Label = "Child", Journal = journal });
        });

        var panel = host.Scene.Instantiate(template, Vector3.Zero);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(new[] { "Hider.Awake" }, journal);

        // Awake is not called a second time, so Hider's hook does not switch the panel off again
        // and the rest of the tree can wake.
        panel.SetActive(true);
        Assert.Equal(new[] { "Hider.Awake", "Hider.OnEnable", "Sibling.Awake", "Sibling.OnEnable", "Child.Awake", "Child.OnEnable" }, journal);
        panel.SetActive(false);
        Assert.Equal(3, journal.Count(e => e.EndsWith(".OnDisable", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each name selects a case in the switch below and also appears in the exception's message. A
    /// name without a case would set no hook, and the check of the log would fail.
    /// </summary>
    public static TheoryData<string> FailingSteps => new() { "Start", "Update", "FixedUpdate", "LateUpdate" };

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void A_throwing_step_is_logged_and_the_others_still_run(string failingStep)
    {
        var journal = new List<string>();
        var host = Hosts.WithScene();
        host.FrameSeconds = 0.02f;
        var faulty = host.Scene.AddProbe("Faulty", journal);
        var healthy = host.Scene.AddProbe("Healthy", journal);
        Action<Probe> boom = _ => throw new InvalidOperationException("boom in " + failingStep);
        switch (failingStep)
        {
            case "Start": faulty.OnStart = boom; break;
            case "Update": faulty.OnUpdate = boom; break;
            case "FixedUpdate": faulty.OnFixedUpdate = boom; break;
            case "LateUpdate": faulty.OnLateUpdate = boom; break;
        }

        host.Step(3);

        // One log entry must hold both the exception's message and the name Faulty, so that a
        // reader of the log can tell which object threw.
        Assert.Contains(host.Context.Log.Messages(LogLevel.Error), m => m.Contains("boom in " + failingStep, StringComparison.Ordinal) && m.Contains("Faulty", StringComparison.Ordinal));
        Assert.Equal(3, healthy.Updates);
        Assert.Equal(3, healthy.FixedUpdates);
        // The faulty component lost only the step that threw; its other steps go on every frame.
        Assert.Equal(3, faulty.Updates);
        // The count is 3 even when this is the step that throws, so the probe has to record the
        // call before it runs its hook, and the host has to keep calling a step that failed.
        Assert.Equal(3, faulty.FixedUpdates);
        Assert.Equal(3, journal.Count(e => e == "Faulty.LateUpdate"));
    }
}
