/*
 * Checks what happens when the set of running behaviours changes during a frame, and in which
 * order the engine shuts down. Recorders append their lifecycle calls to a shared list, and a
 * callback on one of them makes the changes in the middle of the Update pass. The steps of 0.005
 * seconds are short enough that no fixed update falls into the compared frames.
 */
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;
using ScrapHook.Platform.Timing;

namespace ScrapHook.Platform.Tests.Scenes;

public class DispatchChangeTests
{
    [Fact]
    public void Disabling_a_later_behaviour_mid_pass_skips_it_and_a_new_one_waits_for_its_start()
    {
        using var host = Hosts.Empty();
        var calls = new List<string>();
        var a = new SceneObject(host.Engine, "a").Recorder("a", calls);
        var b = new SceneObject(host.Engine, "b").Recorder("b", calls);
        var c = new SceneObject(host.Engine, "c").Recorder("c", calls);
        // The first frame gets the Start calls out of the way, so the lists below hold only the
        // effects of the change.
        host.Step(1, 0.005f);
        a.OnCall = (self, call) =>
        {
            if (call == "Update" && self.Time.FrameCount == 2)
            {
                // a updates before b, so disabling b here still takes away its Update in this same
                // pass, and its LateUpdate as well.
                b.Enabled = false;
                new SceneObject(self.Engine, "d").Recorder("d", calls);
            }
        };
        calls.Clear();
        host.Step(1, 0.005f);
        Assert.Equal(["a.Update", "b.OnDisable", "d.Awake", "d.OnEnable", "c.Update", "a.LateUpdate", "c.LateUpdate"], calls);

        calls.Clear();
        b.Enabled = true;
        host.Step(1, 0.005f);

        // b re-joins at the end of the per-frame lists; it started before, so it gets no second Start.
        Assert.Equal(["b.OnEnable", "d.Start", "a.Update", "c.Update", "b.Update", "d.Update", "a.LateUpdate", "c.LateUpdate", "b.LateUpdate", "d.LateUpdate"], calls);
    }

    [Fact]
    public void Shutdown_tears_the_scene_down_then_tells_systems_and_saves_preferences()
    {
        var calls = new List<string>();
        var host = new HeadlessHost().WithScene(e => new SceneObject(e, "r").Recorder("r", calls));
        host.Engine.AddSystem(new TeardownProbe(calls));
        host.Step(1, 0.005f);
        host.Engine.Prefs.SetString("k", "v");
        calls.Clear();
        var prefsFile = host.Engine.Prefs.FilePath;
        host.Engine.Shutdown();
        // Objects get their disable and destroy calls before the system hears SceneTeardown, and
        // Shutdown comes last.
        Assert.Equal(["r.OnDisable", "r.OnDestroy", "SceneTeardown", "Shutdown"], calls);
        // Checked before Dispose, so the file on disk is owed to Shutdown or to something earlier.
        Assert.True(File.Exists(prefsFile));
        host.Dispose();
    }

    /// <summary>
    /// Writes into the same list as the recorder, which makes the order between object calls and
    /// system calls visible.
    /// </summary>
    private sealed class TeardownProbe(List<string> calls) : IEngineSystem
    {
        public void SceneTeardown() => calls.Add(nameof(SceneTeardown));

        public void Shutdown() => calls.Add(nameof(Shutdown));
    }
}
