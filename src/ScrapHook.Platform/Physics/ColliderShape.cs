using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ScrapHook.Platform.Physics;

/// <summary>A Jitter2 shape placed in its body's frame that knows the collider it stands for. It keeps the inverse
/// of its placement so rays are cast against the primitive itself (closed form for boxes and spheres), and a
/// <see cref="ShapeVolume"/> for the trigger pass.</summary>
internal sealed class ColliderShape : TransformedShape
{
    private JMatrix inverseLinear;
    private ShapeVolume volume;
    private ShapeVolume passVolume;
    private int passStamp;

    public ColliderShape(Collider owner, RigidBodyShape primitive, in JVector translation, in JMatrix linear)
        : base(primitive, translation, linear)
    {
        Owner = owner;
        Place(translation, linear);
    }

    public Collider Owner { get; }

    /// <summary>Gives the shape a new identity, as a newly made shape would get: Jitter2 orders contact pairs by
    /// shape id, so a shape put back into its body's compound must sort as if it were new.</summary>
    public void Renew() => ShapeIdOf(this) = Jitter2.World.RequestId();

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);

    /// <summary>The shape in its body's (or static) frame, for the closed-form overlap tests.</summary>
    public ref readonly ShapeVolume Volume => ref volume;

    /// <summary>The volume at its body's pose, worked out once per trigger pass: a shape amid several triggers is
    /// tested against each of them, and bodies do not move while a pass runs.</summary>
    public ref readonly ShapeVolume VolumeInPass(int stamp, in JVector position, in JQuaternion orientation)
    {
        // A shape only the general test knows (a hull) is never decided by its volume: nothing to place.
        if (volume.Kind == VolumeKind.Other)
        {
            return ref volume;
        }

        if (passStamp != stamp)
        {
            passStamp = stamp;
            passVolume = volume.InFrame(position, orientation);
        }

        return ref passVolume;
    }

    /// <summary>Moves and reshapes the primitive in its frame without replacing the shape, so the body keeps its
    /// contacts.</summary>
    public void Place(in JVector translation, in JMatrix linear)
    {
        Translation = translation;
        Transformation = linear;
        JMatrix.Inverse(linear, out inverseLinear);
        volume = ShapeVolume.Describe(OriginalShape, translation, linear);
        Owner.boundsDirty = true;
    }

    /// <summary>Moves the shape in its frame; its linear part, and so its inverse, stay.</summary>
    public void Shift(in JVector delta)
    {
        Translation += delta;
        volume = ShapeVolume.Describe(OriginalShape, Translation, Transformation);
        Owner.boundsDirty = true;
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // The hit parameter is the same on both sides of the affine map; the normal goes back by the inverse transpose.
        var o = JVector.Transform(origin - Translation, inverseLinear);
        var d = JVector.Transform(direction, inverseLinear);
        if (!OriginalShape.LocalRayCast(o, d, out var n, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }

        normal = JVector.TransposedTransform(n, inverseLinear);
        var length = normal.Length();
        normal = length > 1e-12f ? normal * (1f / length) : JVector.Zero;
        return true;
    }
}
