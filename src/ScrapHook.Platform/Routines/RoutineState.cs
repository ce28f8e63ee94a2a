using System.Runtime.CompilerServices;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Routines;

/// <summary>
/// A running routine: its suspended method and what it waits for. Each routine is its own wait node, so
/// waiting and resuming allocate nothing.
/// </summary>
internal abstract class RoutineState
{
    private Action? postContinuation;

    protected RoutineState(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    public Component? Owner { get; set; }

    public bool IsFinished { get; private set; }

    public bool IsStopped { get; private set; }

    /// <summary>Game or real time at which a timed wait is over.</summary>
    public double WakeTime { get; set; }

    /// <summary>First frame in which the wait may end.</summary>
    public int WakeFrame { get; set; }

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

        // Whoever awaits this routine goes on (in the next routine pass) rather than waiting forever.
        var awaiter = Awaiter;
        Awaiter = null;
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
}

/// <summary>A routine method's state machine, boxed once when it first waits.</summary>
internal sealed class RoutineBox<TStateMachine> : RoutineState
    where TStateMachine : IAsyncStateMachine
{
    public RoutineBox(Engine engine)
        : base(engine)
    {
    }

    public TStateMachine StateMachine = default!;

    protected override void MoveNext() => StateMachine.MoveNext();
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
