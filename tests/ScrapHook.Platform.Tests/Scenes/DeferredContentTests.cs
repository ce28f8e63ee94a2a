/*
 * Exercises DeferContent, which hands an object a build callback to run later instead of creating
 * its children straight away. The tests share BuildContent, which creates a small tree of
 * recorders that append to a list, so the order of creation and lifecycle calls can be compared as
 * text. An inactive object holds its callback until it is activated, until BuildDeferredContent is
 * called or until it is copied, while an active object runs it at once. Later activations must not
 * build again, and a callback that throws must not stop the object from waking.
 */
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;

namespace ScrapHook.Platform.Tests.Scenes;

public class DeferredContentTests
{
    // Two children and a grandchild with recorders, each labelled before its creation call can run; the build notes
    // whether its object was active while it ran.
    private static void BuildContent(SceneObject holder, List<string> calls)
    {
        calls.Add(holder.ActiveInHierarchy ? "build (active)" : "build");
        var a = new SceneObject(holder.Engine, "a", holder.Transform);
        a.Recorder("a", calls);
        var b = new SceneObject(holder.Engine, "b", holder.Transform);
        b.Recorder("b", calls);
        new SceneObject(holder.Engine, "b1", b.Transform).Recorder("b1", calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Content_made_at_first_activation_gets_the_calls_of_content_made_up_front(bool deferred)
    {
        // The same sequence is expected for both parameter values, so a deferred build must be
        // indistinguishable from children that were already there when the holder woke.
        using var host = Hosts.Empty();
        var calls = new List<string>();
        var holder = new SceneObject(host.Engine, "holder");
        holder.SetActive(false);
        if (deferred)
        {
            holder.DeferContent(made => BuildContent(made, calls));
            // Running frames must not trigger the build: the holder is inactive, so the callback
            // stays pending and there are no children yet.
            host.Step(2, 0.02f);
            Assert.Empty(calls);
            Assert.True(holder.HasDeferredContent);
            Assert.Equal(0, holder.Transform.ChildCount);
        }
        else
        {
            BuildContent(holder, calls);
        }

        holder.SetActive(true);
        host.Step(1, 0.02f);

        Assert.False(holder.HasDeferredContent);
        // The plain "build" entry shows that the callback runs before the holder counts as active.
        // The children are therefore created asleep and wake afterwards in hierarchy order, with
        // b1 following its parent b. The range covers the build, six wake calls, three starts and
        // three fixed updates, 1 + 6 + 3 + 3 = 13, and leaves out the later calls of the frame.
        Assert.Equal(
            ["build", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "b1.Awake", "b1.OnEnable",
             "a.Start", "b.Start", "b1.Start", "a.FixedUpdate", "b.FixedUpdate", "b1.FixedUpdate"],
            calls.GetRange(0, 13));
        Assert.Equal(["a", "b"], [holder.Transform.GetChild(0).SceneObject.Name, holder.Transform.GetChild(1).SceneObject.Name]);
    }

    [Fact]
    public void Content_is_made_once_when_a_parent_wakes_the_object_or_a_reader_asks_first()
    {
        using var host = Hosts.Empty();
        var calls = new List<string>();
        var parent = new SceneObject(host.Engine, "parent");
        parent.SetActive(false);
        var woken = new SceneObject(host.Engine, "woken", parent.Transform);
        woken.DeferContent(made => BuildContent(made, calls));
        var read = new SceneObject(host.Engine, "read", parent.Transform);
        var readCalls = new List<string>();
        // A separate list per object keeps the two builds apart, so a second build of either one
        // would show up in its own list.
        read.DeferContent(made => BuildContent(made, readCalls));
        host.Step(1);
        Assert.Empty(calls);

        // Asked for before waking: made now, and still asleep.
        read.BuildDeferredContent();
        // The second request must do nothing: one "build" entry and two direct children, not two
        // entries and four children.
        read.BuildDeferredContent();
        Assert.Equal(["build"], readCalls);
        Assert.Equal(2, read.Transform.ChildCount);
        Assert.False(read.Transform.GetChild(0).SceneObject.ActiveInHierarchy);

        // Waking the parent builds the content of "woken" but only wakes the content of "read",
        // which already exists. Both lists end up the same.
        parent.SetActive(true);
        Assert.Equal(["build", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "b1.Awake", "b1.OnEnable"], calls);
        Assert.Equal(["build", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "b1.Awake", "b1.OnEnable"], readCalls);

        // Going to sleep and waking again repeats the enable calls, so only the "build" entries
        // are counted here.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Single(calls, call => call.StartsWith("build", StringComparison.Ordinal));
        Assert.Equal(2, woken.Transform.ChildCount);
    }

    [Fact]
    public void A_copy_of_an_object_with_content_left_to_make_has_the_content()
    {
        using var host = Hosts.Empty();
        var calls = new List<string>();
        var holder = new SceneObject(host.Engine, "holder");
        holder.SetActive(false);
        holder.DeferContent(made => BuildContent(made, calls));

        // Copying forces the pending build first, so the copy receives finished children instead
        // of a callback of its own. It also takes over the inactive state of the holder.
        var copy = host.Engine.Instantiate(holder);
        Assert.Equal(["build"], calls);
        Assert.False(copy.HasDeferredContent);
        Assert.False(copy.ActiveSelf);

        // The copies' recorders write to copies of the list; each copy wakes when the copy does.
        var recorders = new List<CallRecorder>();
        copy.GetComponentsInChildren(recorders, includeInactive: true);
        Assert.Equal(["a", "b", "b1"], recorders.ConvertAll(r => r.Label));
        Assert.All(recorders, r => Assert.DoesNotContain(r.Label + ".Awake", r.Calls));
        copy.SetActive(true);
        Assert.All(recorders, r => Assert.Contains(r.Label + ".Awake", r.Calls));
        // The wake calls of the copy went to the copied lists, so the captured list still holds
        // the single build entry.
        Assert.Equal(["build"], calls);
    }

    [Fact]
    public void An_active_object_builds_at_once_and_a_failing_build_is_logged_and_the_object_still_wakes()
    {
        using var host = Hosts.Empty();
        var calls = new List<string>();
        // With the object already active, the children wake as they are created, one after the
        // other, and the build notes "build (active)".
        new SceneObject(host.Engine, "active").DeferContent(made => BuildContent(made, calls));
        Assert.Equal(["build (active)", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "b1.Awake", "b1.OnEnable"], calls);

        host.ExpectError("\"broken\": building its content failed: no parts");
        var broken = new SceneObject(host.Engine, "broken");
        broken.SetActive(false);
        broken.DeferContent(made =>
        {
            // This child is created before the throw, so it shows whether the work done by a
            // partly failed build is kept.
            new SceneObject(host.Engine, "made", made.Transform).Recorder("made", calls);
            throw new InvalidOperationException("no parts");
        });
        // The exception must not escape from SetActive; it is turned into the log line expected
        // above.
        broken.SetActive(true);

        Assert.True(broken.ActiveInHierarchy);
        // The active object accounts for the first seven entries, one build and six wake calls, so
        // the child of the broken object starts at index 7.
        Assert.Equal(["made.Awake", "made.OnEnable"], calls.GetRange(7, 2));
    }
}
