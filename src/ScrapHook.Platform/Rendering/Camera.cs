using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// A view into the world through the object's transform: it looks along its forward (+z) axis with +x to the right
/// of the picture. Cameras draw in order of <see cref="Depth"/>; the lowest clears the screen to its background.
/// Screen points are pixels from the bottom left, y up; the z of a screen point is the distance along the view.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public float Depth { get; set; }
    public Color BackgroundColor { get; set; } = new(0.53f, 0.75f, 0.92f);

    /// <summary>False leaves what earlier cameras drew (only the depth buffer is cleared).</summary>
    public bool ClearColor { get; set; } = true;

    /// <summary>
    /// While image effects are on, the picture they work on is this fraction (0.1..1) of the window's or target's
    /// size, and it is scaled up when shown: a blurred picture loses nothing at half size and costs a quarter.
    /// </summary>
    public float ImageEffectScale { get; set; } = 1f;

    private Matrix4x4? projectionOverride;

    /// <summary>Draws into this render texture instead of the window (before the cameras that draw to the window).</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Width over height of the picture; follows the screen, or the target texture.</summary>
    public float Aspect => PixelHeight <= 0 ? 1f : (float)PixelWidth / PixelHeight;

    public int PixelWidth => TargetTexture is { } target ? target.Width : Math.Max(1, Engine.Screen.Width);
    public int PixelHeight => TargetTexture is { } target ? target.Height : Math.Max(1, Engine.Screen.Height);

    /// <summary>The enabled camera tagged "MainCamera" (else the first enabled camera) of the running engine.</summary>
    public static Camera? Main => Engine.Current is { } engine ? MainOf(engine) : null;

    public static Camera? MainOf(Engine engine)
    {
        Camera? first = null;
        foreach (var camera in RenderWorld.Of(engine).Cameras)
        {
            if (!camera.IsLive)
            {
                continue;
            }
            if (camera.CompareTag(MainCameraTag))
            {
                return camera;
            }
            first ??= camera;
        }
        return first;
    }

    internal bool IsLive => Enabled && SceneObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>World to camera space: x right, y up, z forward, without the transform's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var inverse);
            return inverse;
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        float nx, ny;
        if (Orthographic)
        {
            nx = p.X / (OrthographicSize * Aspect);
            ny = p.Y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
            var z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            nx = p.X / (z * tan * Aspect);
            ny = p.Y / (z * tan);
        }
        return new Vector3((nx + 1) * 0.5f * PixelWidth, (ny + 1) * 0.5f * PixelHeight, p.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var forward = Transform.Forward;
        var along = Vector3.Dot(ray.Direction, forward);
        var distance = Orthographic || MathF.Abs(along) < 1e-6f ? screen.Z : screen.Z / along;
        return ray.Origin + ray.Direction * distance;
    }

    /// <summary>The ray from the camera through a screen point (direction normalised).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var nx = screen.X / PixelWidth * 2 - 1;
        var ny = screen.Y / PixelHeight * 2 - 1;
        var rotation = Transform.Rotation;
        if (Orthographic)
        {
            var offset = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, 0);
            return new Ray(Transform.Position + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        var tan = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        var direction = Vector3.Normalize(new Vector3(nx * tan * Aspect, ny * tan, 1));
        return new Ray(Transform.Position, Vector3.Transform(direction, rotation));
    }

    /// <summary>
    /// Camera space (x right, y up, z forward) to clip space (x, y and z in -1..1 inside the view, w the depth), row
    /// vectors. Made from the fields above unless set; a set matrix is drawn with until
    /// <see cref="ResetProjectionMatrix"/>. Screen-point conversions always use the fields.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => projectionOverride ?? (Orthographic
            ? OrthographicMatrix(-OrthographicSize * Aspect, OrthographicSize * Aspect, -OrthographicSize, OrthographicSize,
                NearClipPlane, FarClipPlane)
            : PerspectiveMatrix(FieldOfView, Aspect, NearClipPlane, FarClipPlane));
        set => projectionOverride = value;
    }

    /// <summary>True while a set <see cref="ProjectionMatrix"/> replaces the one made from the fields.</summary>
    public bool HasProjectionOverride => projectionOverride.HasValue;

    public Matrix4x4 WorldToClipMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public void ResetProjectionMatrix() => projectionOverride = null;

    /// <summary>A perspective projection of the camera's space; the field of view (vertical degrees) is kept in 1..179.</summary>
    public static Matrix4x4 PerspectiveMatrix(float fieldOfView, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }

    /// <summary>An orthographic projection of the box from left to right, bottom to top and near to far.</summary>
    public static Matrix4x4 OrthographicMatrix(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2 / (right - left), 0, 0, 0,
            0, 2 / (top - bottom), 0, 0,
            0, 0, 2 / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    protected internal override void Awake() => RenderWorld.Of(Engine).Cameras.Add(this);

    protected internal override void OnDestroy() => RenderWorld.Remove(RenderWorld.Of(Engine).Cameras, this);
}

/// <summary>A half line from <see cref="Origin"/> along the unit <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
