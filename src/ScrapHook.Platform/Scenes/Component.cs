using System.Numerics;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Timing;

namespace ScrapHook.Platform.Scenes;

/// <summary>
/// A part attached to a scene object. Components are made by <see cref="SceneObject.AddComponent{T}"/> (or by
/// copying a template), never constructed on their own; the engine helpers here act on the owning engine.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;
    private bool destroyRequested;

    // The failure is thrown from a method of its own, so this getter, read on every hot path, stays small enough to
    // be inlined.
    public SceneObject SceneObject => sceneObject ?? ThrowNotAttached();

    public Transform Transform => SceneObject.Transform;

    public Engine Engine => SceneObject.Engine;

    public Time Time => SceneObject.Engine.Time;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>True from the moment this component or its object is destroyed; see also <c>IsAlive()</c>.</summary>
    public bool IsDestroyed => destroyRequested || sceneObject is null || sceneObject.IsDestroyed;

    internal bool IsAttached => sceneObject is not null;

    /// <summary>Set once the end-of-frame destruction has run; the component is off its object for good.</summary>
    internal bool IsRemoved { get; set; }

    /// <summary>The engine calls this component's type overrides; none for a component that is not a behaviour.</summary>
    internal BehaviourCalls Calls { get; private protected set; }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class => SceneObject.TryGetComponent(out component);

    public void GetComponents<T>(List<T> results)
        where T : class => SceneObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => Engine.Instantiate(template, parent);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Instantiate(template, position, rotation, parent);

    public T Instantiate<T>(T template, Transform? parent = null)
        where T : Component => Engine.Instantiate(template, parent);

    public void Destroy(SceneObject? target, float delaySeconds = 0f) => Engine.Destroy(target, delaySeconds);

    public void Destroy(Component? target, float delaySeconds = 0f) => Engine.Destroy(target, delaySeconds);

    /// <summary>Owns <paramref name="routine"/>: it stops when this component or its object is destroyed.</summary>
    public Routine StartRoutine(Routine routine) => Engine.Routines.Adopt(routine, this);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    public T? FindFirstObjectByType<T>()
        where T : class => Engine.FindFirstObjectByType<T>();

    public void FindObjectsOfTypeAll<T>(List<T> results)
        where T : class => Engine.FindObjectsOfTypeAll(results);

    public override string ToString() => sceneObject is null ? GetType().Name : $"{sceneObject.Name} ({GetType().Name})";

    internal void Attach(SceneObject owner) => sceneObject = owner;

    internal void MarkDestroyRequested() => destroyRequested = true;

    /// <summary>Runs the creation and enable calls once the object is active in its hierarchy.</summary>
    internal virtual void Activate()
    {
    }

    /// <summary>Runs the disable call when the object leaves the active hierarchy.</summary>
    internal virtual void Deactivate()
    {
    }

    /// <summary>Runs the destroy call; the component is going away.</summary>
    internal virtual void RunDestroyCall()
    {
    }

    /// <summary>Copies engine-held state (not fields of the game's types) from the template during Instantiate.</summary>
    internal virtual void CopyEngineStateFrom(Component template)
    {
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private SceneObject ThrowNotAttached() =>
        throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object; use AddComponent.");
}
