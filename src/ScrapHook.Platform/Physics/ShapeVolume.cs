using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ScrapHook.Platform.Physics;

internal enum VolumeKind : byte
{
    /// <summary>Only Jitter2's general test knows this shape (hulls, skewed or unevenly scaled round shapes).</summary>
    Other,

    /// <summary>A segment swept by a radius; a sphere is a capsule of no length.</summary>
    Capsule,

    /// <summary>A box: centre, unit axes, half extents.</summary>
    Box,
}

/// <summary>
/// A collider's shape in a form the trigger pass can test in closed form, in its body's (or static) frame or, after
/// <see cref="InFrame"/>, in the world. Only shapes whose placement keeps them what they are get a kind: a box under
/// any scale along its own axes, spheres and capsules under an even scale.
/// </summary>
internal struct ShapeVolume
{
    private const float Tolerance = 1e-4f;

    public VolumeKind Kind;
    public JVector Centre;

    /// <summary>Capsule: from the centre to one end of its segment (zero for a sphere).</summary>
    public JVector HalfSegment;
    public float Radius;
    public JVector AxisX;
    public JVector AxisY;
    public JVector AxisZ;

    /// <summary>Box: half the edge lengths along <see cref="AxisX"/>, <see cref="AxisY"/>, <see cref="AxisZ"/>.</summary>
    public JVector Half;

    public static ShapeVolume Describe(RigidBodyShape primitive, in JVector translation, in JMatrix linear)
    {
        var x = linear.GetColumn(0);
        var y = linear.GetColumn(1);
        var z = linear.GetColumn(2);
        var sx = x.Length();
        var sy = y.Length();
        var sz = z.Length();
        if (!(sx > 1e-9f && sy > 1e-9f && sz > 1e-9f) || !float.IsFinite(sx + sy + sz)
            || !Perpendicular(x, y, sx, sy) || !Perpendicular(y, z, sy, sz) || !Perpendicular(x, z, sx, sz))
        {
            return default;
        }

        var even = MathF.Abs(sx - sy) <= Tolerance * sx && MathF.Abs(sx - sz) <= Tolerance * sx;
        switch (primitive)
        {
            case SphereShape sphere when even:
                return new ShapeVolume { Kind = VolumeKind.Capsule, Centre = translation, Radius = sphere.Radius * sx };
            case CapsuleShape capsule when even:
                return new ShapeVolume
                {
                    Kind = VolumeKind.Capsule,
                    Centre = translation,
                    HalfSegment = y * (capsule.Length * 0.5f),
                    Radius = capsule.Radius * sx,
                };
            case BoxShape box:
                var size = box.Size;
                return new ShapeVolume
                {
                    Kind = VolumeKind.Box,
                    Centre = translation,
                    AxisX = x * (1f / sx),
                    AxisY = y * (1f / sy),
                    AxisZ = z * (1f / sz),
                    Half = new JVector(size.X * 0.5f * sx, size.Y * 0.5f * sy, size.Z * 0.5f * sz),
                };
            default:
                return default;
        }
    }

    /// <summary>This volume carried by a frame at <paramref name="position"/> turned by <paramref name="orientation"/>.</summary>
    public readonly ShapeVolume InFrame(in JVector position, in JQuaternion orientation)
    {
        var placed = this;
        placed.Centre = position + JVector.Transform(Centre, orientation);
        if (Kind == VolumeKind.Capsule)
        {
            placed.HalfSegment = JVector.Transform(HalfSegment, orientation);
        }
        else if (Kind == VolumeKind.Box)
        {
            placed.AxisX = JVector.Transform(AxisX, orientation);
            placed.AxisY = JVector.Transform(AxisY, orientation);
            placed.AxisZ = JVector.Transform(AxisZ, orientation);
        }

        return placed;
    }

    /// <summary>The world box around a placed volume; false for <see cref="VolumeKind.Other"/>.</summary>
    public readonly bool TryGetBounds(out JBoundingBox bounds)
    {
        JVector reach;
        switch (Kind)
        {
            case VolumeKind.Capsule:
                reach = JVector.Abs(HalfSegment) + new JVector(Radius, Radius, Radius);
                break;
            case VolumeKind.Box:
                reach = (JVector.Abs(AxisX) * Half.X) + (JVector.Abs(AxisY) * Half.Y) + (JVector.Abs(AxisZ) * Half.Z);
                break;
            default:
                bounds = default;
                return false;
        }

        bounds = new JBoundingBox(Centre - reach, Centre + reach);
        return true;
    }

    private static bool Perpendicular(in JVector a, in JVector b, float la, float lb) =>
        MathF.Abs(JVector.Dot(a, b)) <= Tolerance * la * lb;
}
