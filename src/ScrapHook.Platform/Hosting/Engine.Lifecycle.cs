using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform;

/// <summary>Behaviour calls, the dispatch lists, deferred destruction and scene teardown.</summary>
public sealed partial class Engine
{
    private readonly DispatchList updates;
    private readonly DispatchList fixedUpdates;
    private readonly DispatchList lateUpdates;
    private readonly List<Behaviour> startQueue = [];
    private readonly List<SceneObject> objectsToDestroy = [];
    private readonly List<Component> componentsToDestroy = [];
    // Room for the effects and wrecks a fight destroys after a delay, so that the first explosions do not grow it.
    private readonly List<DelayedDestroy> delayedDestroys = new(64);
    private readonly List<SceneObject> teardownBuffer = [];

    /// <summary>
    /// Marks <paramref name="target"/> (and everything below it) destroyed at once and removes it at the end
    /// of the frame; with a delay, after that many seconds of game time. Null or already destroyed: nothing.
    /// </summary>
    public void Destroy(SceneObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (delaySeconds > 0f && float.IsFinite(delaySeconds))
        {
            delayedDestroys.Add(new DelayedDestroy(target, null, Time.GameTimeExact + delaySeconds));
            return;
        }

        target.MarkDestroyed();
        objectsToDestroy.Add(target);
    }

    /// <summary>Destroys one component (its object stays); the transform cannot be destroyed this way.</summary>
    public void Destroy(Component? target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (delaySeconds > 0f && float.IsFinite(delaySeconds))
        {
            delayedDestroys.Add(new DelayedDestroy(null, target, Time.GameTimeExact + delaySeconds));
            return;
        }

        target.MarkDestroyRequested();
        componentsToDestroy.Add(target);
    }

    /// <summary>Destroys <paramref name="target"/> and everything below it right now, with its calls.</summary>
    public void DestroyImmediate(SceneObject? target)
    {
        if (target is not null && !target.IsRemoved)
        {
            target.DestroyNow();
        }
    }

    internal void OnBehaviourEnabled(Behaviour behaviour)
    {
        if (behaviour.Started)
        {
            AddToDispatch(behaviour);
        }
        else if (!behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            startQueue.Add(behaviour);
        }
    }

    internal void OnBehaviourDisabled(Behaviour behaviour)
    {
        updates.Remove(behaviour);
        fixedUpdates.Remove(behaviour);
        lateUpdates.Remove(behaviour);
    }

    internal void InvokeAwake(Behaviour behaviour) => Call(behaviour, AwakeCall, nameof(Behaviour.Awake));

    internal void InvokeOnEnable(Behaviour behaviour) => Call(behaviour, OnEnableCall, nameof(Behaviour.OnEnable));

    internal void InvokeOnDisable(Behaviour behaviour) => Call(behaviour, OnDisableCall, nameof(Behaviour.OnDisable));

    internal void InvokeOnDestroy(Behaviour behaviour) => Call(behaviour, OnDestroyCall, nameof(Behaviour.OnDestroy));

    private static readonly Action<Behaviour> AwakeCall = static b => b.Awake();
    private static readonly Action<Behaviour> OnEnableCall = static b => b.OnEnable();
    private static readonly Action<Behaviour> OnDisableCall = static b => b.OnDisable();
    private static readonly Action<Behaviour> OnDestroyCall = static b => b.OnDestroy();
    private static readonly Action<Behaviour> StartCall = static b => b.Start();

    // A component's call that throws is logged with the component and the call, and everything else carries on.
    private void Call(Behaviour behaviour, Action<Behaviour> call, string name)
    {
        try
        {
            call(behaviour);
        }
        catch (Exception ex)
        {
            LogCallFailure(behaviour, name, ex);
        }
    }

    internal void LogCallFailure(object source, string call, Exception ex) =>
        Log.Error($"{source}: {call} failed: {ex}");

