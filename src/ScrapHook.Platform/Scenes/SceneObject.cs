using System.Diagnostics.CodeAnalysis;

namespace ScrapHook.Platform.Scenes;

/// <summary>
/// A thing in the scene: a transform, a name, a tag, a layer, an active switch and components.
/// Active in hierarchy means its own switch and every parent's are on (a template is never active in hierarchy).
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];

    // The first rectangle transform among the components, kept as they are added and removed: the UI looks it up on
    // every element every frame.
    private UI.RectTransform? firstRect;
    private bool activeSelf = true;
    private int layer;
    private string name;
    private string tag = Untagged;

    // Makes this object's content (children and their components) the first time it is needed; see DeferContent.
    private Action<SceneObject>? deferredContent;

    /// <summary>An active object at the root of the current engine's scene.</summary>
    public SceneObject(string name)
        : this(Engine.RequireCurrent(), name, null, isTemplate: false)
    {
    }

    /// <summary>An active object under <paramref name="parent"/> (at the root when null).</summary>
    public SceneObject(string name, Transform? parent)
        : this(parent?.SceneObject.Engine ?? Engine.RequireCurrent(), name, parent, isTemplate: false)
    {
    }

    public SceneObject(Engine engine, string name, Transform? parent = null)
        : this(engine, name, parent, isTemplate: false)
    {
    }

    internal SceneObject(Engine engine, string name, Transform? parent, bool isTemplate, bool activeSelf = true)
    {
        Engine = engine;
        this.name = name ?? string.Empty;
        IsTemplate = isTemplate;
        this.activeSelf = activeSelf;
        Transform = new Transform(this);
        if (parent is not null && !parent.SceneObject.IsRemoved)
        {
            Scene = parent.SceneObject.Scene;
            Transform.AttachTo(parent);
        }
        else
        {
            Scene = engine.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }

        ActiveInHierarchy = ComputeActiveInHierarchy();
    }

    public Engine Engine { get; }

    public Transform Transform { get; }

    /// <summary>The scene this object was made in; it goes when that scene is torn down.</summary>
    public Scene Scene { get; }

    public string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>The physics layer, 0..31; other values are refused with a log line.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31)
            {
                Engine.Log.Error($"SceneObject \"{name}\": layer {value} is outside 0..31 and was ignored.");
                return;
            }

            layer = value;
        }
    }

    /// <summary>A template is a dormant source for <see cref="Engine.Instantiate(SceneObject, Transform?)"/>: its components never get calls.</summary>
    public bool IsTemplate { get; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True from the moment Destroy was called on this object or a parent.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool IsRemoved { get; private set; }

    internal List<Component> Components => components;

    /// <summary>Every call that a behaviour ever added here overrides; it only grows, so a call missing from it has
    /// no receiver here and the dispatch can pass the object by.</summary>
    internal BehaviourCalls ComponentCalls { get; private set; }

    /// <summary>Whether a rigid body was ever among the components: the physics looks for bodies only on these.</summary>
    internal bool MayHoldBody { get; private set; }

    /// <summary>Whether a canvas was ever among the components: the UI looks for parent canvases only on these.</summary>
    internal bool MayHoldCanvas { get; private set; }

    /// <summary>Whether this object's content is still left to be made (see <see cref="DeferContent"/>).</summary>
    public bool HasDeferredContent => deferredContent is not null;

    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    public bool CompareTag(string tag) => string.Equals(this.tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsRemoved)
        {
            return;
        }

        activeSelf = value;
        RefreshActivation();
    }

    /// <summary>
    /// Leaves this inactive object's content to <paramref name="build"/>, which makes it the first time the object
    /// becomes active in hierarchy, just before that activation's creation and enable calls: it builds while the
    /// object is still inactive, so the calls then run over the finished content in child order, as if it had been
    /// there from the start. Until then the object stands in the scene without its children (lookups, even of
    /// inactive objects, do not see them); <see cref="BuildDeferredContent"/> makes the content earlier without
    /// activating anything. An object that is already active builds at once.
    /// </summary>
    public void DeferContent(Action<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (IsRemoved)
        {
            return;
        }

        if (deferredContent is not null)
        {
            throw new InvalidOperationException($"SceneObject \"{name}\" already has content left to build.");
        }

        deferredContent = build;
        if (ActiveInHierarchy)
        {
            // Built on an active object, the content wakes as it is made, like any object added to it.
            BuildDeferredContent();
        }
    }

    /// <summary>Makes the content left by <see cref="DeferContent"/> now, if it is not made yet; activation stays as it is.</summary>
    public void BuildDeferredContent()
    {
        var build = deferredContent;
        if (build is null)
        {
            return;
        }

        deferredContent = null;
        try
        {
            build(this);
        }
        catch (Exception exception)
        {
            Engine.Log.Error($"SceneObject \"{name}\": building its content failed: {exception.Message}");
        }
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// Adds a component whose fields <paramref name="setup"/> fills before its creation call runs, the way a
    /// scene's saved values are in place before Awake.
    /// </summary>
    public T AddComponent<T>(Action<T> setup)
        where T : Component, new()
    {
        var component = new T();
        setup(component);
        return (T)AddComponent(component);
    }

    /// <summary>Adds a component of <paramref name="type"/>; null (with a log line) when the type cannot be made.</summary>
    public Component? AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            Engine.Log.Error($"SceneObject \"{name}\": {type.Name} is not a concrete component type.");
            return null;
        }

        Component? component;
        try
        {
            component = Activator.CreateInstance(type, nonPublic: true) as Component;
        }
        catch (MissingMethodException)
        {
            component = null;
        }

        if (component is null)
        {
            Engine.Log.Error($"SceneObject \"{name}\": {type.Name} needs a parameterless constructor.");
            return null;
        }

        return AddComponent(component);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsRemoved)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The same as <c>GetComponent&lt;RectTransform&gt;()</c>, without searching in the usual case.</summary>
    internal UI.RectTransform? RectTransform =>
        firstRect is null ? null : !firstRect.IsRemoved ? firstRect : GetComponent<UI.RectTransform>();

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Adds this object's components of type T to <paramref name="results"/> (which is not cleared).</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsRemoved)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first T on this object or a descendant, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var found = transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first T on this object or its nearest parent.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var current = this; current is not null; current = current.Transform.Parent?.SceneObject)
        {
            if (includeInactive || current.ActiveInHierarchy)
            {
                var found = current.GetComponent<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public override string ToString() => name;

    internal Component AddComponent(Component component)
    {
        if (component.IsAttached)
        {
            throw new InvalidOperationException($"{component} already belongs to a scene object.");
        }

        component.Attach(this);
        components.Add(component);
        NoteCalls(component);
        if (IsDestroyed)
        {
            component.MarkDestroyRequested();
        }

        component.Activate();
        return component;
    }

    /// <summary>Attaches a component during Instantiate: the copy is dormant, so no calls run yet.</summary>
    internal void AttachDormant(Component component)
    {
        component.Attach(this);
        components.Add(component);
        NoteCalls(component);
    }

    private void NoteCalls(Component component)
    {
        if (component is UI.RectTransform rect)
        {
            firstRect ??= rect;
            Transform.NoteLayoutChange();
        }

        MayHoldBody |= component is Physics.Rigidbody;
        MayHoldCanvas |= component is UI.Canvas;
        if (component is Behaviour behaviour)
        {
            ComponentCalls |= behaviour.Calls;
        }
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        if (component is UI.RectTransform)
        {
            Transform.NoteLayoutChange();
        }

        if (component == firstRect)
        {
            firstRect = null;
            foreach (var other in components)
            {
                if (other is UI.RectTransform rect)
                {
                    firstRect = rect;
                    break;
                }
            }
        }
    }

    /// <summary>Recomputes active-in-hierarchy here and below, running enable/disable calls on every change.</summary>
    internal void RefreshActivation()
    {
        var now = ComputeActiveInHierarchy();
        if (now == ActiveInHierarchy)
        {
            return;
        }

        if (now && deferredContent is not null)
        {
            // The content is made while the object is still inactive; the build may have switched it meanwhile.
            BuildDeferredContent();
            now = ComputeActiveInHierarchy();
            if (now == ActiveInHierarchy)
            {
                return;
            }
        }

        ActiveInHierarchy = now;
        for (var i = 0; i < components.Count; i++)
        {
            // A call may switch this object again; the nested refresh has then already done the work.
            if (ActiveInHierarchy != now)
            {
                return;
            }

            if (now)
            {
                components[i].Activate();
            }
            else
            {
                components[i].Deactivate();
            }
        }

        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.RefreshActivation();
        }
    }

    /// <summary>Marks this object and everything below as destroyed (the answer changes at once).</summary>
    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var component in components)
        {
            component.MarkDestroyRequested();
        }

        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.MarkDestroyed();
        }
    }

    /// <summary>The end-of-frame destruction: disable calls for the whole subtree, then destroy calls, then removal.</summary>
    internal void DestroyNow()
    {
        if (IsRemoved)
        {
            return;
        }

        MarkDestroyed();
        DeactivateSubtree();
        DestroyCallsSubtree();
        Transform.DetachFromParentOrScene();
        MarkRemovedSubtree();
    }

    private void DeactivateSubtree()
    {
        ActiveInHierarchy = false;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].Deactivate();
        }

        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.DeactivateSubtree();
        }
    }

    private void DestroyCallsSubtree()
    {
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsRemoved)
            {
                component.IsRemoved = true;
                component.RunDestroyCall();
            }
        }

        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.DestroyCallsSubtree();
        }
    }

    private void MarkRemovedSubtree()
    {
        IsRemoved = true;
        deferredContent = null;
        ActiveInHierarchy = false;
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.MarkRemovedSubtree();
        }
    }

    private bool ComputeActiveInHierarchy() =>
        activeSelf && !IsTemplate && !IsRemoved
        && (Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy);
}
