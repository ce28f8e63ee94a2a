using System.Runtime.CompilerServices;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Routines;

/// <summary>
/// A running routine: its suspended method and what it waits for. Each routine is its own wait node, so
/// waiting and resuming allocate nothing. A state that ran to its end may be reused for a later routine;
/// <see cref="Version"/> tells the handles of the earlier one that it is over.
/// </summary>
internal abstract class RoutineState
{
    private Action? postContinuation;

    protected RoutineState(Engine engine) => Engine = engine;

    public Engine Engine { get; protected set; }

    /// <summary>Moves on each time the state is reused, so handles of an earlier routine see it ended.</summary>
    public int Version { get; private set; }

    public Component? Owner { get; set; }

    public bool IsFinished { get; private set; }

    public bool IsStopped { get; private set; }

    /// <summary>Game or real time at which a timed wait is over.</summary>
    public double WakeTime { get; set; }

    /// <summary>First frame in which the wait may end.</summary>
    public int WakeFrame { get; set; }

    /// <summary>The routine after this one in the wait queue it is in.</summary>
    public RoutineState? NextWaiting { get; set; }

    /// <summary>The routine this one is awaiting, stopped along with it.</summary>
    public RoutineState? AwaitedChild { get; set; }

    /// <summary>The routine awaiting this one; it resumes when this one ends.</summary>
    public RoutineState? Awaiter { get; set; }

    public bool IsRunning => !IsFinished && !IsStopped && (Owner is null || !Owner.IsDestroyed);

    /// <summary>The continuation handed to awaiters that are not the engine's: it posts back to the frame loop.</summary>
    public Action PostContinuation => postContinuation ??= () => Engine.Routines.Post(this);

    public void Resume()
    {
        if (!IsRunning)
        {
            Stop();
            return;
        }

        AwaitedChild = null;
        MoveNext();
    }

    public void Stop()
    {
        if (IsStopped || IsFinished)
        {
            return;
        }

        IsStopped = true;
        AwaitedChild?.Stop();

        // Whoever awaits this routine goes on (in the next routine pass) rather than waiting forever, and no longer
        // holds this one: a stopped routine's state may be handed to another routine.
        var awaiter = Awaiter;
        Awaiter = null;
        if (awaiter is not null && awaiter.AwaitedChild == this)
        {
            awaiter.AwaitedChild = null;
        }

        if (awaiter is not null && awaiter.IsRunning)
        {
            Engine.Routines.Post(awaiter);
        }
    }

    public void Finish()
    {
        IsFinished = true;
        var awaiter = Awaiter;
        Awaiter = null;
        awaiter?.Resume();
    }

    public void Fail(Exception exception)
    {
        Engine.Log.Error($"Routine{(Owner is null ? string.Empty : " of " + Owner)} failed: {exception}");
        Finish();
    }

    protected abstract void MoveNext();

    /// <summary>Called by the scheduler for a stopped routine it has taken out of its wait queue: nothing waits on it
    /// any more, so its state may serve another routine.</summary>
    internal virtual void Recycle()
    {
    }

    /// <summary>Clears the state of a finished routine for reuse by another one.</summary>
    protected void Reset(Engine engine)
    {
        Engine = engine;
        Version++;
        Owner = null;
        IsFinished = false;
        IsStopped = false;
        WakeTime = 0;
        WakeFrame = 0;
        AwaitedChild = null;
        Awaiter = null;
    }
}

/// <summary>
/// A routine method's state machine, boxed when it first waits. Boxes of routines that ran to their end are kept
/// per thread and state machine type and handed to the next routine of that method, so a routine started again
/// and again (a grapple coming home after every throw) allocates nothing once the first has ended.
/// </summary>
internal sealed class RoutineBox<TStateMachine> : RoutineState
    where TStateMachine : IAsyncStateMachine
{
    private const int MaxPooled = 32;

    [ThreadStatic]
    private static Stack<RoutineBox<TStateMachine>>? pool;

    private RoutineBox(Engine engine)
        : base(engine)
    {
    }

    public TStateMachine StateMachine = default!;

    public static RoutineBox<TStateMachine> Rent(Engine engine)
    {
        if (pool is { Count: > 0 } kept)
        {
            var box = kept.Pop();
            box.Reset(engine);
            return box;
        }

        return new RoutineBox<TStateMachine>(engine);
    }

    protected override void MoveNext()
    {
        StateMachine.MoveNext();

        // Stopped routines may still sit in a wait queue or be awaited; those go back when the scheduler takes them out.
        if (IsFinished)
        {
            GoBack();
        }
    }

    internal override void Recycle()
    {
        if (IsStopped && !IsFinished)
        {
            GoBack();
        }
    }

    private void GoBack()
    {
        StateMachine = default!;
        pool ??= new Stack<RoutineBox<TStateMachine>>();
        if (pool.Count < MaxPooled)
        {
            pool.Push(this);
        }
    }
}

/// <summary>A continuation of an ordinary async method that awaited an engine wait.</summary>
internal sealed class ActionRoutine : RoutineState
{
    private readonly Action continuation;

    public ActionRoutine(Engine engine, Action continuation)
        : base(engine) => this.continuation = continuation;

    protected override void MoveNext()
    {
        try
        {
            continuation();
        }
        catch (Exception ex)
        {
            Engine.Log.Error($"Async continuation failed: {ex}");
        }

        Finish();
    }
}
