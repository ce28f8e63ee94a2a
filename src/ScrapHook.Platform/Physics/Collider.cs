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
    // What the physics keeps for a live collider is its own: a copy, even of a live one, registers afresh and gets
    // its own id, shape and static body when it wakes. Only the settings (trigger, centre, the shape's sizes) are
    // copied.
    [NonCopied]
    internal bool registered;
    [NonCopied]
    internal int physicsId;
    [NonCopied]
    internal bool shapeDirty = true;
    [NonCopied]
    internal Rigidbody? owner;
    [NonCopied]
    internal ColliderShape? shape;

    [NonCopied]
    internal JBody? staticBody;
    [NonCopied]
    internal Vector3 staticPosition;
    [NonCopied]
    internal Quaternion staticRotation;
    [NonCopied]
    internal Transform? cachedParent;
    [NonCopied]
    internal JVector triggerPosition;
    [NonCopied]
    internal JQuaternion triggerOrientation = JQuaternion.Identity;
    [NonCopied]
    internal JVector boundsCentre;
    [NonCopied]
    internal float boundsRadius = float.PositiveInfinity;

    /// <summary>The shape was placed since its bounds were found; only the trigger pass reads them, so only it
    /// finds them again.</summary>
    [NonCopied]
    internal bool boundsDirty = true;
    [NonCopied]
    internal float innerRadius;
    [NonCopied]
    internal ShapeVolume triggerVolume;

    [NonCopied]
    private PhysicsWorld? world;

    // The primitive and its placed wrapper outlive rebuilds of the body's compound (a part ripped off or put back
    // rebuilds it), so those rebuilds make no new shapes; a change of size or centre makes the primitive again.
    [NonCopied]
    private RigidBodyShape? primitive;

    [NonCopied]
    private bool primitiveResized;

    // A shape made ahead by PrepareShape for the body after the present one: a rebuild that cannot take the
    // collider's own shape back (its old body still holds it) takes this one instead of making one. A copy of the
    // collider makes its own.
    [NonCopied]
    private ColliderShape? preparedShape;

    [NonCopied]
    private Matrix4x4 placedChain;
    [NonCopied]
    private Vector3 placedScale;

    // When the placement was last read and found as stored, and from which frame: see PlacementMoved.
    [NonCopied]
    private bool placementSeen;

    [NonCopied]
    private long placementSeenAt;

    [NonCopied]
    private Transform? placementFrame;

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

    /// <summary>Radius of a sphere at the centre that lies inside the primitive (0 when not known): pairs whose inner
    /// spheres meet overlap for sure, without the exact test.</summary>
    private protected virtual float InnerRadius() => 0f;

    /// <summary>A turn applied to the primitive before its centre and the object's placement.</summary>
    private protected virtual Matrix4x4 PrimitiveTurn() => Matrix4x4.Identity;

    /// <summary>Gives the existing primitive the collider's current sizes; false when it cannot, and a new one is made.</summary>
    private protected virtual bool TryResize(RigidBodyShape primitive) => false;

    /// <summary>Stores a size setting and marks the shape for rebuilding when the value really changed.</summary>
    private protected void SetShapeValue(ref float field, float value)
    {
        if (field != value)
        {
            field = value;
            ShapeResized();
        }
    }

    /// <summary>Only the sizes changed: the rebuild resizes the primitive it has rather than making another (a box
    /// stretched every frame, a range that grows), so it allocates nothing.</summary>
    private protected void ShapeResized()
    {
        primitiveResized = true;
        shapeDirty = true;
        world?.MarkAttachmentsDirty();
    }

    /// <summary>A radius as the inner-sphere bound of a shape uses it: never negative, zero when not finite.</summary>
    private protected static float InnerRadiusOf(float radius) => float.IsFinite(radius) ? MathF.Max(0f, radius) : 0f;

    private protected void ShapeChanged()
    {
        primitive = null;
        primitiveResized = false;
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

    /// <summary>A sphere around the shape in its frame, so most far pairs are dropped before the exact test. Its
    /// radius is the farthest support point over 26 directions, with a margin for the directions in between.</summary>
    internal void ComputeBounds()
    {
        if (shape is null)
        {
            return;
        }

        shape.GetCenter(out var centre);
        var farthest = 0f;
        for (var x = -1; x <= 1; x++)
        {
            for (var y = -1; y <= 1; y++)
            {
                for (var z = -1; z <= 1; z++)
                {
                    if (x == 0 && y == 0 && z == 0)
                    {
                        continue;
                    }

                    var direction = new JVector(x, y, z);
                    shape.SupportMap(direction, out var support);
                    farthest = MathF.Max(farthest, (support - centre).Length());
                }
            }
        }

        boundsDirty = false;
        boundsCentre = centre;
        boundsRadius = float.IsFinite(farthest) ? (farthest * 1.15f) + 1e-3f : float.PositiveInfinity;
    }

    internal JVector BoundsCentreWorld() => triggerPosition + JVector.Transform(boundsCentre, triggerOrientation);

    /// <summary>Builds the shape placed by <paramref name="toFrame"/> (collider space to the body or static frame).</summary>
    internal ColliderShape? CreateShape(Matrix4x4 toFrame)
    {
        StorePlacement();
        if (primitive is not null && primitiveResized && !TryResize(primitive))
        {
            primitive = null;
        }

        primitiveResized = false;
        primitive ??= CreatePrimitive();
        if (primitive is null || !TryPlace(toFrame, logUnusable: true, out var translation, out var linear))
        {
            return null;
        }

        // A compound rebuilt around this collider (another part ripped off or put back) takes its shape back in.
        if (shape is { } kept && kept.OriginalShape == primitive && kept.RigidBody is null)
        {
            kept.Renew();
            kept.Place(translation, linear);
            return kept;
        }

        if (preparedShape is { } prepared && prepared.OriginalShape == primitive)
        {
            preparedShape = null;
            prepared.Renew();
            prepared.Place(translation, linear);
            return prepared;
        }

        return new ColliderShape(this, primitive, translation, linear);
    }

    /// <summary>Makes the collider's shapes now, so joining a body later makes none (the body places a shape then,
    /// with a new shape id, as a new shape would get): a shape for the body it joins first (a collider switched off
    /// or not yet in play gets it when it joins), and one for the body it joins after that (a wreck piece flung off
    /// its car with a body of its own, or a part kept aside, put back on its car and then flung off).</summary>
    public void PrepareShape()
    {
        primitive ??= CreatePrimitive();
        if (primitive is null)
        {
            return;
        }

        shape ??= new ColliderShape(this, primitive, JVector.Zero, JMatrix.Identity);
        preparedShape ??= new ColliderShape(this, primitive, JVector.Zero, JMatrix.Identity);
    }

    /// <summary>Places the existing shape again by <paramref name="toFrame"/>, keeping it (and its body's contacts).
    /// A collider scaled down to nothing (a part shrinking away) keeps its last shape, quietly. False when the collider
    /// has no shape yet but can have one now: its body must build it.</summary>
    internal bool TryPlaceShape(Matrix4x4 toFrame)
    {
        StorePlacement();
        if (!TryPlace(toFrame, logUnusable: false, out var translation, out var linear))
        {
            return true;
        }

        if (shape is null)
        {
            return false;
        }

        shape.Place(translation, linear);
        return true;
    }

    /// <summary>Whether the collider was moved, turned or scaled inside its body (or a static one scaled) since its
    /// shape was placed.</summary>
    internal bool PlacementMoved()
    {
        if (placementSeen && NothingChangedSince(placementSeenAt))
        {
            return false;
        }

        ReadPlacement(out var chain, out var scale);
        if (chain != placedChain || scale != placedScale)
        {
            return true;
        }

        NotePlacementSeen();
        return false;
    }

    private void StorePlacement()
    {
        ReadPlacement(out placedChain, out placedScale);
        NotePlacementSeen();
    }

    private void NotePlacementSeen()
    {
        placementSeen = true;
        placementSeenAt = Engine.TransformStamp;
        placementFrame = owner?.Transform;
    }

    // True when no transform that ReadPlacement reads has changed since the stamp (and the frame is the same): the
    // placement is then what it was, without multiplying the chain again. Every collider asks this every step.
    private bool NothingChangedSince(long stamp)
    {
        var frame = owner?.Transform;
        if (frame != placementFrame)
        {
            return false;
        }

        // Below the body's frame every local pose counts; from the frame up (the whole chain for a static collider)
        // only scales do.
        var t = Transform;
        for (; t is not null && t != frame; t = t.Parent)
        {
            if ((frame is null ? t.ScaleStamp : t.PoseStamp) > stamp)
            {
                return false;
            }
        }

        for (; t is not null; t = t.Parent)
        {
            if (t.ScaleStamp > stamp)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>What the shape's placement is made of, apart from its body's pose: the local poses from the collider up
    /// to its body, and the scale of the frame above them (for a static collider, its own world scale).</summary>
    private void ReadPlacement(out Matrix4x4 chain, out Vector3 scale)
    {
        chain = Matrix4x4.Identity;
        var frame = owner?.Transform;
        if (frame is null)
        {
            scale = Transform.LossyScale;
            return;
        }

        for (var t = Transform; t is not null && t != frame; t = t.Parent)
        {
            chain *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                * Matrix4x4.CreateTranslation(t.LocalPosition);
        }

        scale = frame.LossyScale;
    }

    private bool TryPlace(Matrix4x4 toFrame, bool logUnusable, out JVector translation, out JMatrix linear)
    {
        var placed = PrimitiveTurn() * Matrix4x4.CreateTranslation(centerValue) * toFrame;
        if (!JitterMath.IsFinite(placed.Translation) || MathF.Abs(placed.GetDeterminant()) < 1e-12f)
        {
            if (logUnusable)
            {
                Engine.Log.Error($"Physics: the collider on '{Name}' has a degenerate scale; it is left out.");
            }

            translation = default;
            linear = default;
            return false;
        }

        var smallestScale = MathF.Min(
            new Vector3(placed.M11, placed.M12, placed.M13).Length(),
            MathF.Min(new Vector3(placed.M21, placed.M22, placed.M23).Length(), new Vector3(placed.M31, placed.M32, placed.M33).Length()));
        innerRadius = InnerRadius() * smallestScale;
        translation = JitterMath.ToJ(placed.Translation);
        linear = JitterMath.LinearPart(placed);
        return true;
    }
}
