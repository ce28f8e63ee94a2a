/*
 * Checks the engine's pause switch and its focus reports. A Waiter behaviour runs one routine on
 * game time and one on real time, so stepping a paused host shows which clock still moves. Event
 * handlers collect the reported states in lists, which show both the order of changes and that
 * repeated calls add nothing.
 */
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;

namespace ScrapHook.Platform.Tests.Timing;

public class PauseTests
{
    private sealed class Waiter : Behaviour
    {
        public int Updates { get; private set; }

        public bool GameWaitDone { get; private set; }

        public bool RealWaitDone { get; private set; }

        /// <summary>
        /// Both waits begin in the first stepped frame, so the test must step once before it
        /// pauses.
        /// </summary>
        protected override void Start()
        {
            StartRoutine(WaitGame());
            StartRoutine(WaitReal());
        }

        protected override void Update() => Updates++;

        private async Routine WaitGame()
        {
            await Wait.Seconds(0.5f);
            GameWaitDone = true;
        }

        private async Routine WaitReal()
        {
            await Wait.RealSeconds(0.5f);
            RealWaitDone = true;
        }
    }

    [Fact]
    public void A_pause_stops_game_time_but_not_the_frames_and_resumes_at_the_time_scale_in_force()
    {
        using var host = Hosts.Empty();
        var engine = host.Engine;
        var waiter = new SceneObject(engine, "w").AddComponent<Waiter>();
        var changes = new List<bool>();
        engine.Pause.Changed += changes.Add;
        engine.Time.TimeScale = 0.5f;
        host.Step(1, 0.1f);

        engine.Pause.Pause();
        // The second call changes nothing and must not raise Changed again; the list at the end
        // holds a single true.
        engine.Pause.Pause();
        var gameTime = engine.Time.GameTime;
        var updates = waiter.Updates;
        // Ten frames of 0.1 s pass 1 s of real time, enough for the 0.5 s real wait, while game
        // time stands still.
        host.Step(10, 0.1f);

        Assert.Equal(gameTime, engine.Time.GameTime);
        Assert.Equal(0f, engine.Time.DeltaTime);
        Assert.Equal(updates + 10, waiter.Updates);
        Assert.False(waiter.GameWaitDone);
        Assert.True(waiter.RealWaitDone);
        Assert.Equal(0.5f, engine.Time.TimeScale);

        engine.Pause.Resume();
        host.Step(1, 0.1f);
        // The scale of 0.5 survived the pause, so a 0.1 s frame adds 0.05 s.
        Assert.Equal(gameTime + 0.05f, engine.Time.GameTime, 4);
        host.Step(10, 0.1f);
        Assert.True(waiter.GameWaitDone);
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void Focus_changes_are_reported_once_each_and_a_failing_handler_is_logged()
    {
        using var host = Hosts.Empty();
        host.ExpectError("Pause: a FocusChanged handler failed: InvalidOperationException: boom");
        var pause = host.Engine.Pause;
        var seen = new List<bool>();
        // The failing handler is subscribed first, so the second list fills only if its exception
        // does not stop the handlers after it.
        pause.FocusChanged += _ => throw new InvalidOperationException("boom");
        pause.FocusChanged += seen.Add;

        pause.SetFocus(true);
        pause.SetFocus(false);
        pause.SetFocus(false);
        pause.SetFocus(true);

        // Focus is already held at the start, so of four calls only two are changes. The failing
        // handler runs for both, hence two logged errors.
        Assert.Equal([false, true], seen);
        Assert.True(pause.HasFocus);
        Assert.Equal(2, host.Log.ErrorCount);
    }
}
