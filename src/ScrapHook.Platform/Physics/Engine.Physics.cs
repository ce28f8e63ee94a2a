using ScrapHook.Platform.Physics;

namespace ScrapHook.Platform;

public sealed partial class Engine
{
    /// <summary>Rigid bodies, colliders, triggers, wheels and ray casts of this engine.</summary>
    public PhysicsWorld Physics { get; }
}
