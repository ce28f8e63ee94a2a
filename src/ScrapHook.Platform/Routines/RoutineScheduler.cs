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
        var count = queue.Count;
        if (count == 0)
        {
            return;
        }

        var time = engine.Time;
        var frame = time.FrameCount;
        var now = kind == WaitKind.RealSeconds ? time.UnscaledTimeExact : time.GameTimeExact;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var routine = queue.Items[read]!;
            if (!routine.IsRunning)
            {
                routine.Stop();
                continue;
            }

            var due = kind switch
            {
                WaitKind.Seconds or WaitKind.RealSeconds => frame >= routine.WakeFrame && now + TimeTolerance >= routine.WakeTime,
                WaitKind.Frame => frame >= routine.WakeFrame,
                _ => true,
            };
            if (!due)
            {
                queue.Items[write++] = routine;
                continue;
            }

            try
            {
                routine.Resume();
            }
            catch (Exception ex)
            {
                engine.Log.Error($"Routine resume failed: {ex}");
            }
        }

        queue.CloseGap(write, count);
    }

    private static void StopOwned(RoutineQueue queue, Component owner)
    {
        for (var i = 0; i < queue.Count; i++)
        {
            var routine = queue.Items[i];
            if (routine is not null && routine.Owner == owner)
            {
                routine.Stop();
            }
        }
    }

    /// <summary>A growable array of waiting routines; passes compact it in place.</summary>
    private sealed class RoutineQueue
    {
        public RoutineState?[] Items { get; private set; } = new RoutineState?[64];

        public int Count { get; private set; }

        public void Add(RoutineState routine)
        {
            if (Count == Items.Length)
            {
                var grown = new RoutineState?[Items.Length * 2];
                Array.Copy(Items, grown, Count);
                Items = grown;
            }

            Items[Count++] = routine;
        }

        /// <summary>After a pass: survivors fill [0, write); entries added during the pass follow them.</summary>
        public void CloseGap(int write, int passCount)
        {
            var items = Items;
            for (var read = passCount; read < Count; read++)
            {
                items[write++] = items[read];
            }

            Array.Clear(items, write, Count - write);
            Count = write;
        }
    }
}
