using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ScrapHook.Platform.Physics;

/// <summary>A Jitter2 shape placed in its body's frame that knows the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, in JVector translation, in JMatrix linear)
        : base(primitive, translation, linear) => Owner = owner;

    public Collider Owner { get; }
}
