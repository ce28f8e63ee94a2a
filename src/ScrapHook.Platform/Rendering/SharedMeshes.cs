using System.Collections.Concurrent;
using System.Numerics;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// The primitive meshes of <see cref="Mesh"/>, each made once per process for its size and detail and then shared
/// by every renderer, collider, engine and thread. They are read-only (<see cref="Mesh.IsReadOnly"/>): code that
/// edits a mesh works on a <see cref="Mesh.Copy"/> of its own. Content built on every scene load takes its meshes
/// here, so a load makes no mesh data and a backend uploads each of them once.
/// </summary>
public static class SharedMeshes
{
    private enum Kind
    {
        Box,
        Plane,
        Quad,
        Cylinder,
        Sphere,
        Capsule,
        Cone,
    }

    private readonly record struct Key(Kind Kind, float A, float B, float C, int Detail1, int Detail2);

    // A Lazy per key makes each mesh exactly once even when threads ask for it at the same moment.
    private static readonly ConcurrentDictionary<Key, Lazy<Mesh>> meshes = new();

    public static Mesh Box(Vector3 size) => Get(new Key(Kind.Box, size.X, size.Y, size.Z, 0, 0));

    public static Mesh Plane(float width, float depth) => Get(new Key(Kind.Plane, width, depth, 0f, 0, 0));

    public static Mesh Quad() => Get(new Key(Kind.Quad, 0f, 0f, 0f, 0, 0));

    public static Mesh Cylinder(float radius, float height, int segments = 24) =>
        Get(new Key(Kind.Cylinder, radius, height, 0f, segments, 0));

    public static Mesh Sphere(float radius, int rings = 12, int slices = 24) =>
        Get(new Key(Kind.Sphere, radius, 0f, 0f, rings, slices));

    public static Mesh Capsule(float radius, float height, int rings = 12, int slices = 24) =>
        Get(new Key(Kind.Capsule, radius, height, 0f, rings, slices));

    public static Mesh Cone(float radius, float height, int segments = 24) =>
        Get(new Key(Kind.Cone, radius, height, 0f, segments, 0));

    private static Mesh Get(Key key) =>
        meshes.GetOrAdd(key, static k => new Lazy<Mesh>(() => Make(k), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static Mesh Make(Key key)
    {
        var mesh = key.Kind switch
        {
            Kind.Box => Mesh.CreateBox(new Vector3(key.A, key.B, key.C)),
            Kind.Plane => Mesh.CreatePlane(key.A, key.B),
            Kind.Quad => Mesh.CreateQuad(),
            Kind.Cylinder => Mesh.CreateCylinder(key.A, key.B, key.Detail1),
            Kind.Sphere => Mesh.CreateSphere(key.A, key.Detail1, key.Detail2),
            Kind.Capsule => Mesh.CreateCapsule(key.A, key.B, key.Detail1, key.Detail2),
            _ => Mesh.CreateCone(key.A, key.B, key.Detail1),
        };
        mesh.MakeReadOnly();
        return mesh;
    }
}
