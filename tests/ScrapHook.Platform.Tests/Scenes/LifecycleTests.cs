/*
 * Fixes the order and timing of the lifecycle calls that behaviours receive, from Awake through
 * the frame passes to OnDestroy. Most tests attach recorders to objects, advance the host by a
 * number of frames of a given length and compare the recorded calls as text. Creation calls run at
 * once on active objects, Start waits for a frame, and destruction is reported at once but carried
 * out at the end of the frame. Frame length matters, because fixed updates run only once enough
 * time has built up.
 */
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;

namespace ScrapHook.Platform.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void Calls_follow_creation_start_fixed_update_late_order()
    {
        using var host = Hosts.Empty();
        var calls = new List<string>();
        var a = new SceneObject(host.Engine, "a");
        a.Recorder("a", calls);
        a.Recorder("b", calls);
        // No frame has run yet: both calls come while the component is being added, and the first
        // recorder finishes them before the second begins.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], calls);

        calls.Clear();
        host.Step(1, 0.02f);
        // Each pass covers both recorders before the next pass begins. A frame of 0.02 seconds is
        // long enough for one fixed update.
        Assert.Equal(["a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], calls);
    }

    [Fact]
    public void Inactive_object_defers_creation_until_first_activation_and_runs_it_once()
    {
        using var host = Hosts.Empty();
        var calls = new List<string>();
        var parent = new SceneObject(host.Engine, "parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        child.Recorder("c", calls);
        host.Step(3);
        Assert.Empty(calls);
        // The child's own flag stays true; only the inactive parent keeps it asleep.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], calls);
        parent.SetActive(false);
        parent.SetActive(true);
        // The second activation adds OnEnable but no Awake, which belongs to the first activation
        // only.
        Assert.Equal(["c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable"], calls);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_frame_calls_and_starts_only_when_enabled()
    {
        using var host = Hosts.Empty();
        var calls = new List<string>();
        var recorder = new SceneObject(host.Engine, "a").Recorder("a", calls);
        // Awake and OnEnable have already run, but no frame has, so Start is still owed. It is
        // delivered in the first frame after the recorder is enabled again.
        recorder.Enabled = false;
        calls.Clear();
        host.Step(2, 0.02f);
        Assert.Empty(calls);

        recorder.Enabled = true;
        host.Step(1, 0.02f);
        Assert.Equal(["a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], calls);
    }

    [Fact]
    public void Component_added_during_update_starts_before_its_first_update_and_skips_this_frames_late_update()
    {
        using var host = Hosts.Empty();
        var calls = new List<string>();
        var spawner = new SceneObject(host.Engine, "spawner").Recorder("s", calls);
        spawner.OnCall = (self, call) =>
        {
            if (call == "Update" && self.Time.FrameCount == 1)
            {
                self.SceneObject.Recorder("n", calls);
            }
        };
        host.Step(1, 0.01f);
        // The new recorder wakes inside the Update of s, but it joins the passes only in the next
        // frame, so it gets neither Update nor LateUpdate here.
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.Update", "n.Awake", "n.OnEnable", "s.LateUpdate"], calls);

        calls.Clear();
        host.Step(1, 0.01f);
        // The fixed update appears now because two frames of 0.01 seconds add up to 0.02; the
        // first frame alone was too short.
        Assert.Equal(["n.Start", "s.FixedUpdate", "n.FixedUpdate", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate"], calls);
    }

    [Fact]
    public void Destroy_answers_not_alive_at_once_and_removes_at_end_of_frame_with_disable_then_destroy_calls()
    {
        using var host = Hosts.Empty();
        var calls = new List<string>();
        var parent = new SceneObject(host.Engine, "parent");
        var child = new SceneObject("child", parent.Transform);
        var parentRecorder = parent.Recorder("p", calls);
        var childRecorder = child.Recorder("c", calls);
        var killer = new SceneObject(host.Engine, "killer").Recorder("k", calls);
        killer.OnCall = (self, call) =>
        {
            if (call == "Update" && self.Time.FrameCount == 2)
            {
                self.Destroy(parent);
                // The whole tree stops being alive as soon as Destroy is called, components of
                // children included, yet the hierarchy stays intact until the end of the frame.
                Assert.False(parent.IsAlive());
                Assert.False(childRecorder.IsAlive());
                Assert.Equal(1, parent.Transform.ChildCount);
            }
        };
        host.Step(1, 0.005f);
        calls.Clear();
        host.Step(1, 0.005f);

        // The destroyed pair gets no further frame calls; its removal happens after LateUpdate.
        Assert.Equal(["p.Update", "c.Update", "k.Update", "k.LateUpdate", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], calls);
        Assert.Equal(1, host.Engine.Scenes.ActiveScene.RootCount);
        Assert.Same(killer, host.Engine.FindFirstObjectByType<CallRecorder>());
        Assert.False(parentRecorder.IsAlive());
    }

    [Fact]
    public void Per_frame_calls_are_dispatched_only_to_types_that_override_them()
    {
        using var host = Hosts.Empty();
        var quiet = new SceneObject(host.Engine, "q").AddComponent<QuietRecorder>();
        // Five frames at this length would also bring fixed updates, so the two recorded calls
        // show that none of the frame passes left an entry.
        host.Step(5, 0.02f);
        Assert.Equal(["Awake", "Start"], quiet.Calls);
    }

    [Fact]
    public void Exception_in_a_call_is_logged_and_other_behaviours_keep_running()
    {
        using var host = Hosts.Empty();
        host.ExpectError("Update failed: System.InvalidOperationException: boom");
        var calls = new List<string>();
        var thrower = new SceneObject(host.Engine, "t").Recorder("t", calls);
        thrower.OnCall = (_, call) =>
        {
            if (call == "Update")
            {
                throw new InvalidOperationException("boom");
            }
        };
        new SceneObject(host.Engine, "o").Recorder("o", calls);
        host.Step(2);
        Assert.Equal(2, calls.Count(c => c == "o.Update"));
        // Logged once per frame: a behaviour that throws is not dropped from the pass, and the
        // behaviour after it still runs both times.
        Assert.Equal(2, host.Log.Lines.Count(l => l.Text.Contains("Update failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object()
    {
        using var host = Hosts.Empty();
        var calls = new List<string>();
        var obj = new SceneObject(host.Engine, "a");
        var recorder = obj.Recorder("a", calls);
        host.Step(1);
        // The component counts as dead at once, while its object lives on. The lookup is checked
        // only after another frame, when the removal has been carried out.
        host.Engine.Destroy(recorder);
        Assert.False(recorder.IsAlive());
        Assert.True(obj.IsAlive());
        host.Step(1);
        Assert.Null(obj.GetComponent<CallRecorder>());
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], calls.Skip(calls.Count - 2));
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        using var host = Hosts.Empty();
        var obj = new SceneObject(host.Engine, "a");
        host.Engine.Destroy(obj, 0.5f);
        // 29 frames of 1/60 second make about 0.483 seconds, just short of the delay; the
        // thirtieth reaches 0.5, and the object leaves the scene within that same step.
        host.Step(29, 1f / 60f);
        Assert.True(obj.IsAlive());
        host.Step(1, 1f / 60f);
        Assert.False(obj.IsAlive());
        Assert.Equal(0, host.Engine.Scenes.ActiveScene.RootCount);
    }
}
