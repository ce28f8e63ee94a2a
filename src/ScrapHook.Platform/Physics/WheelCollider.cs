using System.Numerics;
using Jitter2.LinearMath;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Physics;

/// <summary>
/// A wheel of the nearest rigid body above it, simulated as a ray-cast suspension: a ray from the wheel's centre
/// (its transform plus <see cref="center"/>) down its up axis finds the ground; the spring and damper push the body up
/// there, and the tyre pushes it along the ground with grip taken from the friction curves, shared with the other wheels
/// on the ground. Torques in newton metres, steer angle in degrees (positive turns right), lengths in world units.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    /// <summary>Most speed, in m/s per substep, the push back of a wheel may give the ground body at the wheel's
    /// point. A body far lighter than the car (a piece of wreck under a tyre) lies pinned between the tyre and what
    /// holds it: the car's full load on it would fling it through the floor and on to a non-finite pose.</summary>
    public const float MaxGroundSpeedChange = 1f;

    public float radius = 0.5f;

    /// <summary>Travel of the suspension: the wheel hangs this far below its centre when fully extended.</summary>
    public float suspensionDistance = 0.3f;

    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;

    /// <summary>Mass of the wheel in kilograms: how quickly torque spins it up when it is off the ground.</summary>
    public float mass = 20f;

    public float motorTorque;
    public float brakeTorque;
    public float steerAngle;

    /// <summary>Centre of the wheel in the object's local space.</summary>
    public Vector3 center;

    internal Rigidbody? owner;
    internal Transform? cachedParent;
    internal Vector3 probeMount;
    internal Vector3 probeUp;
    internal float probeLength;
    internal int probeMask;

    private const float RollingResistance = 0.015f;

    private PhysicsWorld? world;
    private Vector3 mountInBody;
    private Quaternion rotationInBody = Quaternion.Identity;
    private float spin;
    private float spinAngle;
    private float extension;
    private WheelHit hit;
    private Vector3 probePoint;
    private Vector3 probeCentre;
    private Quaternion probeOrientation;
    private Quaternion probeFrame;
    private Vector3 stepUp;
    private Vector3 stepHeading;
    private Vector3 mountFromCentre;
    private Vector3 pendingImpulse;
    private Vector3 pendingPoint;
    private Rigidbody? pendingGround;
    private bool hasPending;
    private bool warned;

    /// <summary>Wheel spin in revolutions per minute.</summary>
    public float rpm => spin * (60f / (2f * MathF.PI));

    /// <summary>Whether the wheel touched the ground in the last physics step.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>The body the wheel belongs to, or null while it has none.</summary>
    public Rigidbody? attachedRigidbody => owner;

    /// <summary>Where the visible wheel goes: at the end of its suspension travel, turned by the steer angle and its spin.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        Quaternion frame;
        Vector3 mount;
        if (owner?.body is not null)
        {
            owner.GetFrame(out var origin, out var orientation, out _);
            mount = origin + Vector3.Transform(mountInBody, orientation);
            frame = orientation * rotationInBody;
        }
        else
        {
            mount = Transform.TransformPoint(center);
            frame = Transform.Rotation;
        }

        var up = Vector3.Transform(Vector3.UnitY, frame);
        pos = mount - (up * (owner is null ? Travel() : extension));
        quat = frame * SteerRotation() * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    /// <summary>The contact of the last physics step; false (and an empty hit) while the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = isGrounded ? hit : default;
        return isGrounded;
    }

    protected internal override void OnEnable()
    {
        world = Engine.Physics;
        world.Register(this);
        extension = Travel();
    }

    protected internal override void OnDisable()
    {
        world?.Unregister(this);
        isGrounded = false;
    }

    /// <summary>Notes where the wheel sits in its body's frame.</summary>
    internal void OnAttached()
    {
        if (owner is null)
        {
            isGrounded = false;
            return;
        }

        var toBody = JitterMath.InverseFrame(owner.Transform.Position, owner.Transform.Rotation);
        mountInBody = Vector3.Transform(center, Transform.LocalToWorld * toBody);
        rotationInBody = Quaternion.Normalize(Quaternion.Conjugate(owner.Transform.Rotation) * Transform.Rotation);
    }

    /// <summary>First pass of a step: the ray down from the mount (<see cref="probeMount"/>, against
    /// <see cref="probeUp"/>, <see cref="probeLength"/> long) that finds the ground, cast by the world together with the
    /// other wheels of the body. False when the wheel does not look for the ground this step.</summary>
    internal bool BeginProbe()
    {
        isGrounded = false;
        if (owner is not { IsDynamic: true } body || !Enabled)
        {
            return false;
        }

        if (body.IsSleeping())
        {
            if (motorTorque == 0f)
            {
                // A resting car keeps its last contact until something wakes it.
                isGrounded = hit.collider is not null && hit.collider.registered;
                return false;
            }

            body.WakeUp();
        }

        body.GetFrame(out var bodyOrigin, out probeOrientation, out probeCentre);
        probeMount = bodyOrigin + Vector3.Transform(mountInBody, probeOrientation);
        probeFrame = probeOrientation * rotationInBody;
        probeUp = Vector3.Transform(Vector3.UnitY, probeFrame);
        probeLength = Travel() + Radius();
        probeMask = world!.LayerMaskFor(SceneObject.Layer);
        return true;
    }

    /// <summary>Takes the ground the probe ray found (null when it found none) and counts the wheel on its body.</summary>
    internal void EndProbe(ColliderShape? ground, Vector3 normal, float distance)
    {
        if (ground is null)
        {
            hit = default;
            extension = Travel();
            return;
        }

        isGrounded = true;
        probePoint = probeMount - (probeUp * distance);
        hit.point = probePoint;
        hit.normal = normal;
        hit.collider = ground.Owner;
        owner!.groundedWheels++;

        // The frame turns little within a step: the substeps reuse these.
        stepUp = probeUp;
        stepHeading = Vector3.Transform(Vector3.UnitZ, probeFrame * SteerRotation());
        mountFromCentre = Vector3.Transform(probeMount - probeCentre, Quaternion.Conjugate(probeOrientation));
    }

    /// <summary>Each substep: suspension and tyre forces on the body as impulses over <paramref name="dt"/>.</summary>
    internal void Simulate(float dt)
    {
        if (owner is not { IsDynamic: true } body || !Enabled || body.IsSleeping())
        {
            return;
        }

        var r = Radius();
        if (!isGrounded)
        {
            SpinFree(dt, MathF.Max(0.01f, 0.5f * MathF.Max(mass, 0.1f) * r * r));
            return;
        }

        // The ground found at the start of the step is taken as a plane, so each substep sees the body's new height.
        var jbody = body.body!;
        var travel = Travel();
        var orientation = jbody.Orientation;
        var mount = JitterMath.ToV(jbody.Position + JVector.Transform(JitterMath.ToJ(mountFromCentre), orientation));
        var up = stepUp;
        var normal = hit.normal;
        var facing = Vector3.Dot(up, normal);
        var distance = facing > 0.1f ? Vector3.Dot(mount - probePoint, normal) / facing : float.PositiveInfinity;
        if (!(distance <= travel + r))
        {
            SpinFree(dt, MathF.Max(0.01f, 0.5f * MathF.Max(mass, 0.1f) * r * r));
            return;
        }

        var point = mount - (up * distance);
        hit.point = point;
        extension = Math.Clamp(distance - r, 0f, travel);
        var compression = travel - extension;

        var groundBody = hit.collider?.owner is { IsDynamic: true } g ? g : null;
        var v = body.GetPointVelocity(point) - (groundBody?.GetPointVelocity(point) ?? Vector3.Zero);

        var spring = suspensionSpring;
        var load = (spring.spring * (compression - (Math.Clamp(spring.targetPosition, 0f, 1f) * travel)))
            - (spring.damper * Vector3.Dot(v, up));
        load = float.IsFinite(load) ? MathF.Max(0f, load) : 0f;

        var heading = stepHeading;
        var forward = heading - (normal * Vector3.Dot(heading, normal));
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : heading;
        var side = Vector3.Normalize(Vector3.Cross(normal, forward));
        var vLong = Vector3.Dot(v, forward);
        var vLat = Vector3.Dot(v, side);

        var share = Math.Max(1, body.groundedWheels);
        var massLong = EffectiveMass(jbody, point, forward) / share;
        var massLat = EffectiveMass(jbody, point, side) / share;

        // What it would take to stop the tyre sliding sideways, and to roll at the wheel's speed, in this step.
        var sideForce = -vLat * massLat / dt;
        var drive = motorTorque / r;
        var stop = -vLong * massLong / dt;
        var brakeLimit = MathF.Abs(brakeTorque) / r;
        var brake = Math.Clamp(stop - drive, -brakeLimit, brakeLimit);
        var rollLimit = RollingResistance * load;
        var roll = Math.Clamp(stop - drive - brake, -rollLimit, rollLimit);
        var forwardForce = drive + brake + roll;

        var planarSpeed = MathF.Sqrt((vLong * vLong) + (vLat * vLat));
        var sideSlip = vLat / MathF.Max(planarSpeed, 1f);
        var gripLong = forwardFriction.Grip(hit.forwardSlip) * load;
        var gripLat = sidewaysFriction.Grip(sideSlip) * load;

        var demandLong = forwardForce;
        var ratioLong = gripLong > 0f ? forwardForce / gripLong : (forwardForce == 0f ? 0f : float.PositiveInfinity);
        var ratioLat = gripLat > 0f ? sideForce / gripLat : (sideForce == 0f ? 0f : float.PositiveInfinity);
        var ellipse = (ratioLong * ratioLong) + (ratioLat * ratioLat);
        if (ellipse > 1f)
        {
            var scale = float.IsFinite(ellipse) ? 1f / MathF.Sqrt(ellipse) : 0f;
            forwardForce *= scale;
            sideForce *= scale;
        }

        hit.forwardSlip = ForwardSlip(demandLong, gripLong, drive, brake, vLong, load, massLong, dt, r);
        hit.sidewaysSlip = sideSlip;
        hit.force = load;
        hit.forwardDir = forward;
        hit.sidewaysDir = side;

        var impulse = ((forward * forwardForce) + (side * sideForce) + (up * load)) * dt;
        if (JitterMath.IsFinite(impulse))
        {
            pendingImpulse = impulse;
            pendingPoint = point;
            pendingGround = groundBody;
            hasPending = true;
        }

        spinAngle = WrapAngle(spinAngle + (spin * dt));
    }

    /// <summary>Applies what <see cref="Simulate"/> worked out. All wheels of a substep are worked out from the same
    /// velocities before any applies, so the order of the wheels does not matter.</summary>
    internal void ApplyPending()
    {
        if (!hasPending)
        {
            return;
        }

        hasPending = false;
        if (owner?.body is not { } jbody)
        {
            return;
        }

        var j = JitterMath.ToJ(pendingImpulse);
        var at = JitterMath.ToJ(pendingPoint);
        jbody.ApplyImpulse(j, at, wakeup: false);
        if (pendingGround?.body is { } other && pendingImpulse.LengthSquared() > 0f)
        {
            var size = pendingImpulse.Length();
            var limit = EffectiveMass(other, pendingPoint, pendingImpulse / size) * MaxGroundSpeedChange;
            var back = -j * (size > limit ? limit / size : 1f);
            other.ApplyImpulse(back, at, wakeup: true);
        }
    }

    /// <summary>Rolling tyres slip little (in proportion to the force); past the grip a braked wheel locks and a driven
    /// one spins, and the wheel's spin follows.</summary>
    private float ForwardSlip(float demand, float grip, float drive, float brake, float vLong, float load, float massLong,
        float dt, float r)
    {
        var peak = MathF.Max(1e-3f, forwardFriction.extremumValue * forwardFriction.stiffness * load);
        var speed = MathF.Max(MathF.Abs(vLong), 1f);
        float slip;
        if (MathF.Abs(demand) <= grip)
        {
            slip = Math.Clamp(forwardFriction.extremumSlip * demand / peak, -forwardFriction.extremumSlip, forwardFriction.extremumSlip);
            spin = (vLong + (demand * dt / MathF.Max(massLong, 1e-3f))) / r;
            return slip;
        }

        if (MathF.Abs(brake) > MathF.Abs(drive) && MathF.Sign(brake) != MathF.Sign(drive))
        {
            spin = 0f;
            return -vLong / speed;
        }

        slip = MathF.Sign(demand) * forwardFriction.extremumSlip * MathF.Abs(demand) / peak;
        spin = (vLong + (slip * speed)) / r;
        return slip;
    }

    private void SpinFree(float dt, float inertia)
    {
        spin += motorTorque / inertia * dt;
        var braking = MathF.Abs(brakeTorque) / inertia * dt;
        spin = MathF.Abs(spin) <= braking ? 0f : spin - (MathF.Sign(spin) * braking);
        spinAngle = WrapAngle(spinAngle + (spin * dt));
        extension = Travel();
    }

    private static float EffectiveMass(Jitter2.Dynamics.RigidBody body, Vector3 point, Vector3 direction)
    {
        var r = JitterMath.ToJ(point) - body.Position;
        var d = JitterMath.ToJ(direction);
        var rn = JVector.Cross(r, d);
        var inverse = (1f / body.Mass) + JVector.Dot(rn, JVector.Transform(rn, body.Data.InverseInertiaWorld));
        return inverse > 1e-9f ? 1f / inverse : body.Mass;
    }

    private Quaternion SteerRotation() =>
        float.IsFinite(steerAngle) ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f)) : Quaternion.Identity;

    private static float WrapAngle(float angle) =>
        float.IsFinite(angle) ? angle % (2f * MathF.PI) : 0f;

    private float Radius() => float.IsFinite(radius) && radius > 1e-3f ? radius : Fallback(0.5f, nameof(radius));

    private float Travel() =>
        float.IsFinite(suspensionDistance) && suspensionDistance >= 0f ? suspensionDistance : Fallback(0.3f, nameof(suspensionDistance));

    /// <summary>The value used for an unusable length, with one log line per wheel.</summary>
    private float Fallback(float fallback, string what)
    {
        if (!warned)
        {
            warned = true;
            Engine.Log.Error($"Physics: wheel '{Name}' has an unusable {what}; {fallback} is used.");
        }

        return fallback;
    }
}
