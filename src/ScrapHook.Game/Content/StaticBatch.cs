using System.Numerics;
using ScrapHook.Platform;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Content;

/// <summary>
/// Gathers shapes that never move into one mesh per material, so scenery made of many pieces costs a few draws.
/// Each merged mesh stays below the 16-bit index range the renderer uploads.
/// </summary>
public sealed class StaticBatch
{
    private const int MaxVertices = 60000;

    private readonly List<(Material Material, MeshBuilder Builder)> builders = new();

    /// <summary>Adds <paramref name="mesh"/> placed by the world matrix <paramref name="world"/>.</summary>
    public void Add(Mesh mesh, Material material, Matrix4x4 world)
    {
        var builder = BuilderFor(material, mesh.Vertices.Length);
        var first = builder.VertexCount;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var normal = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], world));
            builder.AddVertex(Vector3.Transform(mesh.Vertices[i], world), normal, mesh.Uv[i]);
        }

        var triangles = mesh.Triangles;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            builder.AddTriangle(first + triangles[t], first + triangles[t + 1], first + triangles[t + 2]);
        }
    }

    /// <summary>
    /// Builds one drawn object per merged mesh under <paramref name="parent"/>, which must sit at the origin, and
    /// adds their renderers to <paramref name="built"/> when given.
    /// </summary>
    public void Build(Engine engine, Transform parent, List<Renderer>? built = null)
    {
        for (var i = 0; i < builders.Count; i++)
        {
            var (material, builder) = builders[i];
            var shape = new SceneObject(engine, $"{material.Name}Batch{i}", parent);
            var renderer = shape.AddComponent<MeshRenderer>();
            renderer.Mesh = builder.Build(shape.Name);
            renderer.SharedMaterial = material;
            built?.Add(renderer);
        }

        builders.Clear();
    }

    private MeshBuilder BuilderFor(Material material, int vertices)
    {
        for (var i = builders.Count - 1; i >= 0; i--)
        {
            var (owner, builder) = builders[i];
            if (ReferenceEquals(owner, material) && builder.VertexCount + vertices <= MaxVertices)
            {
                return builder;
            }
        }

        var fresh = new MeshBuilder(Math.Max(64, vertices), Math.Max(96, vertices * 2));
        builders.Add((material, fresh));
        return fresh;
    }
}
