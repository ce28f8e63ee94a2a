using System.Collections.Concurrent;
using System.Reflection;

namespace ScrapHook.Platform.Scenes;

/// <summary>Which per-frame calls a behaviour type overrides, found once per type by reflection.</summary>
[Flags]
internal enum BehaviourCalls
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

internal static class BehaviourCallTable
{
    // Shared by every engine; test runners may build engines on several threads at once.
    private static readonly ConcurrentDictionary<Type, BehaviourCalls> Cache = new();

    public static BehaviourCalls For(Type type) => Cache.GetOrAdd(type, Detect);

    private static BehaviourCalls Detect(Type type)
    {
        var calls = BehaviourCalls.None;
        if (Overrides(type, nameof(Behaviour.Update)))
        {
            calls |= BehaviourCalls.Update;
        }

        if (Overrides(type, nameof(Behaviour.FixedUpdate)))
        {
            calls |= BehaviourCalls.FixedUpdate;
        }

        if (Overrides(type, nameof(Behaviour.LateUpdate)))
        {
            calls |= BehaviourCalls.LateUpdate;
        }

        return calls;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
