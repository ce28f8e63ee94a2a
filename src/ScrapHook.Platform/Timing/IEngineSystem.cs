namespace ScrapHook.Platform.Timing;

/// <summary>
/// A subsystem that plugs into the frame loop (physics, tweens...). Systems are called in registration order;
/// every point has an empty default so a system implements only the points it needs.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Once per fixed step, after every component's FixedUpdate; <paramref name="fixedDeltaTime"/> in game seconds.</summary>
    void FixedStep(float fixedDeltaTime)
    {
    }

    /// <summary>Once per frame, after Update and the timed routines, before LateUpdate.</summary>
    void Frame(float deltaTime, float unscaledDeltaTime)
    {
    }

    /// <summary>After LateUpdate, before the host renders.</summary>
    void BeforeRender()
    {
    }

    /// <summary>At the very end of the frame, after destroyed objects are gone and a requested scene load happened.</summary>
    void EndOfFrame()
    {
    }

    /// <summary>After every object of the old scene has received its disable and destroy calls.</summary>
    void SceneTeardown()
    {
    }

    /// <summary>When the engine shuts down, after the final scene teardown.</summary>
    void Shutdown()
    {
    }
}
