namespace ScrapHook.Platform.Scenes;

/// <summary>
/// A component with an enabled switch and the engine's calls. Every call is opt-in: the per-frame and
/// per-step calls are dispatched only to types that override them.
/// Order: Awake (creation, once), OnEnable, Start (once, before the first per-frame call), then FixedUpdate,
/// Update and LateUpdate, OnDisable, OnDestroy (once, if Awake ran).
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awakened { get; private set; }

    /// <summary>OnEnable has run and OnDisable has not since: the engine treats the behaviour as live.</summary>
    internal bool RuntimeEnabled { get; private set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int FixedUpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    protected Behaviour() => Calls = BehaviourCallTable.For(GetType());

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (!IsAttached || IsRemoved)
            {
                return;
            }

            if (value)
            {
                Activate();
            }
            else
            {
                Deactivate();
            }
        }
    }

    /// <summary>Enabled and on an object active in its hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAttached && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    internal override void Activate()
    {
        var owner = SceneObject;
        if (IsDestroyed || !owner.ActiveInHierarchy)
        {
            return;
        }

        var engine = owner.Engine;
        if (!Awakened)
        {
            Awakened = true;
            engine.InvokeAwake(this);
        }

        if (enabled && !RuntimeEnabled && !IsDestroyed && owner.ActiveInHierarchy)
        {
            RuntimeEnabled = true;
            engine.OnBehaviourEnabled(this);
            engine.InvokeOnEnable(this);
        }
    }

    internal override void Deactivate()
    {
        if (!RuntimeEnabled)
        {
            return;
        }

        RuntimeEnabled = false;
        var engine = SceneObject.Engine;
        engine.OnBehaviourDisabled(this);
        engine.InvokeOnDisable(this);
    }

    internal override void RunDestroyCall()
    {
        if (Awakened)
        {
            SceneObject.Engine.InvokeOnDestroy(this);
        }
    }

    internal override void CopyEngineStateFrom(Component template)
    {
        if (template is Behaviour behaviour)
        {
            enabled = behaviour.enabled;
        }
    }
}
