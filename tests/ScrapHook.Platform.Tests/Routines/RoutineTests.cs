/*
 * Checks when routines resume, in which order, and how they end by finishing, failing, being
 * stopped or losing their owner. Make creates a headless host with a Runner, a test starts the
 * Runner's routines and then steps the host by chosen deltas, and the Runner logs a name and frame
 * number at each resume. As the steps are fixed, the frame in which a wait ends can be worked out
 * by hand. Later tests rely on ended routines handing their state to the next run of the same
 * method, and check that old handles are not confused by it.
 */
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;

namespace ScrapHook.Platform.Tests.Routines;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public List<string> Log { get; } = [];

        public async Routine WaitGame(float seconds)
        {
            // Runs before the first await and so before any frame, which is why the tests expect
            // begin@0.
            Log.Add("begin@" + Time.FrameCount);
            await Wait.Seconds(seconds);
            Log.Add("end@" + Time.FrameCount);
        }

        /// <summary>
        /// Logs nothing, so that the allocation test measures the routine and not the building of
        /// strings.
        /// </summary>
        public async Routine Idle(float seconds) => await Wait.Seconds(seconds);

        public async Routine WaitReal(float seconds)
        {
            await Wait.RealSeconds(seconds);
            Log.Add("real@" + Time.FrameCount);
        }

        public async Routine Ticks(int count)
        {
            for (var i = 0; i < count; i++)
            {
                await Wait.Frame;
                Log.Add("tick@" + Time.FrameCount);
            }
        }

        public async Routine Twice(string name, float first)
        {
            await Wait.Seconds(first);
            Log.Add(name + "@" + Time.FrameCount);
            // A wait of zero seconds still gives up the current pass and resumes in the next
            // frame.
            await Wait.Seconds(0f);
            Log.Add(name + "@" + Time.FrameCount);
        }

        public async Routine TicksThenStopAll(int stopAfter)
        {
            // The loop has no exit of its own. After the stop the method runs on to its next
            // await, and the routine ends by not being resumed from there.
            for (var i = 1; ; i++)
            {
                await Wait.Frame;
                Log.Add("tick@" + Time.FrameCount);
                if (i == stopAfter)
                {
                    StopAllRoutines();
                }
            }
        }

        public async Routine Throws()
        {
            // Waits first, so the exception is thrown while the loop resumes the routine and not
            // inside StartRoutine.
            await Wait.Frame;
            throw new InvalidOperationException("inside routine");
        }

        public async Routine Outer()
        {
            await Inner();
            Log.Add("outer-after-inner@" + Time.FrameCount);
        }

        public async Routine EndOfFrameThenFixed()
        {
            await Wait.EndOfFrame;
            Log.Add("eof@" + Time.FrameCount);
            await Wait.FixedStep;
            Log.Add("fixed@" + Time.FrameCount + ":" + Time.InFixedStep);
        }

        private async Routine Inner()
        {
            await Wait.Seconds(0.05f);
            Log.Add("inner@" + Time.FrameCount);
        }
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it, which the tests do with a using
    /// block.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) Make()
    {
        var host = Hosts.Empty();
        var runner = new SceneObject(host.Engine, "runner").AddComponent<Runner>();
        return (host, runner);
    }

    /// <summary>
    /// Steps are 0.1 s. At scale 1, 0.3 s takes three frames; at scale 0.5 each frame adds 0.05 s,
    /// so it takes six; zero seconds ends in frame 1 and not at once.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f, "end@3")]
    [InlineData(0.3f, 0.5f, "end@6")]
    [InlineData(0f, 1f, "end@1")]
    public void Game_seconds_follow_the_time_scale(float seconds, float scale, string expectedEnd)
    {
        var (host, runner) = Make();
        using (host)
        {
            host.Engine.Time.TimeScale = scale;
            runner.StartRoutine(runner.WaitGame(seconds));
            host.Step(10, 0.1f);
            Assert.Equal(["begin@0", expectedEnd], runner.Log);
        }
    }

    [Fact]
    public void Real_seconds_ignore_a_zero_time_scale()
    {
        var (host, runner) = Make();
        using (host)
        {
            // Game time stands still, so a wait that used it would not end. Real time passes 0.2 s
            // in two steps.
            host.Engine.Time.TimeScale = 0f;
            runner.StartRoutine(runner.WaitReal(0.2f));
            host.Step(5, 0.1f);
            Assert.Equal(["real@2"], runner.Log);
        }
    }

    [Fact]
    public void Frame_wait_resumes_once_per_frame()
    {
        var (host, runner) = Make();
        using (host)
        {
            runner.StartRoutine(runner.Ticks(3));
            // Two frames more than the routine needs, to show that it stops after three ticks and
            // resumes once in each frame.
            host.Step(5);
            Assert.Equal(["tick@1", "tick@2", "tick@3"], runner.Log);
        }
    }

    [Fact]
    public void End_of_frame_and_fixed_step_waits_resume_at_their_loop_points()
    {
        var (host, runner) = Make();
        using (host)
        {
            runner.StartRoutine(runner.EndOfFrameThenFixed());
            host.Step(1, 0.01f);
            Assert.Equal(["eof@1"], runner.Log);
            // The fixed wait begins at the end of frame 1, so frame 2 is the earliest it can end.
            // The logged True shows that it resumed inside a fixed step.
            host.Step(1, 0.01f);
            Assert.Equal(["eof@1", "fixed@2:True"], runner.Log);
        }
    }

    [Fact]
    public void Waits_end_in_the_order_they_began_and_a_routine_waiting_again_goes_to_the_next_pass()
    {
        var (host, runner) = Make();
        using (host)
        {
            runner.StartRoutine(runner.Twice("a", 0.2f));
            runner.StartRoutine(runner.Twice("b", 1f));
            var middle = runner.StartRoutine(runner.Twice("c", 0.2f));
            runner.StartRoutine(runner.Twice("d", 0.2f));
            var last = runner.StartRoutine(runner.Twice("e", 0.2f));
            // Stops one wait between others and one at the end before any frame has run. Taking
            // them out must not disturb the order of a and d.
            middle.Stop();
            last.Stop();

            host.Step(4, 0.1f);
            // After 0.2 s a and d resume in frame 2 in starting order. Each then waits zero
            // seconds, and a@3 comes after d@2 because a routine that waits again is not resumed
            // twice in one pass. The one wait left is b.
            Assert.Equal(["a@2", "d@2", "a@3", "d@3"], runner.Log);
            Assert.Equal(1, host.Engine.Routines.WaitingCount);

            host.Step(8, 0.1f);
            // Twelve frames have now passed; b's full second ended in frame 10 and its zero wait
            // in frame 11.
            Assert.Equal(["a@2", "d@2", "a@3", "d@3", "b@10", "b@11"], runner.Log);
            Assert.Equal(0, host.Engine.Routines.WaitingCount);
        }
    }

    [Fact]
    public void Routine_stops_when_its_owner_object_is_destroyed_and_by_handle()
    {
        var (host, runner) = Make();
        using (host)
        {
            var byOwner = runner.StartRoutine(runner.Ticks(10));
            var other = new SceneObject(host.Engine, "other").AddComponent<Runner>();
            var byHandle = other.StartRoutine(other.Ticks(10));
            host.Step(2);
            host.Engine.Destroy(runner.SceneObject);
            // The handle reports the end as soon as the owner is destroyed, without another frame.
            Assert.False(byOwner.IsRunning);
            other.StopRoutine(byHandle);
            host.Step(3);
            Assert.Equal(["tick@1", "tick@2"], runner.Log);
            Assert.Equal(["tick@1", "tick@2"], other.Log);
            // Neither stopped routine may leave its wait behind in the scheduler once further
            // frames have run.
            Assert.Equal(0, host.Engine.Routines.WaitingCount);
        }
    }

    [Fact]
    public void A_routine_that_stops_all_of_its_owners_routines_stops_itself_too()
    {
        var (host, runner) = Make();
        using (host)
        {
            runner.StartRoutine(runner.Ticks(10));
            runner.StartRoutine(runner.TicksThenStopAll(2));
            host.Step(5);
            // In frame 2 the plain ticker logs first, then the second routine logs and stops both.
            // A tick@3 would mean that one of them had survived.
            Assert.Equal(["tick@1", "tick@1", "tick@2", "tick@2"], runner.Log);
            Assert.Equal(0, host.Engine.Routines.WaitingCount);
        }
    }

    [Fact]
    public void Exception_ends_only_that_routine_and_is_logged()
    {
        var (host, runner) = Make();
        using (host)
        {
            // Announces the error, which the host would otherwise treat as unexpected.
            host.ExpectError("failed: System.InvalidOperationException: inside routine");
            var failing = runner.StartRoutine(runner.Throws());
            // Starts after the failing routine and waits in the same frames, so it would lose
            // ticks if the exception broke off the pass.
            runner.StartRoutine(runner.Ticks(3));
            host.Step(4);
            Assert.False(failing.IsRunning);
            Assert.Equal(["tick@1", "tick@2", "tick@3"], runner.Log);
            Assert.Contains(host.Log.Lines, l => l.Text.Contains("inside routine", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Awaiting_a_routine_resumes_when_it_ends_and_stopping_the_outer_stops_the_inner()
    {
        var (host, runner) = Make();
        using (host)
        {
            runner.StartRoutine(runner.Outer());
            host.Step(5, 0.02f);
            // With 0.02 s a frame, 0.05 s has passed in frame 3. The outer routine goes on in that
            // same frame, without waiting for another.
            Assert.Equal(["inner@3", "outer-after-inner@3"], runner.Log);

            runner.Log.Clear();
            var outer = runner.StartRoutine(runner.Outer());
            host.Step(1, 0.02f);
            // Stopped after one frame, while the inner wait still has time to go. The five frames
            // that follow would be enough for it to end, so the empty log shows that it was
            // stopped too.
            outer.Stop();
            host.Step(5, 0.02f);
            Assert.Empty(runner.Log);
        }
    }

    [Fact]
    public void Continuations_run_on_the_frame_loop_thread()
    {
        var (host, runner) = Make();
        using (host)
        {
            var loopThread = Environment.CurrentManagedThreadId;
            var seen = new List<int>();
            // Records the thread after each of two kinds of wait; a continuation sent to the
            // thread pool would leave another id.
            async Routine Probe()
            {
                await Wait.Seconds(0.01f);
                seen.Add(Environment.CurrentManagedThreadId);
                await Wait.RealSeconds(0.01f);
                seen.Add(Environment.CurrentManagedThreadId);
            }

            runner.StartRoutine(Probe());
            host.Step(3);
            Assert.Equal([loopThread, loopThread], seen);
        }
    }

    [Fact]
    public void Awaiting_a_routine_whose_owner_is_destroyed_goes_on_in_the_next_frame()
    {
        var (host, runner) = Make();
        using (host)
        {
            var helper = new SceneObject(host.Engine, "helper").AddComponent<Runner>();
            var inner = helper.StartRoutine(helper.Ticks(100));
            async Routine Outer()
            {
                await inner;
                runner.Log.Add("after@" + runner.Time.FrameCount);
            }

            runner.StartRoutine(Outer());
            host.Step(2);
            host.Engine.Destroy(helper.SceneObject);
            host.Step(3);
            // The helper is destroyed between frames 2 and 3 with most of its ticks left. The
            // waiting routine is not abandoned, nor resumed inside Destroy, but goes on in frame
            // 4.
            Assert.Equal(["after@4"], runner.Log);
        }
    }

    [Fact]
    public void Engine_waits_awaited_from_an_ordinary_async_method_resume_on_the_loop()
    {
        var (host, runner) = Make();
        using (host)
        {
            var seen = new List<string>();
            async Task Plain()
            {
                await Wait.Seconds(0.05f);
                seen.Add("plain@" + runner.Time.FrameCount + "/" + Environment.CurrentManagedThreadId);
            }

            // The call runs the method up to its first await, outside any routine; the rest is
            // left to the frame loop.
            var task = Plain();
            host.Step(4, 0.02f);
            // Nothing awaits or blocks on the task, so it can only be complete because a Step ran
            // its continuation.
            Assert.True(task.IsCompleted);
            Assert.Equal(["plain@3/" + Environment.CurrentManagedThreadId], seen);
        }
    }

    [Fact]
    public void Handles_of_ended_routines_neither_see_nor_stop_a_later_run_of_the_same_method()
    {
        var (host, runner) = Make();
        using (host)
        {
            var first = runner.StartRoutine(runner.Ticks(1));
            host.Step(2);
            Assert.False(first.IsRunning);

            // The second run takes the first one's state, the third the second's.
            var second = runner.StartRoutine(runner.Ticks(1));
            host.Step(2);
            var third = runner.StartRoutine(runner.Ticks(2));

            // The ended handles answer for their own routine only: they neither see nor stop the one running now.
            Assert.NotEqual(first, third);
            Assert.False(first.IsRunning);
            Assert.False(second.IsRunning);
            first.Stop();
            second.Stop();
            Assert.True(third.IsRunning);
            var log = runner.Log.Count;
            host.Step(3);
            Assert.False(third.IsRunning);
            // Two more entries are the third routine's two ticks, so the Stop calls on the old
            // handles took nothing from it.
            Assert.Equal(log + 2, runner.Log.Count);
        }
    }

    [Fact]
    public void A_routine_stopped_with_its_owner_hands_its_state_to_the_next_run_of_its_method()
    {
        // A car's routine waiting when the car goes: the pass that takes it out of its wait gives its state back, so
        // the next car to start that routine makes none, as after a routine that ran to its end. Each window starts
        // the routine on another runner, then lets it end or destroys the runner while it waits.
        var (host, _) = Make();
        using (host)
        {
            // Each window uses three runners and the final check one more, seven in all. They are
            // made beforehand so that their own allocations stay out of the measurement.
            var runners = new List<Runner>();
            for (var i = 0; i < 8; i++)
            {
                runners.Add(new SceneObject(host.Engine, "runner" + i).AddComponent<Runner>());
            }

            host.Step(1);
            // Has room for all handles from the start, since a growing list would add its
            // allocation to a window.
            var handles = new List<Routine>(8);
            var next = 0;
            long Window(bool destroy)
            {
                return AllocationMeter.FewestBytes(3, () =>
                {
                    var runner = runners[next++];
                    // Ten seconds is far longer than the window's three frames, so the routine is
                    // still waiting when its runner is destroyed; zero seconds lets it finish by
                    // itself.
                    handles.Add(runner.StartRoutine(runner.Idle(destroy ? 10f : 0f)));
                    host.Step(1);
                    if (destroy)
                    {
                        host.Engine.Destroy(runner.SceneObject);
                    }

                    host.Step(2);
                });
            }

            var ended = Window(destroy: false);
            var stopped = Window(destroy: true);
            // The naturally ended run sets the measure. If a destroyed owner's routine kept its
            // state, the next start would have to allocate one and the second figure would be
            // higher.
            Assert.Equal(ended, stopped);

            // The stopped routines' handles do not see the routine that took their state.
            var later = runners[next].StartRoutine(runners[next].Idle(10f));
            Assert.All(handles, handle => Assert.False(handle.IsRunning));
            handles[^1].Stop();
            Assert.True(later.IsRunning);
        }
    }

    [Fact]
    public void Awaiting_an_ended_routine_whose_state_was_reused_goes_on_at_once()
    {
        var (host, runner) = Make();
        using (host)
        {
            var ended = runner.StartRoutine(runner.Ticks(1));
            host.Step(2);
            // Runs the same method, so it takes over the state that the ended handle once referred
            // to.
            var running = runner.StartRoutine(runner.Ticks(50));
            var seen = new List<int>();
            async Routine AwaitEnded()
            {
                await ended;
                seen.Add(runner.Time.FrameCount);
                await Wait.Frame;
            }

            runner.StartRoutine(AwaitEnded());
            // No frame is stepped after the start, so the entry proves the await did not suspend.
            // Had it looked at the reused state, it would be waiting for the 50 ticks and the list
            // would be empty.
            Assert.Equal([host.Engine.Time.FrameCount], seen);
            Assert.True(running.IsRunning);
        }
    }
}
