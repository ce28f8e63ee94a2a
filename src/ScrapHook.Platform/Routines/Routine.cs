using System.Runtime.CompilerServices;

namespace ScrapHook.Platform.Routines;

/// <summary>
/// The handle of a routine: an <c>async Routine</c> method that awaits engine waits and resumes from the frame
/// loop. Start it from a component with <c>StartRoutine(Method())</c> so it stops with the component's object;
/// stop it early with <see cref="Stop"/>. Awaiting a routine waits until it ends.
/// </summary>
[AsyncMethodBuilder(typeof(RoutineBuilder))]
public readonly struct Routine : IEquatable<Routine>
{
    internal Routine(RoutineState? state) => State = state;

    internal RoutineState? State { get; }

    /// <summary>False once the routine ran to its end, failed, was stopped or lost its owner.</summary>
    public bool IsRunning => State is not null && State.IsRunning;

    public void Stop() => State?.Stop();

    public RoutineAwaiter GetAwaiter() => new(State);

    public bool Equals(Routine other) => State == other.State;

    public override bool Equals(object? obj) => obj is Routine other && Equals(other);

    public override int GetHashCode() => State?.GetHashCode() ?? 0;

    public static bool operator ==(Routine left, Routine right) => left.Equals(right);

    public static bool operator !=(Routine left, Routine right) => !left.Equals(right);
}

public readonly struct RoutineAwaiter : ICriticalNotifyCompletion
{
    internal RoutineAwaiter(RoutineState? state) => State = state;

    internal RoutineState? State { get; }

    public bool IsCompleted => State is null || !State.IsRunning;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    /// <summary>Used when a routine is awaited outside a Routine method: resumes from the frame loop when it ends.</summary>
    public void UnsafeOnCompleted(Action continuation)
    {
        if (State is null)
        {
            continuation();
            return;
        }

        State.Awaiter = new ActionRoutine(State.Engine, continuation);
    }
}
