/*
 * Checks how a headless host turns frame lengths into clocks, fixed steps and system calls. The
 * tests start from an empty scene, drive it with host.Step(frames, delta), then read the engine's
 * Time or what small helper behaviours and systems noted. Systems have to be added before the step
 * that should call them, and the recorders write into one shared list, so its order is the call
 * order across objects and systems.
 */
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;
using ScrapHook.Platform.Timing;

namespace ScrapHook.Platform.Tests.Timing;

public class FrameClockTests
{
    /// <summary>
    /// Counts fixed steps and keeps the last DeltaTime read inside FixedUpdate, where it is the
    /// fixed step and not the frame length.
    /// </summary>
    private sealed class FixedCounter : Behaviour
    {
        public int Steps { get; private set; }

        public float LastDelta { get; private set; }

        protected override void FixedUpdate()
        {
            Steps++;
            LastDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// The expected count is frames times delta times scale, divided by the 0.02 s step: 10 frames
    /// of 0.1 s at scale 2 give 2 s, so 100 steps. In the last row the 5 s frame is capped first,
    /// and 16 steps mean that between 0.32 and 0.34 s of it counted.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(0.02f, 10, 1f, 10)]
    [InlineData(0.02f, 10, 0.5f, 5)]
    [InlineData(0.02f, 10, 0f, 0)]
    [InlineData(0.1f, 10, 2f, 100)]
    [InlineData(5f, 1, 1f, 16)]
    public void Fixed_step_count_follows_scaled_time_and_the_frame_cap(float delta, int frames, float scale, int expectedSteps)
    {
        using var host = Hosts.Empty();
        var counter = new SceneObject(host.Engine, "c").AddComponent<FixedCounter>();
        host.Engine.Time.TimeScale = scale;
        host.Step(frames, delta);
        Assert.Equal(expectedSteps, counter.Steps);
        // With scale 0 no step runs, so LastDelta was never set and must not be compared.
        if (expectedSteps > 0)
        {
            Assert.Equal(0.02f, counter.LastDelta);
        }
    }

    [Fact]
    public void Clocks_advance_scaled_unscaled_and_cap_a_stall()
    {
        using var host = Hosts.Empty();
        var time = host.Engine.Time;
        time.TimeScale = 0.5f;
        host.Step(10, 0.1f);
        // Ten frames of 0.1 s add up to 1 s unscaled, and at scale 0.5 to 0.5 s of game time.
        Assert.Equal(1f, time.UnscaledTime, 4);
        Assert.Equal(0.5f, time.GameTime, 4);
        Assert.Equal(0.05f, time.DeltaTime, 5);
        Assert.Equal(10, time.FrameCount);

        host.Step(1, 10f);
        Assert.Equal(Time.MaximumDeltaTime, time.UnscaledDeltaTime);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_time_scale_is_refused_and_bad_frame_delta_counts_as_zero(float bad)
    {
        // One bad value goes through two paths: the TimeScale setter keeps the old 1, while Step
        // accepts the frame but adds no time.
        using var host = Hosts.Empty();
        var time = host.Engine.Time;
        time.TimeScale = bad;
        Assert.Equal(1f, time.TimeScale);
        host.Step(1, bad);
        Assert.Equal(0f, time.UnscaledTime);
    }

    [Fact]
    public void Fixed_step_alpha_is_the_fraction_of_the_next_step()
    {
        using var host = Hosts.Empty();
        host.Step(1, 0.03f);
        // A 0.03 s frame uses 0.02 s for one step; the 0.01 s left over is half of the next.
        Assert.Equal(0.5f, host.Engine.Time.FixedStepAlpha, 3);
    }

    [Fact]
    public void Systems_are_called_in_registration_order_at_each_loop_point()
    {
        using var host = Hosts.Empty();
        var calls = new List<string>();
        host.Engine.AddSystem(new RecordingSystem("first", calls));
        host.Engine.AddSystem(new RecordingSystem("second", calls));
        new SceneObject(host.Engine, "r").Recorder("r", calls);
        // Drops what creating the object recorded, so the list holds one frame only. Start stays
        // in the expected list because it waits for that frame.
        calls.Clear();
        host.Step(1, 0.02f);
        Assert.Equal(
            ["r.Start", "r.FixedUpdate", "first.FixedStep", "second.FixedStep", "r.Update", "first.Frame", "second.Frame",
             "r.LateUpdate", "first.BeforeRender", "second.BeforeRender", "first.EndOfFrame", "second.EndOfFrame"],
            calls);
    }

    [Fact]
    public void A_system_added_before_anything_is_drawn_still_runs_after_the_engines_own()
    {
        using var host = Hosts.Empty();
        var probe = new ParticleProbe();
        host.Engine.AddSystem(probe);
        probe.Watched = new SceneObject(host.Engine, "sparks").AddComponent<ParticleSystem>(p =>
        {
            p.Duration = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 10));
        });
        // The burst is due at time 0, so its 10 particles exist in the first frame. The probe sees
        // them only if the particles are advanced before its own Frame call.
        probe.Watched.Play();
        host.Step(1, 0.02f);
        Assert.Equal(10, probe.SeenInFrame);
    }

