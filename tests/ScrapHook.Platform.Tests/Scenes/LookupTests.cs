/*
 * Pins down how component lookups, scene-wide searches, tags and layers behave on small object
 * trees built by hand. Each test makes its own host with no scene content, builds the tree it
 * needs and asks the engine or the root object to find things in it. The two private behaviours
 * carry no logic: they are types to search for, and results are checked by reference, so an equal
 * but different component would not pass.
 */
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;

namespace ScrapHook.Platform.Tests.Scenes;

public class LookupTests
{
    private sealed class Marker : Behaviour
    {
    }

    private sealed class Other : Behaviour
    {
    }

    [Fact]
    public void Children_lookups_skip_inactive_objects_unless_asked()
    {
        using var host = Hosts.Empty();
        var root = new SceneObject(host.Engine, "root");
        var hidden = new SceneObject("hidden", root.Transform);
        var hiddenMarker = hidden.AddComponent<Marker>();
        // The marker is already attached when its object goes inactive, so the lookups have a real
        // component to skip.
        hidden.SetActive(false);
        var visible = new SceneObject("visible", root.Transform);
        var visibleMarker = visible.AddComponent<Marker>();

        Assert.Same(visibleMarker, root.GetComponentInChildren<Marker>());
        Assert.Same(hiddenMarker, root.GetComponentInChildren<Marker>(includeInactive: true));
        var all = new List<Marker>();
        root.GetComponentsInChildren(all);
        Assert.Equal([visibleMarker], all);
        // Emptying the list keeps the next check independent of whether the lookup appends to the
        // list or replaces it.
        all.Clear();
        root.GetComponentsInChildren(all, includeInactive: true);
        // Results come in child order: hidden was created before visible, so its marker leads once
        // inactive objects count.
        Assert.Equal([hiddenMarker, visibleMarker], all);
        Assert.Null(root.GetComponent<Marker>());
        Assert.Same(root.Transform, visible.Transform.Parent);
    }

    [Fact]
    public void Parent_lookup_starts_at_the_object_itself()
    {
        using var host = Hosts.Empty();
        var root = new SceneObject(host.Engine, "root");
        var marker = root.AddComponent<Marker>();
        var leaf = new SceneObject("leaf", new SceneObject("mid", root.Transform).Transform);
        Assert.Same(marker, leaf.GetComponentInParent<Marker>());
        var own = leaf.AddComponent<Marker>();
        Assert.Same(own, leaf.GetComponentInParent<Marker>());
        // The search runs past mid and root without a match and ends in null rather than an
        // exception.
        Assert.Null(leaf.GetComponentInParent<Other>());
    }

    [Fact]
    public void Scene_wide_lookups_find_active_first_and_all_in_memory()
    {
        using var host = Hosts.Empty();
        var template = host.Engine.CreateTemplate("template");
        var templateMarker = template.AddComponent<Marker>();
        var inactive = new SceneObject(host.Engine, "inactive");
        var inactiveMarker = inactive.AddComponent<Marker>();
        inactive.SetActive(false);
        var destroyed = new SceneObject(host.Engine, "destroyed");
        destroyed.AddComponent<Marker>();
        // No frame is stepped after this, so the lookups below must already leave the destroyed
        // object out.
        host.Engine.Destroy(destroyed);
        var active = new SceneObject(host.Engine, "active");
        var activeMarker = active.AddComponent<Marker>();
        new SceneObject("named", active.Transform);

        Assert.Same(activeMarker, host.Engine.FindFirstObjectByType<Marker>());
        var all = new List<Marker>();
        host.Engine.FindObjectsOfTypeAll(all);
        // This search takes in templates and inactive objects, in the order they were created
        // here; Find, below, skips the inactive one.
        Assert.Equal([templateMarker, inactiveMarker, activeMarker], all);
        Assert.Equal("named", host.Engine.Find("named")?.Name);
        Assert.Equal("named", host.Engine.Find("active/named")?.Name);
        Assert.Null(host.Engine.Find("inactive"));
        Assert.Null(host.Engine.Find("destroyed"));
    }

    [Fact]
    public void Tags_and_layers()
    {
        using var host = Hosts.Empty();
        host.ExpectError("layer 40 is outside 0..31");
        var obj = new SceneObject(host.Engine, "body") { Tag = "CarBody", Layer = 8 };
        Assert.True(obj.CompareTag("CarBody"));
        Assert.False(obj.CompareTag("carbody"));
        // A layer outside 0..31 is logged and dropped, so the 8 set above stays.
        obj.Layer = 40;
        Assert.Equal(8, obj.Layer);
        obj.Tag = null!;
        Assert.Equal(SceneObject.Untagged, obj.Tag);
    }
}
