/*
 * Checks which objects a scene's lookups by name and tag return: live ones that are active along
 * with their parents, under their current name and tag. The single test takes one small scene
 * through deactivation, reactivation, renaming, retagging and a destroy, so each group of
 * assertions relies on the state left by the group before it.
 */
using Engine.Core;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class FindTests
{
    [Fact]
    public void Only_live_active_objects_are_found_and_an_inactive_parent_hides_its_children()
    {
        var host = Hosts.WithScene();
        var scene = host.Scene;
        var panel = scene.CreateObject("Panel");
        var button = scene.CreateObject("Button", panel);
        button.Tag = "Shield";
        var first = scene.CreateObject("Shield A");
        first.Tag = "Shield";
        var second = scene.CreateObject("Shield B");
        second.Tag = "Shield";

        Assert.Equal(new[] { button, first, second }, scene.FindAllWithTag("Shield"));

        // Button is hidden through its parent and Shield A by its own flag, so of the three tagged
        // objects only Shield B still counts.
        panel.SetActive(false);
        first.SetActive(false);
        Assert.False(button.ActiveInHierarchy);
        Assert.True(button.ActiveSelf);
        Assert.Null(scene.Find("Button"));
        Assert.Null(scene.Find("Shield A"));
        Assert.Same(second, scene.FindWithTag("Shield"));
        Assert.Equal(1, scene.CountWithTag("Shield"));

        panel.SetActive(true);
        Assert.Same(button, scene.Find("Button"));
        // Button comes ahead of Shield B again, although that one stayed active throughout:
        // switching off and on does not cost an object its place in the order.
        Assert.Same(button, scene.FindWithTag("Shield"));

        // Retagging and renaming move the object in the indexes.
        second.Tag = "Bunker";
        button.Name = "Start";
        Assert.Null(scene.Find("Button"));
        Assert.Same(button, scene.Find("Start"));
        Assert.Same(second, scene.FindWithTag("Bunker"));
        Assert.Equal(new[] { button }, scene.FindAllWithTag("Shield"));

        // A pending destroy is still found; after the frame the object is gone from every find.
        scene.Destroy(second);
        Assert.Same(second, scene.FindWithTag("Bunker"));
        host.Step();
        Assert.Null(scene.FindWithTag("Bunker"));
        Assert.Null(scene.Find("Shield B"));
        var results = new List<GameObject>();
        Assert.Equal(0, scene.FindAllWithTag("Bunker", results));
        Assert.Empty(results);
    }
}
