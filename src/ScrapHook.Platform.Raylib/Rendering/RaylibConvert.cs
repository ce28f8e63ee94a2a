using System.Numerics;
using ScrapHook.Platform.Mathematics;
using RaylibColor = Raylib_cs.Color;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// The one place where engine maths meets Raylib's. System.Numerics matrices act on row vectors (translation in
/// M41..M43); Raylib's act on column vectors, so every matrix handed over is transposed here. The engine's world is
/// left-handed (z forward) and OpenGL's view space right-handed (looking down -z): the view matrix mirrors z, which
/// also turns the front faces of outward-wound meshes clockwise on screen, hence the flipped face culling in 3D.
/// </summary>
internal static class RaylibConvert
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Matrix4x4 ToRaylib(in Matrix4x4 numerics) => Matrix4x4.Transpose(numerics);

    /// <summary>World to OpenGL eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var worldToCamera);
        return worldToCamera * MirrorZ;
    }

    /// <summary>The engine's projection (camera space with z forward) for the mirrored OpenGL eye space.</summary>
    public static Matrix4x4 FromEngineProjection(in Matrix4x4 projection) => MirrorZ * projection;

    /// <summary>OpenGL perspective projection (clip z in -1..1), row-vector form.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathX.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>OpenGL orthographic projection showing 2 x halfHeight world units vertically.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        var halfWidth = halfHeight * aspect;
        return new Matrix4x4(
            1 / halfWidth, 0, 0, 0,
            0, 1 / halfHeight, 0, 0,
            0, 0, -2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    public static RaylibColor ToRaylib(Color c)
    {
        return new RaylibColor(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));
    }

    public static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    public static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    private static byte Channel(float value) => (byte)(Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f) * 255f + 0.5f);
}
