/*
 * Holds a box's edge lengths exactly as set and turns them into a Jitter2 box only when the base
 * class builds the shape. A new size just marks the shape; the next build resizes the existing
 * box, or creates one if there is none.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ScrapHook.Platform.Physics;

/// <summary>A box of full edge lengths <see cref="size"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 sizeValue = Vector3.One;

    public Vector3 size
    {
        get => sizeValue;
        set
        {
            if (sizeValue != value)
            {
                sizeValue = value;
                ShapeResized();
            }
        }
    }

    /// <summary>
    /// Half the shortest edge, so size (2, 1, 4) gives 0.5; negative or non-finite results become
    /// 0.
    /// </summary>
    private protected override float InnerRadius() => float.IsFinite(MathF.Max(0f, MathF.Min(sizeValue.X, MathF.Min(sizeValue.Y, sizeValue.Z)) / 2f)) ? MathF.Max(0f, MathF.Min(sizeValue.X, MathF.Min(sizeValue.Y, sizeValue.Z)) / 2f) : 0f;

    private protected override bool TryResize(RigidBodyShape primitive)
    {
        if (primitive is not BoxShape box)
        {
            return false;
        }

        box.Size = new JVector(Positive(sizeValue.X, "size.x"), Positive(sizeValue.Y, "size.y"), Positive(sizeValue.Z, "size.z"));
        return true;
    }

    private protected override RigidBodyShape CreatePrimitive() =>
        new BoxShape(Positive(sizeValue.X, "size.x"), Positive(sizeValue.Y, "size.y"), Positive(sizeValue.Z, "size.z"));
}
