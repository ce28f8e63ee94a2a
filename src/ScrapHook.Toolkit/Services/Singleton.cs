using ScrapHook.Platform;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// Parent of a scene-wide single component reached from anywhere through <see cref="Instance"/>. A second
/// instance in a scene destroys its own scene object at creation. Instances belong to their scene: after a scene
/// load the accessor finds the new scene's component.
/// </summary>
/// <typeparam name="T">The derived component type (or the engine's general component type to find any).</typeparam>
public abstract class Singleton<T> : Behaviour where T : Component
{
    // One slot per T and per thread, like the running engine itself (tests run engines on several threads at
    // once); an entry of another engine built earlier on this thread is never answered, only replaced.
    [ThreadStatic]
    private static T? _instance;

    /// <summary>The registered instance, or the first active one found in the running scene; null when there is none.</summary>
    public static T? Instance
    {
        get
        {
            var engine = Engine.Current;
            if (engine is null) return null;
            var registered = _instance;
            if (registered.IsAlive() && ReferenceEquals(registered.Engine, engine)) return registered;
            var found = engine.FindFirstObjectByType<T>();
            _instance = found;
            return found;
        }
    }

    /// <summary>
    /// Registers this component, or destroys its scene object when another live instance is registered.
    /// Overrides call this first and stop when the component is no longer alive.
    /// </summary>
    protected override void Awake()
    {
        var registered = _instance;
        if (registered.IsAlive() && ReferenceEquals(registered.Engine, Engine) && !ReferenceEquals(registered, this))
        {
            Destroy(SceneObject);
            return;
        }
        _instance = this as T;
    }
}
