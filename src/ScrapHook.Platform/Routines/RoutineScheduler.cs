using System.Collections.Concurrent;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Routines;

/// <summary>
/// Holds waiting routines and resumes them from the frame loop, in the order they started waiting.
/// A routine that waits again while being resumed joins the next pass, never the current one.
/// </summary>
public sealed class RoutineScheduler
{
    // Timed waits end within this much of their due time, so exact frame steps land on the intended frame.
    private const double TimeTolerance = 1e-5;

    private readonly Engine engine;
    private readonly RoutineQueue gameTimed = new();
    private readonly RoutineQueue realTimed = new();
    private readonly RoutineQueue fixedStep = new();
    private readonly RoutineQueue nextFrame = new();
    private readonly RoutineQueue endOfFrame = new();
    private readonly ConcurrentQueue<RoutineState> posted = new();

    // Out of its queue while it runs, so StopAll looks for it here.
    private RoutineState? resuming;

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    /// <summary>Routines currently waiting on an engine wait (stopped ones are counted until their next pass).</summary>
    public int WaitingCount => gameTimed.Count + realTimed.Count + fixedStep.Count + nextFrame.Count + endOfFrame.Count;

    /// <summary>Gives <paramref name="routine"/> an owner: it stops when the owner or its object is destroyed.</summary>
    public Routine Adopt(Routine routine, Component owner)
    {
        var state = routine.Current;
        if (state is null || state.Owner is not null)
        {
            return routine;
        }

        if (state.Engine != engine)
        {
            engine.Log.Error($"{owner}: a routine started while another engine was current; it keeps running there.");
            return routine;
        }

        state.Owner = owner;
        if (owner.IsDestroyed)
        {
            state.Stop();
        }

        return routine;
    }

    /// <summary>Stops every routine owned by <paramref name="owner"/>.</summary>
    public void StopAll(Component owner)
    {
        if (resuming is not null && resuming.Owner == owner)
        {
            resuming.Stop();
        }

        StopOwned(gameTimed, owner);
        StopOwned(realTimed, owner);
        StopOwned(fixedStep, owner);
        StopOwned(nextFrame, owner);
        StopOwned(endOfFrame, owner);
    }

    internal void Schedule(RoutineState routine, Wait wait)
    {
        var time = engine.Time;
        routine.WakeFrame = time.FrameCount + 1;
        switch (wait.Kind)
        {
            case WaitKind.Seconds:
                routine.WakeTime = time.GameTimeExact + wait.Duration;
                gameTimed.Add(routine);
                break;
            case WaitKind.RealSeconds:
                routine.WakeTime = time.UnscaledTimeExact + wait.Duration;
                realTimed.Add(routine);
                break;
            case WaitKind.FixedStep:
                fixedStep.Add(routine);
                break;
            case WaitKind.Frame:
                nextFrame.Add(routine);
                break;
            default:
                endOfFrame.Add(routine);
                break;
        }
    }

    /// <summary>Resumes <paramref name="routine"/> in the next routine pass after Update; safe from any thread.</summary>
    internal void Post(RoutineState routine) => posted.Enqueue(routine);

    internal void RunFixedStep() => Run(fixedStep, WaitKind.FixedStep);

    internal void RunFrame()
    {
        while (posted.TryDequeue(out var routine))
        {
            routine.Resume();
        }

        Run(gameTimed, WaitKind.Seconds);
        Run(realTimed, WaitKind.RealSeconds);
        Run(nextFrame, WaitKind.Frame);
    }

    internal void RunEndOfFrame() => Run(endOfFrame, WaitKind.EndOfFrame);

    private void Run(RoutineQueue queue, WaitKind kind)
    {
        // Routines that wait again while being resumed join behind the last one this pass looks at.
        var last = queue.Last;
        if (last is null)
        {
            return;
        }

        var time = engine.Time;
        var frame = time.FrameCount;
        var now = kind == WaitKind.RealSeconds ? time.UnscaledTimeExact : time.GameTimeExact;
        RoutineState? kept = null;
        var routine = queue.First;
        while (routine is not null)
        {
            var next = routine.NextWaiting;
            var isLast = routine == last;
            var due = !routine.IsRunning || kind switch
            {
                WaitKind.Seconds or WaitKind.RealSeconds => frame >= routine.WakeFrame && now + TimeTolerance >= routine.WakeTime,
                WaitKind.Frame => frame >= routine.WakeFrame,
                _ => true,
            };
            if (due)
            {
                queue.Remove(routine, kept);
                if (!routine.IsRunning)
                {
                    routine.Stop();
                    routine.Recycle();
                }
                else
                {
                    resuming = routine;
                    try
                    {
                        routine.Resume();
                    }
                    catch (Exception ex)
                    {
                        engine.Log.Error($"Routine resume failed: {ex}");
                    }
                    finally
                    {
                        resuming = null;
                    }
                }
            }
            else
            {
                kept = routine;
            }

            if (isLast)
            {
                break;
            }

            routine = next;
        }
    }

    /// <summary>Takes the routines whose owners are gone out of the wait queues and hands their states back for
    /// reuse, as their next pass would (a scene's teardown: the engine may not run another pass).</summary>
    internal void RecycleStopped()
    {
        // A teardown from inside a routine (a quit) leaves the queues to the pass walking them.
        if (resuming is not null)
        {
            return;
        }

        RecycleStopped(gameTimed);
        RecycleStopped(realTimed);
        RecycleStopped(fixedStep);
        RecycleStopped(nextFrame);
        RecycleStopped(endOfFrame);
    }

    private static void RecycleStopped(RoutineQueue queue)
    {
        RoutineState? kept = null;
        var routine = queue.First;
        while (routine is not null)
        {
            var next = routine.NextWaiting;
            if (routine.IsRunning)
            {
                kept = routine;
            }
            else
            {
                queue.Remove(routine, kept);
                routine.Stop();
                routine.Recycle();
            }

            routine = next;
        }
    }

    private static void StopOwned(RoutineQueue queue, Component owner)
    {
        for (var routine = queue.First; routine is not null; routine = routine.NextWaiting)
        {
            if (routine.Owner == owner)
            {
                routine.Stop();
            }
        }
    }

    /// <summary>
    /// Waiting routines in the order they started waiting, linked through the routines themselves (a routine waits
    /// for one thing at a time), so no number of routines coming due in one frame makes it grow.
    /// </summary>
    private sealed class RoutineQueue
    {
        public RoutineState? First { get; private set; }

        public RoutineState? Last { get; private set; }

        public int Count { get; private set; }

        public void Add(RoutineState routine)
        {
            routine.NextWaiting = null;
            if (Last is null)
            {
                First = routine;
            }
            else
            {
                Last.NextWaiting = routine;
            }

            Last = routine;
            Count++;
        }

        /// <summary>Unlinks <paramref name="routine"/>, which follows <paramref name="previous"/> (null: it is first).</summary>
        public void Remove(RoutineState routine, RoutineState? previous)
        {
            var next = routine.NextWaiting;
            if (previous is null)
            {
                First = next;
            }
            else
            {
                previous.NextWaiting = next;
            }

            if (Last == routine)
            {
                Last = previous;
            }

            routine.NextWaiting = null;
            Count--;
        }
    }
}
