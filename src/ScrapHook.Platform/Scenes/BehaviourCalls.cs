/*
 * Works out which engine calls a behaviour type overrides, so that dispatch can leave out the
 * others. The Behaviour constructor passes its runtime type to For and keeps the returned flags in
 * Calls. The first request for a type runs Detect, which combines one Flag result per call; later
 * requests read the shared cache.
 */
using System.Collections.Concurrent;
using System.Reflection;
using ScrapHook.Platform.Physics;

namespace ScrapHook.Platform.Scenes;

/// <summary>Which per-frame and physics calls a behaviour type overrides, found once per type by reflection.</summary>
[Flags]
internal enum BehaviourCalls
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    CollisionEnter = 64,
}

internal static class BehaviourCallTable
{
    private static readonly Type[] ColliderArgument = [typeof(Collider)];
    private static readonly Type[] CollisionArgument = [typeof(Collision)];

    // Shared by every engine; test runners may build engines on several threads at once.
    private static readonly ConcurrentDictionary<Type, BehaviourCalls> Cache = new();

    /// <summary>
    /// Two threads may both run Detect for a new type; the result depends only on the type, so
    /// either value will do.
    /// </summary>
    public static BehaviourCalls For(Type type) => Cache.GetOrAdd(type, Detect);

    private static BehaviourCalls Detect(Type type)
    {
        var calls = BehaviourCalls.None;
        calls |= Flag(type, nameof(Behaviour.Update), Type.EmptyTypes, BehaviourCalls.Update);
        calls |= Flag(type, nameof(Behaviour.FixedUpdate), Type.EmptyTypes, BehaviourCalls.FixedUpdate);
        calls |= Flag(type, nameof(Behaviour.LateUpdate), Type.EmptyTypes, BehaviourCalls.LateUpdate);
        calls |= Flag(type, nameof(Behaviour.OnTriggerEnter), ColliderArgument, BehaviourCalls.TriggerEnter);
        calls |= Flag(type, nameof(Behaviour.OnTriggerStay), ColliderArgument, BehaviourCalls.TriggerStay);
        calls |= Flag(type, nameof(Behaviour.OnTriggerExit), ColliderArgument, BehaviourCalls.TriggerExit);
        calls |= Flag(type, nameof(Behaviour.OnCollisionEnter), CollisionArgument, BehaviourCalls.CollisionEnter);
        return calls;
    }

    private static BehaviourCalls Flag(Type type, string name, Type[] arguments, BehaviourCalls call)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, arguments);
        // A method that hides the engine's with new is its own base definition and fails the first
        // test; one merely inherited from Behaviour fails the second. An override in an
        // intermediate base class passes both.
        var overridden = method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)
            && method.DeclaringType != typeof(Behaviour);
        return overridden ? call : BehaviourCalls.None;
    }
}
