/*
 * Describes a capsule by radius, total height and axis, and supplies the Jitter2 primitive for it
 * when the base class builds the shape. Radius and height changes resize the existing primitive,
 * while an axis change drops it. The stored settings stay as given; unusable values are replaced
 * only when the dimensions are worked out.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ScrapHook.Platform.Physics;

/// <summary>A capsule of total <see cref="height"/> (caps included) along the local axis <see cref="direction"/>
/// (0 = x, 1 = y, 2 = z).</summary>
public sealed class CapsuleCollider : Collider
{
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public float radius
    {
        get => radiusValue;
        set => SetShapeValue(ref radiusValue, value);
    }

    public float height
    {
        get => heightValue;
        set => SetShapeValue(ref heightValue, value);
    }

    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2)
            {
                Engine.Log.Error($"Physics: capsule direction {value} on '{Name}' refused; use 0 (x), 1 (y) or 2 (z).");
                return;
            }

            if (directionValue != value)
            {
                directionValue = value;
                // The axis is not part of the primitive's dimensions but of the turn applied when
                // it is placed, so the shape must be placed again.
                ShapeChanged();
            }
        }
    }

    private protected override float InnerRadius() => InnerRadiusOf(radiusValue);

    private protected override bool TryResize(RigidBodyShape primitive)
    {
        if (primitive is not CapsuleShape capsule)
        {
            return false;
        }

        var (r, length) = Dimensions();
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }

    private protected override RigidBodyShape CreatePrimitive()
    {
        var (r, length) = Dimensions();
        return new CapsuleShape(r, length);
    }

    private (float Radius, float Length) Dimensions()
    {
        var r = Positive(radiusValue, "radius");
        // Jitter2's length leaves out the caps: height 2 with radius 0.5 gives 1. A height below
        // twice the radius gives 0, a sphere, which then stands taller than the height asked for.
        return (r, float.IsFinite(heightValue) ? MathF.Max(0f, heightValue - (2f * r)) : 0f);
    }

    /// <summary>Jitter2's capsule runs along y; this turns it onto x or z.</summary>
    private protected override Matrix4x4 PrimitiveTurn() => directionValue switch
    {
        0 => Matrix4x4.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Matrix4x4.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Matrix4x4.Identity,
    };
}
