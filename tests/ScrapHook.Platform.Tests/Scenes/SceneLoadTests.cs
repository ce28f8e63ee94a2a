/*
 * Checks when a scene load takes effect and what it leaves behind. Hosts are built from scene
 * builder callbacks, and the tests then step frames or call LoadScene and inspect the active
 * scene. Timing is the main point: a load asked for during a frame or during a build waits for the
 * end of a frame, while one asked for between frames is done when the call returns. The call list,
 * shared by recorders of both builds, proves the order of teardown and rebuild.
 */
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;

namespace ScrapHook.Platform.Tests.Scenes;

public class SceneLoadTests
{
    [Fact]
    public void Reload_is_deferred_to_the_end_of_frame_and_tears_everything_down_first()
    {
        var calls = new List<string>();
        var builds = 0;
        using var host = new HeadlessHost().WithScene(engine =>
        {
            builds++;
            var root = new SceneObject(engine, "root" + builds);
            root.Recorder("r" + builds, calls);
            var hidden = new SceneObject("hidden", root.Transform);
            // Deactivated before its recorder is added, so the recorder never gets Awake; the
            // order of these two lines matters.
            hidden.SetActive(false);
            hidden.Recorder("h" + builds, calls);
        });
        host.Step(1, 0.005f);
        // Drops the calls of the first build and frame, so the list below holds only the reloading
        // frame.
        calls.Clear();

        var engine = host.Engine;
        var firstRoot = engine.Scenes.ActiveScene.GetRoot(0);
        var reloader = firstRoot.GetComponent<CallRecorder>()!;
        // Only the first build's recorder gets this hook, so the rebuilt scene does not ask for
        // another load.
        reloader.OnCall = (self, call) =>
        {
            if (call == "Update")
            {
                self.Engine.Scenes.LoadScene(self.Engine.Scenes.ActiveSceneBuildIndex);
                // Still alive right after the request, which shows that the load did not run
                // inside Update.
                Assert.True(self.IsAlive());
            }
        };
        host.Step(1, 0.005f);

        // The hidden object never woke, so it gets no destroy call; the new scene wakes at once.
        Assert.Equal(["r1.Update", "r1.LateUpdate", "r1.OnDisable", "r1.OnDestroy", "r2.Awake", "r2.OnEnable"], calls);
        Assert.Equal(2, builds);
        Assert.False(firstRoot.IsAlive());
        Assert.Equal("root2", engine.Scenes.ActiveScene.GetRoot(0).Name);
        Assert.Equal(0, engine.Scenes.ActiveSceneBuildIndex);
        // The new scene came up after the frame's updates, so no time has been counted for it yet.
        Assert.Equal(0f, engine.Time.TimeSinceLevelLoad);
    }

    [Fact]
    public void Load_by_build_index_and_bad_index()
    {
        using var host = new HeadlessHost().WithScenes(
            new SceneBuilder("menu", e => new SceneObject(e, "menu-root")),
            new SceneBuilder("arena", e => new SceneObject(e, "arena-root")));
        host.ExpectError("no scene at build index 5");
        Assert.Equal("menu", host.Engine.Scenes.ActiveScene.Name);
        host.Engine.Scenes.LoadScene(1);
        Assert.Equal(1, host.Engine.Scenes.ActiveSceneBuildIndex);
        Assert.Equal("arena-root", host.Engine.Scenes.ActiveScene.GetRoot(0).Name);
        // A bad index is only logged; the arena scene stays active, as the next check shows.
        host.Engine.Scenes.LoadScene(5);
        Assert.Equal(1, host.Engine.Scenes.ActiveSceneBuildIndex);
        Assert.True(host.Log.Contains("no scene at build index 5"));
    }

    [Fact]
    public void A_failing_builder_is_logged_and_leaves_an_empty_scene()
    {
        using var host = new HeadlessHost().WithScene(_ => throw new InvalidOperationException("broken scene"));
        host.ExpectError("broken scene");
        Assert.True(host.Log.Contains("broken scene"));
        // Stepping on shows that frames still run after the failed build.
        host.Step(2);
        Assert.Equal(0, host.Engine.Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void A_load_asked_for_while_building_waits_for_the_end_of_the_next_frame()
    {
        using var host = new HeadlessHost().WithScenes(
            new SceneBuilder("boot", e =>
            {
                new SceneObject(e, "boot-root");
                e.Scenes.LoadScene(1);
                new SceneObject(e, "boot-second");
            }),
            new SceneBuilder("arena", e => new SceneObject(e, "arena-root")));
        var scene = host.Engine.Scenes.ActiveScene;
        Assert.Equal("boot", scene.Name);
        // The build ran on past its LoadScene call: both boot roots exist, and arena replaces them
        // only in the next step.
        Assert.Equal(2, scene.RootCount);
        host.Step(1);
        Assert.Equal("arena", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, host.Engine.Scenes.ActiveScene.RootCount);
    }
}
