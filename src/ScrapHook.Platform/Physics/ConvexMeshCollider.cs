using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ScrapHook.Platform.Physics;

/// <summary>The convex hull of a point set (for example a mesh's vertices), in the object's local space.
/// With fewer than four points it falls back to a small box and logs it.</summary>
public sealed class ConvexMeshCollider : Collider
{
    private Vector3[] pointsValue = [];

    /// <summary>The hull's points; assigning a new array rebuilds the shape.</summary>
    public Vector3[] points
    {
        get => pointsValue;
        set
        {
            pointsValue = value ?? [];
            ShapeChanged();
        }
    }

    private protected override RigidBodyShape CreatePrimitive()
    {
        if (Engine.Physics.CachedHull(pointsValue) is { } cached)
        {
            return cached;
        }

        var usable = new List<Vector3>(pointsValue.Length);
        foreach (var p in pointsValue)
        {
            if (JitterMath.IsFinite(p))
            {
                usable.Add(p);
            }
        }

        if (usable.Count < 4 || HasNoVolume(usable))
        {
            Engine.Log.Error($"Physics: the convex mesh collider on '{Name}' has no volume ({usable.Count} points); a 0.1 box is used.");
            return new BoxShape(0.1f);
        }

        var hull = HullPrototypes.CopyOf(usable);
        Engine.Physics.CacheHull(pointsValue, hull);
        return hull;
    }

    private static bool HasNoVolume(List<Vector3> points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var extent = max - min;
        return extent.X < 1e-4f || extent.Y < 1e-4f || extent.Z < 1e-4f;
    }
}
