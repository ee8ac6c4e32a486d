/*
 * Checks that a destroy is deferred: Destroy leaves its target alive, and the target goes during a
 * host step, once that frame's updates are over. Each test builds a headless scene, lets it start,
 * asks for a destroy and steps again before looking at the scene's finds and the IsDestroyed
 * flags. Some tests also share a journal between their probes, where the order of the "Label.Step"
 * entries shows what ran when. The two small components at the end act from inside OnDestroy, so
 * that one destroy sets off more work.
 */
using Engine.Core;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class DestroyTests
{
    [Fact]
    public void Destroy_takes_effect_after_every_update_of_the_frame_and_takes_the_children_along()
    {
        var journal = new List<string>();
        var host = Hosts.WithScene();
        var scene = host.Scene;
        GameObject? seenDuringFrame = null;
        // Starts as true so that the check for false below can pass only if the witness's late
        // update really ran and overwrote it.
        bool destroyedDuringFrame = true;

        // Objects update in the order they were added, so the killer asks for the destroy before
        // the victim's own Update of that frame.
        var killer = scene.AddProbe("Killer", journal);
        var victim = scene.AddProbe("Victim", journal);
        victim.GameObject.Tag = "Enemy";
        var child = scene.AddProbe("Child", journal, parent: victim.GameObject);
        var witness = scene.AddProbe("Witness", journal);
        host.Step(); // everything has started
        journal.Clear();

        killer.OnUpdate = k => k.Destroy(victim.GameObject);
        // LateUpdate comes after every Update, so the witness looks when the request has been made
        // but the frame is not yet over.
        witness.OnLateUpdate = _ =>
        {
            seenDuringFrame = scene.FindWithTag("Enemy");
            destroyedDuringFrame = victim.GameObject.IsDestroyed;
        };
        host.Step();

        Assert.Same(victim.GameObject, seenDuringFrame);
        Assert.False(destroyedDuringFrame);
        // The victim and its child still got this frame's updates, after the destroy was asked for.
        Assert.Contains("Victim.Update", journal);
        Assert.Contains("Child.LateUpdate", journal);
        // The suffix matches Update, FixedUpdate and LateUpdate alike, so this is the position of
        // the last update of any kind in the frame.
        int lastUpdate = journal.FindLastIndex(e => e.EndsWith("Update", StringComparison.Ordinal));
        foreach (var label in new[] { "Victim", "Child" })
        {
            // IndexOf gives -1 for a missing entry. A missing OnDisable then fails the first
            // check, because lastUpdate is at least 0, and a missing OnDestroy fails the second.
            int disable = journal.IndexOf(label + ".OnDisable");
            int destroy = journal.IndexOf(label + ".OnDestroy");
            Assert.True(disable > lastUpdate, $"{label} was disabled before the frame's updates were over: {string.Join(", ", journal)}");
            Assert.True(destroy > disable, $"{label} was destroyed before it was disabled: {string.Join(", ", journal)}");
        }

        Assert.True(victim.GameObject.IsDestroyed);
        Assert.True(child.GameObject.IsDestroyed);
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(scene.FindWithTag("Enemy"));
        Assert.Null(scene.Find("Victim"));
        Assert.Null(scene.Find("Child"));
        Assert.DoesNotContain(victim.GameObject, scene.Objects);
        Assert.DoesNotContain(child.GameObject, scene.Objects);
        // A destroyed object can still be asked for its components: it answers null instead of
        // handing out the dead probe.
        Assert.Null(victim.GameObject.GetComponent<Probe>());

        journal.Clear();
        host.Step(3);
        // Take(4) compares the first of the three frames only, without fixed steps because their
        // number depends on the frame length. The check after it covers all three frames.
        Assert.Equal(new[] { "Killer.Update", "Witness.Update", "Killer.LateUpdate", "Witness.LateUpdate" }, journal.Where(e => !e.EndsWith(".FixedUpdate", StringComparison.Ordinal)).Take(4));
        Assert.DoesNotContain(journal, e => e.StartsWith("Victim", StringComparison.Ordinal) || e.StartsWith("Child", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_the_other_components_running()
    {
        var journal = new List<string>();
        var host = Hosts.WithScene();
        var first = host.Scene.AddProbe("Ship", journal);
        // Both components are Probes on one object, so the test shows that Destroy removes the
        // instance it is given and not its whole type.
        var second = first.GameObject.AddComponent(new Probe { Label = "Engine", Journal = journal });
        host.Step();

        first.Destroy(second);
        Assert.False(second.IsDestroyed);
        host.Step();
        // The component goes in the step above, which may still journal its last entries. Clearing
        // here leaves one full frame in which it must be silent.
        journal.Clear();
        host.Step();

        Assert.True(second.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(first, first.GameObject.GetComponent<Probe>());
        Assert.Contains("Ship.Update", journal);
        Assert.DoesNotContain(journal, e => e.StartsWith("Engine", StringComparison.Ordinal));
    }

    [Fact]
    public void An_object_destroyed_by_an_OnDestroy_goes_in_the_same_frame()
    {
        var journal = new List<string>();
        var host = Hosts.WithScene();
        var second = host.Scene.AddProbe("Second", journal);
        // The test destroys only First, whose OnDestroy asks for Second. A single step must remove
        // both, so requests made while destroys are being carried out cannot wait for the next
        // frame.
        var first = host.Scene.CreateObject("First").AddComponent(new ChainDestroyer { Next = second.GameObject });
        host.Step();

        first.Destroy(first.GameObject);
        host.Step();

        Assert.True(first.GameObject.IsDestroyed);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Empty(host.Scene.Objects);
    }

    [Fact]
    public void Siblings_destroyed_together_leave_the_parent_finds_and_tags_right_even_when_an_OnDestroy_toggles_the_parent()
    {
        var host = Hosts.WithScene();
        var scene = host.Scene;
        var formation = scene.CreateObject("Formation");
        // Each invader has the same name, tag and parent, so a find must pick the earliest one
        // still alive, and a stale entry in an index would show up as the wrong object.
        GameObject Invader()
        {
            var obj = scene.CreateObject("Invader", formation);
            obj.Tag = "Enemy";
            return obj;
        }
        var first = Invader();
        var second = Invader();
        second.AddComponent<ParentToggler>();
        var third = Invader();
        host.Step();

        scene.Destroy(first);
        // Both requests are pending when the step begins, so the second invader's OnDestroy
        // toggles the formation in the same frame in which the first one goes.
        scene.Destroy(second);
        host.Step();

        Assert.True(first.IsDestroyed && second.IsDestroyed);
        Assert.False(first.ActiveInHierarchy, "a destroyed object came back to life when its parent was toggled");
        Assert.False(second.ActiveInHierarchy, "an object in its destroy steps came back to life when its parent was toggled");
        Assert.Equal(new[] { third.Transform }, formation.Transform.Children);
        Assert.Same(third, scene.Find("Invader"));
        Assert.Equal(new[] { third }, scene.FindAllWithTag("Enemy"));
        Assert.Equal(1, scene.CountWithTag("Enemy"));

        // Later objects of the same name and tag are found after the earlier ones go.
        var fourth = Invader();
        // Third and fourth are both alive at this point. Once the step has removed the third, the
        // finds must move on to the fourth.
        scene.Destroy(third);
        host.Step();
        Assert.Same(fourth, scene.Find("Invader"));
        Assert.Same(fourth, scene.FindWithTag("Enemy"));
        Assert.Equal(new[] { fourth.Transform }, formation.Transform.Children);
    }

    /// <summary>Switches its parent off and on again while it is being destroyed.</summary>
    private sealed class ParentToggler : Component
    {
        /// <summary>
        /// Toggling a parent normally puts its children to sleep and wakes them again, which here
        /// hits objects that are being destroyed. It needs the object to be still attached to its
        /// parent when OnDestroy runs, since a null parent would throw.
        /// </summary>
        protected override void OnDestroy()
        {
            var parent = GameObject.Parent!;
            parent.SetActive(false);
            parent.SetActive(true);
        }
    }

    private sealed class ChainDestroyer : Component
    {
        public GameObject? Next { get; init; }

        /// <summary>
        /// Runs after the frame's updates, while the host is already carrying out destroys, so Next
        /// is asked for at the latest point of the frame.
        /// </summary>
        protected override void OnDestroy() => Destroy(Next);
    }
}
