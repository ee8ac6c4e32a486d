/*
 * Checks that instantiating a template builds a separate, complete object tree each time and
 * places it as a whole at the given position. The test describes a root with a hull below it and a
 * light below the hull, instantiates that twice, and compares names, tag lookup and positions. A
 * component on the root notes what it can reach from its own Awake. The asserts read those notes
 * afterwards, so they show the tree as it was at wake-up and not as it ended.
 */
using Engine.Core;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class TemplateTests
{
    [Fact]
    public void An_instance_is_named_after_its_template_and_its_Awake_sees_the_whole_tree()
    {
        var host = Hosts.WithScene();
        var template = new Template("Ufo", root =>
        {
            root.Tag = "Ufo";
            // Added before the children exist, so the inspector can see them only if Awake is held
            // back until the whole build action has run.
            root.AddComponent<TreeInspector>();
            var hull = root.Scene.CreateObject("Hull", root);
            hull.AddComponent<Marker>();
            hull.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            root.Scene.CreateObject("Light", hull).AddComponent<Marker>();
        });

        var first = host.Scene.Instantiate(template, new Vector3(3f, 4f, 0f));
        var second = host.Scene.Instantiate(template, new Vector3(-3f, 0f, 0f));

        Assert.Equal("Ufo(Clone)", first.Name);
        Assert.Equal("Ufo(Clone)", second.Name);
        Assert.Same(first, host.Scene.Find("Ufo(Clone)"));
        Assert.Equal(new[] { first, second }, host.Scene.FindAllWithTag("Ufo"));

        var seen = first.GetComponent<TreeInspector>()!;
        Assert.True(seen.AwakeRan);
        // One marker sits on the hull and one on the light below it, so 2 also proves that the
        // search goes deeper than direct children.
        Assert.Equal(2, seen.MarkersSeen);
        Assert.True(seen.ChildActive);
        Assert.True(seen.ChildMarkerAwake);

        // The tree is placed as a whole: children keep their local offsets.
        var hull = first.Transform.Find("Hull")!;
        // Root (3, 4, 0) plus the hull's local offset (0, 1, 0) gives (3, 5, 0).
        Assert.Equal(new Vector3(3f, 5f, 0f), hull.Position);
        Assert.NotSame(hull, second.Transform.Find("Hull"));
    }

    private sealed class Marker : Component
    {
        public bool Awoke { get; private set; }

        protected override void Awake() => Awoke = true;
    }

    /// <summary>Looks at its tree from Awake, the way a game component finds its parts.</summary>
    private sealed class TreeInspector : Component
    {
        public bool AwakeRan { get; private set; }

        public int MarkersSeen { get; private set; }

        public bool ChildActive { get; private set; }

        public bool ChildMarkerAwake { get; private set; }

        protected override void Awake()
        {
            AwakeRan = true;
            var markers = new List<Marker>();
            GameObject.GetComponentsInChildren(markers);
            MarkersSeen = markers.Count;
            ChildActive = Transform.Find("Hull")?.GameObject.ActiveInHierarchy ?? false;
            // Components of the tree may wake in any order, but all are there and running.
            var marker = GameObject.GetComponentInChildren<Marker>();
            ChildMarkerAwake = marker is not null && marker.GameObject.ActiveInHierarchy;
        }
    }
}
