using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Navigation;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Util;

/// <summary>Helpers over rigid bodies, cameras, paths, timing and component copies.</summary>
public static partial class Extensions
{
    public const float ThrowGravity = -9.81f;
    public const float MouseRayLength = 500f;
    public const string PathObjectName = "PATH";
    public const float PathObjectLifetime = 0.2f;

    private const RigidbodyConstraints RotationAxes = RigidbodyConstraints.FreezeRotation;
    private const RigidbodyConstraints PositionAxes = RigidbodyConstraints.FreezePosition;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> serializedFields = new();

    /// <summary>Adds the launch velocity toward <paramref name="TargetPosition"/> (peak <paramref name="maxHeight"/>,
    /// in the y-z plane) to the transform's rigid body at once.</summary>
    public static void Throw2D(this Transform transform, Vector3 TargetPosition, float maxHeight) =>
        Launch(BodyOf(transform), MathsAndPhysics.GetThrowForceFromAtoB(transform.Position, TargetPosition, maxHeight, ThrowGravity));

    public static void Throw3D(this Transform transform, Vector3 TargetPosition, float maxHeight) =>
        Launch(BodyOf(transform), MathsAndPhysics.Get3DThrowForceFromAtoB(transform.Position, TargetPosition, maxHeight, ThrowGravity));

    public static void Throw(this Transform transform, Rigidbody myRigidbody, Vector3 TargetPosition, float maxHeight) =>
        Launch(myRigidbody, MathsAndPhysics.GetThrowForceFromAtoB(transform.Position, TargetPosition, maxHeight, ThrowGravity));

    /// <summary>Freezes rotation about the chosen world axes and frees the others; position locks stay as they were.</summary>
    public static void LockRotation(this Rigidbody rigidBody, bool x, bool y, bool z) =>
        SetAxes(rigidBody, RotationAxes, (x ? RigidbodyConstraints.FreezeRotationX : 0)
            | (y ? RigidbodyConstraints.FreezeRotationY : 0) | (z ? RigidbodyConstraints.FreezeRotationZ : 0));

    /// <summary>Freezes (true) or frees (false) rotation about all three axes.</summary>
    public static void LockRotation(this Rigidbody rigidBody, bool lockValue) => rigidBody.LockRotation(lockValue, lockValue, lockValue);

    /// <summary>Freezes movement along the chosen world axes and frees the others; rotation locks stay as they were.</summary>
    public static void LockPosition(this Rigidbody rigidBody, bool x, bool y, bool z) =>
        SetAxes(rigidBody, PositionAxes, (x ? RigidbodyConstraints.FreezePositionX : 0)
            | (y ? RigidbodyConstraints.FreezePositionY : 0) | (z ? RigidbodyConstraints.FreezePositionZ : 0));

    public static void LockPosition(this Rigidbody rigidBody, bool lockValue) => rigidBody.LockPosition(lockValue, lockValue, lockValue);

    /// <summary>Freezes or frees rotation and position together.</summary>
    public static void Lock(this Rigidbody rigidBody, bool lockValue)
    {
        rigidBody.LockRotation(lockValue);
        rigidBody.LockPosition(lockValue);
    }

