using System.Reflection;
using System.Runtime.CompilerServices;

namespace ScrapHook.Platform.Routines;

/// <summary>
/// Compiles the routine machinery for every routine method of the given assemblies on a thread of its own, once per
/// process. A routine's box and the builder's steps are generic over the method's state machine, a value type of
/// the game's own, so a build over an installed runtime cannot hold them ahead of time: without this, the first
/// start and the first wait of each routine compiled them in that frame (a grapple's first trip home, the level
/// end, the upgrade). Compiling changes nothing a routine does.
/// </summary>
public static class RoutineWarmUp
{
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
    private static int started;

    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            return;
        }

        var thread = new Thread(() => Run(assemblies)) { IsBackground = true, Name = "Routine warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Compiles the routine machinery for each routine method of <paramref name="assembly"/> now, on this
    /// thread, and answers their state machine types.</summary>
    public static List<Type> Prepare(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var machines = new List<Type>();
        foreach (var type in assembly.GetTypes())
        {
            foreach (var method in type.GetMethods(Members | BindingFlags.DeclaredOnly))
            {
                if (method.ReturnType == typeof(Routine)
                    && method.GetCustomAttribute<AsyncStateMachineAttribute>()?.StateMachineType is { } machine)
                {
                    PrepareMachine(machine);
                    machines.Add(machine);
                }
            }
        }

        return machines;
    }

    // Nothing may escape this thread (it would end the program), and nothing depends on it but how soon the code is
    // ready: a failure is told on the error stream and the routines compile their code at their first run.
    private static void Run(Assembly[] assemblies)
    {
        try
        {
            foreach (var assembly in assemblies)
            {
                Prepare(assembly);
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Routines: the warm-up failed ({e.GetType().Name}: {e.Message}); routines compile their code at their first run");
        }
    }

    private static void PrepareMachine(Type stateMachine)
    {
        var machine = new[] { stateMachine.TypeHandle };
        PrepareOn(typeof(RoutineBuilder), nameof(RoutineBuilder.Start), machine);
        PrepareOn(typeof(RoutineBuilder), "Box", machine);
        var box = typeof(RoutineBox<>);
        PrepareOn(box, nameof(RoutineBox<IAsyncStateMachine>.Rent), machine);
        PrepareOn(box, "MoveNext", machine);
        foreach (var constructor in box.GetConstructors(Members))
        {
            RuntimeHelpers.PrepareMethod(constructor.MethodHandle, machine);
        }

        // The awaiters the method waits on are the types of its awaiter fields.
        foreach (var field in stateMachine.GetFields(Members))
        {
            if (!field.Name.StartsWith("<>u__", StringComparison.Ordinal) || !field.FieldType.IsValueType)
            {
                continue;
            }

            var awaiter = field.FieldType.TypeHandle;
            var step = typeof(ICriticalNotifyCompletion).IsAssignableFrom(field.FieldType)
                ? nameof(RoutineBuilder.AwaitUnsafeOnCompleted)
                : nameof(RoutineBuilder.AwaitOnCompleted);
            PrepareOn(typeof(RoutineBuilder), step, [awaiter, stateMachine.TypeHandle]);
            PrepareOn(typeof(RoutineBuilder), "TryScheduleEngineAwait", [awaiter]);
        }
    }

    // A member renamed in the builder or the box fails here (and in the tests), not silently.
    private static void PrepareOn(Type declaring, string name, RuntimeTypeHandle[] instantiation)
    {
        var method = declaring.GetMethod(name, Members)
            ?? throw new MissingMethodException(declaring.Name, name);
        RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
    }
}
