using System.Reflection;
using System.Runtime.CompilerServices;
using ScrapHook.Platform.Jobs;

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

    public static void Start(params Assembly[] assemblies) =>
        WarmUpThread.StartOnce(ref started, "Routine warm-up", () => PrepareAll(assemblies), "Routines: the warm-up",
            "routines compile their code at their first run");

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

    private static void PrepareAll(Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Prepare(assembly);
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
