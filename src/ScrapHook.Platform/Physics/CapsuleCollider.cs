using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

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
        set
        {
            if (radiusValue != value)
            {
                radiusValue = value;
                ShapeChanged();
            }
        }
    }

    public float height
    {
        get => heightValue;
        set
        {
            if (heightValue != value)
            {
                heightValue = value;
                ShapeChanged();
            }
        }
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
                ShapeChanged();
            }
        }
    }

    private protected override float InnerRadius() => float.IsFinite(MathF.Max(0f, radiusValue)) ? MathF.Max(0f, radiusValue) : 0f;

    private protected override RigidBodyShape CreatePrimitive()
    {
        var r = Positive(radiusValue, "radius");
        var length = float.IsFinite(heightValue) ? MathF.Max(0f, heightValue - (2f * r)) : 0f;
        var capsule = new CapsuleShape(r, length);
        if (directionValue == 1)
        {
            return capsule;
        }

        // Jitter2's capsule runs along y; turn it onto x or z.
        var turn = directionValue == 0
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        return new TransformedShape(capsule, JVector.Zero, JitterMath.LinearPart(Matrix4x4.CreateFromQuaternion(turn)));
    }
}
