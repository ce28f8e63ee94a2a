using Jitter2.Collision.Shapes;

namespace ScrapHook.Platform.Physics;

public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;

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

    private protected override float InnerRadius() => float.IsFinite(MathF.Max(0f, radiusValue)) ? MathF.Max(0f, radiusValue) : 0f;

    private protected override RigidBodyShape CreatePrimitive() => new SphereShape(Positive(radiusValue, "radius"));
}