    /// <summary>Start for every queued behaviour, in the order they were enabled; behaviours queued meanwhile start too.</summary>
    private void RunStarts()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var behaviour = startQueue[i];
            behaviour.StartQueued = false;
            if (behaviour.Started || behaviour.IsDestroyed || !behaviour.RuntimeEnabled)
            {
                continue;
            }

            behaviour.Started = true;
            Call(behaviour, StartCall, nameof(Behaviour.Start));

            if (behaviour.RuntimeEnabled && !behaviour.IsDestroyed)
            {
                AddToDispatch(behaviour);
            }
        }

        startQueue.Clear();
    }

    private void AddToDispatch(Behaviour behaviour)
    {
        var calls = behaviour.Calls;
        if ((calls & BehaviourCalls.Update) != 0)
        {
            updates.Add(behaviour);
        }

        if ((calls & BehaviourCalls.FixedUpdate) != 0)
        {
            fixedUpdates.Add(behaviour);
        }

        if ((calls & BehaviourCalls.LateUpdate) != 0)
        {
            lateUpdates.Add(behaviour);
        }
    }

    private void ProcessDelayedDestroys()
    {
        if (delayedDestroys.Count == 0)
        {
            return;
        }

        var now = Time.GameTimeExact + 1e-6;
        var write = 0;
        for (var read = 0; read < delayedDestroys.Count; read++)
        {
            var entry = delayedDestroys[read];
            if (entry.DueTime > now)
            {
                delayedDestroys[write++] = entry;
                continue;
            }

            if (entry.Object is not null)
            {
                Destroy(entry.Object);
            }
            else
            {
                Destroy(entry.Component);
            }
        }

        delayedDestroys.RemoveRange(write, delayedDestroys.Count - write);
    }

    /// <summary>Removes what was destroyed this frame; destroy calls that destroy more are handled in the same pass.</summary>
    private void ProcessDestroys()
    {
        for (var i = 0; i < componentsToDestroy.Count; i++)
        {
            DestroyComponentNow(componentsToDestroy[i]);
        }

        componentsToDestroy.Clear();
        for (var i = 0; i < objectsToDestroy.Count; i++)
        {
            objectsToDestroy[i].DestroyNow();
            for (var j = 0; j < componentsToDestroy.Count; j++)
            {
                DestroyComponentNow(componentsToDestroy[j]);
            }

            componentsToDestroy.Clear();
        }

        objectsToDestroy.Clear();
    }

    private static void DestroyComponentNow(Component component)
    {
        if (component.IsRemoved || !component.IsAttached)
        {
            return;
        }

        component.Deactivate();
        component.IsRemoved = true;
        component.RunDestroyCall();
        component.SceneObject.RemoveComponent(component);
    }

    /// <summary>Disable and destroy calls for every object of the active scene, then the systems' teardown.</summary>
    internal void TearDownScene()
    {
        var scene = Scenes.ActiveScene;

        // Destroy calls may create objects; keep going until the scene is empty (bounded, in case code keeps spawning).
        for (var round = 0; round < 8 && scene.RootCount > 0; round++)
        {
            teardownBuffer.Clear();
            scene.GetRootObjects(teardownBuffer);
            foreach (var root in teardownBuffer)
            {
                root.MarkDestroyed();
            }

            foreach (var root in teardownBuffer)
            {
                root.DestroyNow();
            }
        }

        if (scene.RootCount > 0)
        {
            Log.Error($"Engine: scene \"{scene.Name}\" still had {scene.RootCount} objects after teardown; they were dropped.");
        }

        teardownBuffer.Clear();
        objectsToDestroy.Clear();
        componentsToDestroy.Clear();
        delayedDestroys.Clear();
        startQueue.Clear();
        Routines.RecycleStopped();
        CallSystems(SystemPoint.SceneTeardown);
    }

    private readonly record struct DelayedDestroy(SceneObject? Object, Component? Component, double DueTime);
}