    [Fact]
    public void A_system_that_throws_is_logged_at_each_point_and_the_next_system_still_runs()
    {
        using var host = Hosts.Empty();
        host.ExpectError("failed: System.InvalidOperationException: broken system");
        var calls = new List<string>();
        host.Engine.AddSystem(new ThrowingSystem());
        host.Engine.AddSystem(new RecordingSystem("after", calls));
        host.Step(1, 0.02f);
        host.Engine.Scenes.LoadScene(0);
        host.Step(1, 0.02f);

        // Only the first four entries are compared in order, because the reload and the second
        // frame add more.
        Assert.Equal(["after.FixedStep", "after.Frame", "after.BeforeRender", "after.EndOfFrame"], calls[..4]);
        Assert.Contains("after.SceneTeardown", calls);
        // The loop point is the second ": " separated piece of a log line. Distinct keeps first
        // appearances, which folds the second frame's repeats and leaves SceneTeardown last.
        var points = host.Log.Errors.Select(line => line.Text.Split(": ")[1]).Distinct().ToList();
        Assert.Equal(["FixedStep failed", "Frame failed", "BeforeRender failed", "EndOfFrame failed", "SceneTeardown failed"],
            points);
    }

    private sealed class ThrowingSystem : IEngineSystem
    {
        public void FixedStep(float fixedDeltaTime) => throw new InvalidOperationException("broken system");

        public void Frame(float deltaTime, float unscaledDeltaTime) => throw new InvalidOperationException("broken system");

        public void BeforeRender() => throw new InvalidOperationException("broken system");

        public void EndOfFrame() => throw new InvalidOperationException("broken system");

        public void SceneTeardown() => throw new InvalidOperationException("broken system");
    }

    private sealed class ParticleProbe : IEngineSystem
    {
        public ParticleSystem? Watched { get; set; }

        /// <summary>
        /// Starts at -1 so that a Frame that never ran can be told from one that saw zero
        /// particles.
        /// </summary>
        public int SeenInFrame { get; private set; } = -1;

        public void Frame(float deltaTime, float unscaledDeltaTime) => SeenInFrame = Watched?.ParticleCount ?? -1;
    }

    private sealed class RecordingSystem(string name, List<string> calls) : IEngineSystem
    {
        public void FixedStep(float fixedDeltaTime) => calls.Add(name + ".FixedStep");

        public void Frame(float deltaTime, float unscaledDeltaTime) => calls.Add(name + ".Frame");

        public void BeforeRender() => calls.Add(name + ".BeforeRender");

        public void EndOfFrame() => calls.Add(name + ".EndOfFrame");

        public void SceneTeardown() => calls.Add(name + ".SceneTeardown");
    }
}
