using System.Numerics;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// The six planes of a camera's view volume, taken from its world-to-clip matrix (row vectors, clip depth -1..1;
/// a 0..1 depth matrix gives a slightly deeper near plane, which only keeps more). Renderers use it to skip meshes
/// whose bounding sphere lies wholly outside.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    public Frustum(in Matrix4x4 worldToClip)
    {
        var m = worldToClip;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalise(w + x);
        _right = Normalise(w - x);
        _bottom = Normalise(w + y);
        _top = Normalise(w - y);
        _near = Normalise(w + z);
        _far = Normalise(w - z);
    }

    /// <summary>False only when the sphere is entirely outside one of the planes.</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1);
        return Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius
            && Vector4.Dot(_bottom, p) >= -radius && Vector4.Dot(_top, p) >= -radius
            && Vector4.Dot(_near, p) >= -radius && Vector4.Dot(_far, p) >= -radius;
    }

    /// <summary>Tests a mesh's local bounds placed by <paramref name="localToWorld"/>, through their enclosing sphere.</summary>
    public bool Intersects(in Bounds localBounds, in Matrix4x4 localToWorld)
    {
        var centre = Vector3.Transform(localBounds.Center, localToWorld);
        var scale = MathF.Sqrt(MathF.Max(
            new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).LengthSquared(),
            MathF.Max(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).LengthSquared(),
                new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).LengthSquared())));
        return Intersects(centre, localBounds.Extents.Length() * scale);
    }

    private static Vector4 Normalise(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        // A degenerate matrix gives a plane that rejects nothing rather than NaNs that reject everything.
        return length > 1e-12f && float.IsFinite(length) ? plane / length : new Vector4(0, 0, 0, float.MaxValue);
    }
}