    /// <summary>The point hit by a ray from the camera through the pointer, up to 500 units, against the layers of
    /// <paramref name="layerMask"/>; the origin when nothing is hit.</summary>
    public static Vector3 MousePosition(this Camera mainCamera, int layerMask)
    {
        var engine = mainCamera.Engine;
        var ray = mainCamera.ScreenPointToRay(engine.Input.MousePosition);
        return engine.Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit, MouseRayLength, layerMask)
            ? hit.point
            : Vector3.Zero;
    }

    /// <summary>The length of the agent's path along its corners; -1 while it is being computed, when it is invalid
    /// or when it has no corners.</summary>
    public static float GetPathRemainingDistance(this NavMeshAgent navMeshAgent)
    {
        var path = navMeshAgent.path;
        var corners = path.corners;
        if (navMeshAgent.pathPending || path.status == NavMeshPathStatus.PathInvalid || corners.Length == 0)
            return -1f;
        float distance = 0f;
        for (int i = 1; i < corners.Length; i++)
            distance += Vector3.Distance(corners[i - 1], corners[i]);
        return distance;
    }

    /// <summary>False for a missing renderer; otherwise whether its bounds meet the camera's view.</summary>
    public static bool IsRendererVisible(this Camera camera, Renderer? testVisibleRenderer)
    {
        if (!testVisibleRenderer.IsAlive())
            return false;
        var frustum = new Frustum(camera.WorldToClipMatrix);
        var transform = testVisibleRenderer!.Transform;
        var bounds = testVisibleRenderer is MeshRenderer { Mesh: { } mesh } ? mesh.Bounds : new Bounds(Vector3.Zero, Vector3.Zero);
        return frustum.Intersects(bounds, transform.LocalToWorld);
    }

    /// <summary>Blends the camera's projection into a perspective one over <paramref name="duration"/> seconds, each
    /// step from the projection of that moment, and ends on it exactly.</summary>
    public static Tween SwitcToPerspective(this Camera camera, float targetFov, float screenAspect, float duration) =>
        BlendProjection(camera, Camera.PerspectiveMatrix(targetFov, screenAspect, camera.NearClipPlane, camera.FarClipPlane), duration);

    /// <summary>Blends the camera's projection into an orthographic one showing <paramref name="targetOrthoSize"/>
    /// units above and below the centre, as <see cref="SwitcToPerspective"/> does.</summary>
    public static Tween SwitcToOrtho(this Camera camera, float targetOrthoSize, float screenAspect, float duration)
    {
        float halfWidth = targetOrthoSize * screenAspect;
        return BlendProjection(camera, Camera.OrthographicMatrix(-halfWidth, halfWidth, -targetOrthoSize, targetOrthoSize,
            camera.NearClipPlane, camera.FarClipPlane), duration);
    }

    /// <summary>Clears the texture's colour and depth to <paramref name="color"/>. The graphics device runs it after
    /// the frame's picture, in order with the other queued GPU work; the window stays the render target.</summary>
    public static void SetRenderTextureColor(this RenderTexture renderTexture, Color color) =>
        RenderWorld.Of(UtilScript.RunningEngine).Gpu.Clear(renderTexture, color);

    /// <summary>Runs <paramref name="source"/> on the main thread after <paramref name="delay"/> seconds of real time.</summary>
    public static void Delay(this Action source, float delay) => _ = RunAfter(source, delay);

    /// <summary>A routine that waits for <paramref name="enumerator"/> to end and then runs <paramref name="run"/>.</summary>
    public static async Routine Then(this Routine enumerator, Action run)
    {
        await enumerator;
        run();
    }

    /// <summary>
    /// Moves the transform along a Bézier path from where it stands through <paramref name="path"/> in
    /// <paramref name="duration"/> seconds, on the physics clock, turning it along the path. The path is held by a
    /// "PATH" object, destroyed 0.2 s after the end, when <paramref name="onCompleteJobs"/> has run.
    /// </summary>
    public static Tween MoveOnPath(this Transform transform, IReadOnlyList<Vector3> path, float duration, Action? onCompleteJobs = null)
    {
        var engine = transform.SceneObject.Engine;
        var points = new List<Vector3>(path.Count + 1) { transform.Position };
        points.AddRange(path);
        var holder = new SceneObject(engine, PathObjectName);
        var bezier = holder.AddComponent<BezierPath>();
        bezier.AutoControlLength = 0.04f;
        bezier.NormalsAngle = 90f;
        bezier.SetAnchors(points);
        return engine.Tweens.Value(0f, 1f, duration, t =>
            {
                if (!transform.SceneObject.IsAlive() || !bezier.IsAlive())
                    return;
                transform.Position = bezier.GetPointAtTime(t);
                transform.Rotation = bezier.GetRotation(t);
            })
            .SetPhysicsClock()
            .OnComplete(() =>
            {
                onCompleteJobs?.Invoke();
                engine.Destroy(holder, PathObjectLifetime);
            });
    }

    /// <summary>Adds a component of the exact type of <paramref name="original"/> to <paramref name="destination"/>
    /// and copies every field that carries the serialize-field mark; unmarked fields are not copied.</summary>
    public static T CopyComponent<T>(this SceneObject destination, T original) where T : Component
    {
        var type = original.GetType();
        var copy = (T)destination.AddComponent(type)!;
        foreach (var field in serializedFields.GetOrAdd(type, MarkedFields))
            field.SetValue(copy, field.GetValue(original));
        return copy;
    }

    private static Tween BlendProjection(Camera camera, Matrix4x4 target, float duration) =>
        camera.Engine.Tweens.Value(0f, 1f, duration, l => camera.ProjectionMatrix = camera.ProjectionMatrix.MatrixLerp(target, l))
            .SetTarget(camera)
            .OnComplete(() => camera.ProjectionMatrix = target);

    private static FieldInfo[] MarkedFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic
                                                    | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(SerializeFieldAttribute), inherit: false))
                    fields.Add(field);
            }
        }
        return [.. fields];
    }

    private static async Routine RunAfter(Action source, float delay)
    {
        await Wait.RealSeconds(delay);
        source();
    }

    private static Rigidbody? BodyOf(Transform transform) => transform.SceneObject.GetComponent<Rigidbody>();

    private static void Launch(Rigidbody? body, Vector3 velocity)
    {
        if (!body.IsAlive())
        {
            UtilScript.LogError(logTag, "Throw: no rigid body to throw");
            return;
        }
        body!.AddForce(velocity, ForceMode.VelocityChange);
    }

    private static void SetAxes(Rigidbody rigidBody, RigidbodyConstraints group, RigidbodyConstraints frozen) =>
        rigidBody.constraints = (rigidBody.constraints & ~group) | frozen;
}
