/*
 * Keeps one radius and turns it into a Jitter2 sphere, either newly created or resized in place,
 * passing it through Positive on both paths.
 */
using Jitter2.Collision.Shapes;

namespace ScrapHook.Platform.Physics;

public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set => SetShapeValue(ref radiusValue, value);
    }

    private protected override float InnerRadius() => InnerRadiusOf(radiusValue);

    private protected override bool TryResize(RigidBodyShape primitive)
    {
        // Any other kind of primitive is left untouched, and false reports that nothing was
        // resized.
        if (primitive is not SphereShape sphere)
        {
            return false;
        }

        sphere.Radius = Positive(radiusValue, "radius");
        return true;
    }

    private protected override RigidBodyShape CreatePrimitive() => new SphereShape(Positive(radiusValue, "radius"));
}
