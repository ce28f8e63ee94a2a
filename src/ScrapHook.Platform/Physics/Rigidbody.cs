using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using ScrapHook.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ScrapHook.Platform.Physics;

/// <summary>
/// Puts its object under physics: the object and its children move as one body made of every collider below it (down
/// to the next rigid body). The body's pose is written to the transform after every physics step; moving the transform
/// from game code moves the body. Velocities are in world units per second, angular velocity in radians per second.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    // A copy of a live body gets a Jitter2 body of its own when it wakes, built from its own colliders.
    [NonCopied]
    internal JBody? body;
    [NonCopied]
    internal bool shapesDirty = true;

    // Filled again at every rebuild of the compound; a copy starts with its own room instead of a list the size of
    // the source's, which grew when the copy's first rebuild came in the middle of a fight.
    [NonCopied]
    internal readonly List<Collider> colliders = new(4);
    internal readonly List<WheelCollider> wheels = [];

    /// <summary>Wheels on the ground at the last physics step: they share the body's mass between them.</summary>
    internal int groundedWheels;

    private PhysicsWorld? world;
    private float massValue = 1f;
    private Vector3 customCenterOfMass;
    private bool hasCustomCenterOfMass;
    private Vector3 centerInFrame;
    private bool kinematic;
    private bool gravity = true;
    private RigidbodyConstraints frozen;
    private float linearDrag;
    private float angularDragValue = 0.05f;
    private Vector3 storedVelocity;
    private Vector3 storedAngularVelocity;
    private Vector3 lastOrigin;
    private Quaternion lastRotation = Quaternion.Identity;
    private Vector3 previousOrigin;
    private Quaternion previousRotation = Quaternion.Identity;

    /// <summary>Mass in kilograms (positive); the inertia follows the colliders' shapes.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Engine.Log.Error($"Physics: mass {value} on '{Name}' refused; a mass must be positive.");
                return;
            }

            massValue = value;
            if (body is not null)
            {
                ApplyMass();
            }
        }
    }

    public Vector3 velocity
    {
        get => body is null ? storedVelocity : JitterMath.ToV(body.Velocity);
        set
        {
            if (!Accept(value, nameof(velocity)) || kinematic)
            {
                return;
            }

            storedVelocity = value;
            if (body is not null)
            {
                body.Velocity = JitterMath.ToJ(value);
                WakeUp();
            }
        }
    }

    public Vector3 angularVelocity
    {
        get => body is null ? storedAngularVelocity : JitterMath.ToV(body.AngularVelocity);
        set
        {
            if (!Accept(value, nameof(angularVelocity)) || kinematic)
            {
                return;
            }

            storedAngularVelocity = value;
            if (body is not null)
            {
                body.AngularVelocity = JitterMath.ToJ(value);
                WakeUp();
            }
        }
    }

    /// <summary>Centre of mass in the object's local space. Computed from the solid colliders until set; set it
    /// low on a car so it does not tip over.</summary>
    public Vector3 centerOfMass
    {
        get
        {
            world?.ResolveAttachments();
            return hasCustomCenterOfMass ? customCenterOfMass : centerInFrame / SafeScale(Transform.LossyScale);
        }
        set
        {
            if (!Accept(value, nameof(centerOfMass)))
            {
                return;
            }

            customCenterOfMass = value;
            hasCustomCenterOfMass = true;
            Rebuild();
        }
    }

    public Vector3 worldCenterOfMass
    {
        get
        {
            world?.ResolveAttachments();
            return body is null ? Transform.Position : JitterMath.ToV(body.Position);
        }
    }

    /// <summary>A kinematic body is not moved by physics: it stays where its transform puts it (velocities are zero)
    /// and pushes dynamic bodies without being pushed.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value)
            {
                return;
            }

            kinematic = value;
            if (body is null)
            {
                return;
            }

            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }

            previousOrigin = lastOrigin;
            previousRotation = lastRotation;
            WakeUp();
        }
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (body is not null)
            {
                body.AffectedByGravity = value;
                WakeUp();
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints constraints
    {
        get => frozen;
        set
        {
            frozen = value;
            if (body is not null)
            {
                body.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float drag
    {
        get => linearDrag;
        set
        {
            linearDrag = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second (0.05 by default).</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    /// <summary>World position of the object as physics last placed it.</summary>
    public Vector3 position => body is null ? Transform.Position : Origin();

    public Quaternion rotation => body is null ? Transform.Rotation : Quaternion.Normalize(JitterMath.ToQ(body.Orientation));

    /// <summary>Applies a force, impulse, velocity change or acceleration through the centre of mass at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force, nameof(AddForce)))
        {
            return;
        }

        var impulse = JitterMath.ToJ(ToImpulse(force, mode));
        body!.ApplyImpulse(impulse, wakeup: true);
    }

    /// <summary>As <see cref="AddForce"/>, applied at a world point: off the centre of mass it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force, nameof(AddForceAtPosition)) || !Accept(worldPosition, nameof(AddForceAtPosition)))
        {
            return;
        }

        var impulse = JitterMath.ToJ(ToImpulse(force, mode));
        var at = JitterMath.ToJ(worldPosition);
        body!.ApplyImpulse(impulse, at, wakeup: true);
    }

    /// <summary>Applies a torque (world axes) with the same modes as <see cref="AddForce"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(torque, nameof(AddTorque)))
        {
            return;
        }

        var dt = world!.FixedDeltaTime;
        var t = JitterMath.ToJ(torque);
        var change = mode switch
        {
            ForceMode.VelocityChange => t,
            ForceMode.Acceleration => t * dt,
            ForceMode.Impulse => JVector.Transform(t, body!.Data.InverseInertiaWorld),
            _ => JVector.Transform(t * dt, body!.Data.InverseInertiaWorld),
        };
        body!.AngularVelocity += change;
        WakeUp();
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body is null)
        {
            return Vector3.Zero;
        }

        var r = worldPoint - JitterMath.ToV(body.Position);
        return JitterMath.ToV(body.Velocity) + Vector3.Cross(JitterMath.ToV(body.AngularVelocity), r);
    }

    public void Sleep() => body?.SetActivationState(false);

    public void WakeUp()
    {
        if (body is { IsActive: false, MotionType: not MotionType.Static })
        {
            body.SetActivationState(true);
        }
    }

    public bool IsSleeping() => body is null || !body.IsActive;

    protected internal override void OnEnable()
    {
        world = Engine.Physics;
        world.Register(this);
    }

    protected internal override void OnDisable() => world?.Unregister(this);

    internal bool IsDynamic => body is not null && !kinematic;

    /// <summary>Fresh body from the transform and the stored settings.</summary>
    internal void OnRegistered()
    {
        var b = body!;
        lastOrigin = previousOrigin = Transform.Position;
        lastRotation = previousRotation = Transform.Rotation;
        b.Position = JitterMath.ToJ(lastOrigin);
        b.Orientation = JitterMath.ToJ(lastRotation);
        b.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = gravity;
        b.AllowedMotion = ToMotionAxes(frozen);
        if (!kinematic)
        {
            b.Velocity = JitterMath.ToJ(storedVelocity);
            b.AngularVelocity = JitterMath.ToJ(storedAngularVelocity);
        }

        ApplyDamping();
        shapesDirty = true;
    }

    /// <summary>Adds the prepared collider shapes, places the centre of mass and sets mass and inertia.</summary>
    internal void ApplyCompound(Vector3 origin, Quaternion orientation, Dictionary<ulong, ColliderShape> shapesById)
    {
        var b = body!;
        var center = hasCustomCenterOfMass ? customCenterOfMass * Transform.LossyScale : SolidCentre();
        foreach (var c in colliders)
        {
            if (c.shape is null)
            {
                continue;
            }

            c.shape.Shift(-JitterMath.ToJ(center));
            if (!c.isTrigger)
            {
                b.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
                shapesById[c.shape.ShapeId] = c.shape;
            }
        }

        centerInFrame = center;
        ApplyMass();
        b.Position = JitterMath.ToJ(origin + Vector3.Transform(center, orientation));
        b.Orientation = JitterMath.ToJ(orientation);
        lastOrigin = previousOrigin = origin;
        lastRotation = previousRotation = orientation;
    }

    /// <summary>After colliders were placed again in the body: the centre of mass, mass and inertia follow them, the
    /// body stays where it is and keeps its velocity and contacts.</summary>
    internal void ApplyMovedShapes(Vector3 origin, Quaternion orientation)
    {
        var b = body!;
        var center = hasCustomCenterOfMass ? customCenterOfMass * Transform.LossyScale : SolidCentre();
        foreach (var c in colliders)
        {
            c.shape?.Shift(-JitterMath.ToJ(center));
        }

        centerInFrame = center;
        ApplyMass();
        b.Position = JitterMath.ToJ(origin + Vector3.Transform(center, orientation));
        WakeUp();
    }

    internal void ReadTransformIfMoved()
    {
        var origin = Transform.Position;
        var orientation = Transform.Rotation;
        if (JitterMath.SamePose(origin, orientation, lastOrigin, lastRotation))
        {
            previousOrigin = lastOrigin;
            previousRotation = lastRotation;
            return;
        }

        var b = body!;
        b.Position = JitterMath.ToJ(origin + Vector3.Transform(centerInFrame, orientation));
        b.Orientation = JitterMath.ToJ(orientation);
        lastOrigin = previousOrigin = origin;
        lastRotation = previousRotation = orientation;
    }

    /// <summary>Copies the stepped pose to the transform; a non-finite pose is refused and the body put back at its
    /// last finite pose, at rest.</summary>
    internal void WriteBackPose()
    {
        var b = body!;
        if (kinematic || !b.IsActive)
        {
            return;
        }

        var centre = JitterMath.ToV(b.Position);
        var orientation = JitterMath.ToQ(b.Orientation);
        if (!JitterMath.IsFinite(centre) || !JitterMath.IsFinite(orientation) || orientation.LengthSquared() < 1e-12f
            || !JitterMath.IsFinite(JitterMath.ToV(b.Velocity)) || !JitterMath.IsFinite(JitterMath.ToV(b.AngularVelocity)))
        {
            Engine.Log.Error($"Physics: '{Name}' got a non-finite pose or velocity; reset to its last finite pose.");
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.Position = JitterMath.ToJ(lastOrigin + Vector3.Transform(centerInFrame, lastRotation));
            b.Orientation = JitterMath.ToJ(lastRotation);
            previousOrigin = lastOrigin;
            previousRotation = lastRotation;
            return;
        }

        orientation = Quaternion.Normalize(orientation);
        var origin = centre - Vector3.Transform(centerInFrame, orientation);
        Transform.Position = origin;
        Transform.Rotation = orientation;
        lastOrigin = origin;
        lastRotation = orientation;
    }

    /// <summary>The blended frame between the last two physics poses and the inverse of the current one.</summary>
    internal bool TryGetRenderFrame(float alpha, out Matrix4x4 frame, out Matrix4x4 toBody)
    {
        if (kinematic || (previousOrigin == lastOrigin && previousRotation == lastRotation)
            || !JitterMath.SamePose(Transform.Position, Transform.Rotation, lastOrigin, lastRotation))
        {
            frame = toBody = Matrix4x4.Identity;
            return false;
        }

        var origin = Vector3.Lerp(previousOrigin, lastOrigin, alpha);
        var orientation = Quaternion.Slerp(previousRotation, lastRotation, alpha);
        frame = JitterMath.Frame(origin, orientation);
        toBody = JitterMath.InverseFrame(lastOrigin, lastRotation);
        return true;
    }

    /// <summary>The body frame (object origin, no scale) and the centre of mass in it, for wheels.</summary>
    internal void GetFrame(out Vector3 origin, out Quaternion orientation, out Vector3 centre)
    {
        var b = body!;
        orientation = JitterMath.ToQ(b.Orientation);
        centre = JitterMath.ToV(b.Position);
        origin = centre - Vector3.Transform(centerInFrame, orientation);
    }

    private Vector3 Origin()
    {
        GetFrame(out var origin, out _, out _);
        return origin;
    }

    private void Rebuild()
    {
        shapesDirty = true;
        world?.MarkAttachmentsDirty();
    }

    private Vector3 SolidCentre()
    {
        var weighted = Vector3.Zero;
        var total = 0f;
        foreach (var c in colliders)
        {
            if (c.isTrigger || c.shape is null)
            {
                continue;
            }

            c.shape.CalculateMassInertia(out _, out var com, out var m);
            if (m > 0f && float.IsFinite(m))
            {
                weighted += JitterMath.ToV(com) * m;
                total += m;
            }
        }

        return total > 0f ? weighted / total : Vector3.Zero;
    }

    private void ApplyMass()
    {
        var b = body!;
        try
        {
            b.SetMassInertia(massValue);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Engine.Log.Error($"Physics: the colliders of '{Name}' give no usable inertia ({e.Message}); a unit inertia is used.");
            var unit = JSymmetricMatrix.Identity;
            b.SetMassInertia(unit, massValue, false);
        }
    }

    private void ApplyDamping()
    {
        if (body is null)
        {
            return;
        }

        var dt = world?.FixedDeltaTime ?? 0.02f;
        body.Damping = (Math.Clamp(linearDrag * dt, 0f, 1f), Math.Clamp(angularDragValue * dt, 0f, 1f));
    }

    private Vector3 ToImpulse(Vector3 value, ForceMode mode)
    {
        var dt = world!.FixedDeltaTime;
        return mode switch
        {
            ForceMode.Impulse => value,
            ForceMode.VelocityChange => value * massValue,
            ForceMode.Acceleration => value * (massValue * dt),
            _ => value * dt,
        };
    }

    private bool CanPush(Vector3 value, string what)
    {
        if (!Accept(value, what) || !IsDynamic)
        {
            return false;
        }

        // A body made this frame gets its colliders (and so its inertia) before it is pushed.
        world?.ResolveAttachments();
        return true;
    }

    private bool Accept(Vector3 value, string what)
    {
        if (JitterMath.IsFinite(value))
        {
            return true;
        }

        Engine.Log.Error($"Physics: non-finite {what} on '{Name}' refused.");
        return false;
    }

    private static Vector3 SafeScale(Vector3 scale) => new(
        MathF.Abs(scale.X) > 1e-6f ? scale.X : 1f,
        MathF.Abs(scale.Y) > 1e-6f ? scale.Y : 1f,
        MathF.Abs(scale.Z) > 1e-6f ? scale.Z : 1f);

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
