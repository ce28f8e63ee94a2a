using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using ScrapHook.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ScrapHook.Platform.Physics;

/// <summary>
/// A shape in the physics world. Under a <see cref="Rigidbody"/> (on the same object or a parent) it is part of that
/// body; otherwise it is static and follows its transform. A trigger never pushes: it reports colliders entering,
/// staying in (every physics step) and leaving it to the behaviours on its object and on its body's object.
/// Sizes are in the object's local space and scale with it.
/// </summary>
public abstract class Collider : Behaviour
{
    internal bool registered;
    internal int physicsId;
    internal bool shapeDirty = true;
    internal Rigidbody? owner;
    internal ColliderShape? shape;
    internal JBody? staticBody;
    internal Vector3 staticPosition;
    internal Quaternion staticRotation;
    internal Transform? cachedParent;
    internal JVector triggerPosition;
    internal JQuaternion triggerOrientation = JQuaternion.Identity;

    private PhysicsWorld? world;
    private bool trigger;
    private Vector3 centerValue;

    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger != value)
            {
                trigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            if (centerValue != value && JitterMath.IsFinite(value))
            {
                centerValue = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The body this collider is part of; null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => registered ? owner : null;

    protected internal override void OnEnable()
    {
        world = Engine.Physics;
        world.Register(this);
    }

    protected internal override void OnDisable() => world?.Unregister(this);

    /// <summary>The primitive in the collider's own space (centre at the origin), or null when it has no volume.</summary>
    private protected abstract RigidBodyShape? CreatePrimitive();

    private protected void ShapeChanged()
    {
        shapeDirty = true;
        world?.MarkAttachmentsDirty();
    }

    /// <summary>A size that Jitter2 accepts: finite and not below a tenth of a millimetre (logged if it was not).</summary>
    private protected float Positive(float value, string what)
    {
        if (float.IsFinite(value) && value >= 1e-4f)
        {
            return value;
        }

        Engine.Log.Error($"Physics: {what} {value} of the collider on '{Name}' is not a usable size; 0.0001 is used.");
        return 1e-4f;
    }

    /// <summary>Where a trigger's shape frame is now: its body's centre-of-mass frame, or its own transform.</summary>
    internal void UpdateTriggerPose()
    {
        if (owner?.body is { } body)
        {
            triggerPosition = body.Position;
            triggerOrientation = body.Orientation;
        }
        else
        {
            triggerPosition = JitterMath.ToJ(Transform.Position);
            triggerOrientation = JitterMath.ToJ(Transform.Rotation);
        }
    }

    /// <summary>Builds the shape placed by <paramref name="toFrame"/> (collider space to the body or static frame).</summary>
    internal ColliderShape? CreateShape(Matrix4x4 toFrame)
    {
        var primitive = CreatePrimitive();
        if (primitive is null)
        {
            return null;
        }

        var placed = Matrix4x4.CreateTranslation(centerValue) * toFrame;
        if (!JitterMath.IsFinite(placed.Translation) || MathF.Abs(placed.GetDeterminant()) < 1e-12f)
        {
            Engine.Log.Error($"Physics: the collider on '{Name}' has a degenerate scale; it is left out.");
            return null;
        }

        return new ColliderShape(this, primitive, JitterMath.ToJ(placed.Translation), JitterMath.LinearPart(placed));
    }
}
