using System.ComponentModel;
using System.Runtime.CompilerServices;

namespace ScrapHook.Platform.Routines;

/// <summary>
/// Builds <see cref="Routine"/> methods. The state machine is boxed once, at its first wait (in a box reused from
/// an ended routine of the same method when there is one); engine waits are handed straight to the scheduler
/// without delegates, so a running routine allocates nothing.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public struct RoutineBuilder
{
    private RoutineState? state;

    public static RoutineBuilder Create() => default;

    public readonly Routine Task => new(state, state?.Version ?? 0);

    public readonly void Start<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine => stateMachine.MoveNext();

    public readonly void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public readonly void SetResult() => state?.Finish();

    public readonly void SetException(Exception exception)
    {
        if (state is not null)
        {
            state.Fail(exception);
        }
        else
        {
            Engine.Current?.Log.Error($"Routine failed before its first wait: {exception}");
        }
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine
    {
        var box = Box(ref stateMachine);
        if (!TryScheduleEngineAwait(ref awaiter, box))
        {
            awaiter.OnCompleted(box.PostContinuation);
        }
    }

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine
    {
        var box = Box(ref stateMachine);
        if (!TryScheduleEngineAwait(ref awaiter, box))
        {
            awaiter.UnsafeOnCompleted(box.PostContinuation);
        }
    }

    private static bool TryScheduleEngineAwait<TAwaiter>(ref TAwaiter awaiter, RoutineState box)
    {
        // The type tests fold away per instantiation, so engine awaits take no boxing and no delegate.
        if (typeof(TAwaiter) == typeof(Wait))
        {
            box.Engine.Routines.Schedule(box, Unsafe.As<TAwaiter, Wait>(ref awaiter));
            return true;
        }

        if (typeof(TAwaiter) == typeof(RoutineAwaiter))
        {
            var child = Unsafe.As<TAwaiter, RoutineAwaiter>(ref awaiter).Current!;
            child.Awaiter = box;
            box.AwaitedChild = child;
            return true;
        }

        return false;
    }

    private RoutineState Box<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        if (state is not null)
        {
            return state;
        }

        var box = RoutineBox<TStateMachine>.Rent(Engine.RequireCurrent());

        // Set before copying: the boxed state machine carries this builder, which must point at the box.
        state = box;
        box.StateMachine = stateMachine;
        return box;
    }
}
