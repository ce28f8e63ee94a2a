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
    internal Routine(RoutineState? state, int version)
    {
        State = state;
        Version = version;
    }

    internal RoutineState? State { get; }

    internal int Version { get; }

    /// <summary>The routine's state while it is still this routine's (a state is reused once its routine ended).</summary>
    internal RoutineState? Current => State is not null && State.Version == Version ? State : null;

    /// <summary>False once the routine ran to its end, failed, was stopped or lost its owner.</summary>
    public bool IsRunning => Current is { IsRunning: true };

    public void Stop() => Current?.Stop();

    public RoutineAwaiter GetAwaiter() => new(State, Version);

    public bool Equals(Routine other) => State == other.State && Version == other.Version;

    public override bool Equals(object? obj) => obj is Routine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(State, Version);

    public static bool operator ==(Routine left, Routine right) => left.Equals(right);

    public static bool operator !=(Routine left, Routine right) => !left.Equals(right);
}

public readonly struct RoutineAwaiter : ICriticalNotifyCompletion
{
    internal RoutineAwaiter(RoutineState? state, int version)
    {
        State = state;
        Version = version;
    }

    internal RoutineState? State { get; }

    internal int Version { get; }

    internal RoutineState? Current => State is not null && State.Version == Version ? State : null;

    public bool IsCompleted => Current is not { IsRunning: true };

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    /// <summary>Used when a routine is awaited outside a Routine method: resumes from the frame loop when it ends.</summary>
    public void UnsafeOnCompleted(Action continuation)
    {
        if (Current is not { } state)
        {
            continuation();
            return;
        }

        state.Awaiter = new ActionRoutine(state.Engine, continuation);
    }
}
