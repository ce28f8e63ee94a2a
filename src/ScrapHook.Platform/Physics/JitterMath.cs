using System.Numerics;
using Jitter2.LinearMath;

namespace ScrapHook.Platform.Physics;

/// <summary>Conversions between System.Numerics (row vectors, p * M) and Jitter2 (column vectors, M * p).</summary>
internal static class JitterMath
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The linear (rotation and scale) part of a System.Numerics matrix as a Jitter matrix.</summary>
    public static JMatrix LinearPart(in Matrix4x4 m) => new(
        m.M11, m.M21, m.M31,
        m.M12, m.M22, m.M32,
        m.M13, m.M23, m.M33);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>The unscaled frame (rotation then translation) of a pose.</summary>
    public static Matrix4x4 Frame(Vector3 position, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.Translation = position;
        return m;
    }

    public static Matrix4x4 InverseFrame(Vector3 position, Quaternion rotation)
    {
        var inv = Quaternion.Conjugate(rotation);
        var m = Matrix4x4.CreateFromQuaternion(inv);
        m.Translation = -Vector3.Transform(position, inv);
        return m;
    }

    public static bool SamePose(Vector3 a, Quaternion qa, Vector3 b, Quaternion qb) =>
        Vector3.DistanceSquared(a, b) < 1e-10f && MathF.Abs(Quaternion.Dot(qa, qb)) > 1f - 1e-7f;
}
