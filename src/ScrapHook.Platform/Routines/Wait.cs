using System.Runtime.CompilerServices;

namespace ScrapHook.Platform.Routines;

internal enum WaitKind
{
    Seconds,
    RealSeconds,
    FixedStep,
    Frame,
    EndOfFrame,
}

/// <summary>
/// What a routine can await: <c>await Wait.Seconds(0.3f)</c>. Every wait lasts at least until the next
/// frame (or the next physics step for <see cref="FixedStep"/>), even a wait of zero seconds.
/// </summary>
public readonly struct Wait : ICriticalNotifyCompletion
{
    private Wait(WaitKind kind, float duration)
    {
        Kind = kind;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
    }

    internal WaitKind Kind { get; }

    internal float Duration { get; }

    /// <summary>Game-time seconds: they pass slower or faster with the time scale, and not at all at scale 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Real-time seconds, ignoring the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Resumes after the next physics step (and its trigger calls).</summary>
    public static Wait FixedStep => new(WaitKind.FixedStep, 0f);

    /// <summary>Resumes in the next frame, after Update.</summary>
    public static Wait Frame => new(WaitKind.Frame, 0f);

    /// <summary>Resumes at the end of this frame, after LateUpdate and rendering preparations.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f);

    public bool IsCompleted => false;

    public Wait GetAwaiter() => this;

    public void GetResult()
    {
    }

    /// <summary>Used when a wait is awaited outside a Routine method: the continuation still runs from the frame loop.</summary>
    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        var engine = Engine.RequireCurrent();
        engine.Routines.Schedule(new ActionRoutine(engine, continuation), this);
    }
}
