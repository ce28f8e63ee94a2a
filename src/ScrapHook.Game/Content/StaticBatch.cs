using System.Collections.Concurrent;
using System.Numerics;
using ScrapHook.Platform;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Content;

/// <summary>
/// Gathers shapes that never move into one mesh per material, so scenery made of many pieces costs a few draws.
/// Each merged mesh stays below the 16-bit index range the renderer uploads. Pieces whose meshes are all
/// read-only (shared) merge once per process: the same pieces again (the same meshes, placements and material
/// pattern, as every load of a level's scenery has) take the merged meshes already made, read-only as well, with
/// this batch's own materials.
/// </summary>
public sealed class StaticBatch
{
    private const int MaxVertices = 60000;

    private static readonly ConcurrentDictionary<PieceList, Lazy<Merged[]>> MergedOnce = new();

    private readonly List<(Mesh Mesh, Material Material, Matrix4x4 World)> pieces = new();

    /// <summary>Adds <paramref name="mesh"/> placed by the world matrix <paramref name="world"/>.</summary>
    public void Add(Mesh mesh, Material material, Matrix4x4 world) => pieces.Add((mesh, material, world));

    /// <summary>
    /// Builds one drawn object per merged mesh under <paramref name="parent"/>, which must sit at the origin, and
    /// adds their renderers to <paramref name="built"/> when given.
    /// </summary>
    public void Build(Engine engine, Transform parent, List<Renderer>? built = null)
    {
        var materials = new List<Material>();
        var list = new PieceList(pieces, materials);
        var merged = list.AllShared
            ? MergedOnce.GetOrAdd(list, static key => new Lazy<Merged[]>(() => Merge(key, share: true))).Value
            : Merge(list, share: false);
        for (var i = 0; i < merged.Length; i++)
        {
            var material = materials[merged[i].Material];
            var shape = new SceneObject(engine, $"{material.Name}Batch{i}", parent);
            var renderer = shape.AddComponent<MeshRenderer>();
            renderer.Mesh = merged[i].Mesh;
            renderer.SharedMaterial = material;
            built?.Add(renderer);
        }

        pieces.Clear();
    }

    // A merged mesh and the number of its material in the order the materials first came.
    private readonly record struct Merged(int Material, Mesh Mesh);

    private static Merged[] Merge(PieceList list, bool share)
    {
        var builders = new List<(int Material, MeshBuilder Builder)>();
        foreach (var piece in list.Pieces)
        {
            var mesh = piece.Mesh;
            var builder = BuilderFor(builders, piece.Material, mesh.Vertices.Length);
            var first = builder.VertexCount;
            for (var i = 0; i < mesh.Vertices.Length; i++)
            {
                var normal = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], piece.World));
                builder.AddVertex(Vector3.Transform(mesh.Vertices[i], piece.World), normal, mesh.Uv[i]);
            }

            var triangles = mesh.Triangles;
            for (var t = 0; t < triangles.Length; t += 3)
            {
                builder.AddTriangle(first + triangles[t], first + triangles[t + 1], first + triangles[t + 2]);
            }
        }

        var merged = new Merged[builders.Count];
        for (var i = 0; i < builders.Count; i++)
        {
            var (material, builder) = builders[i];
            var mesh = builder.Build($"{list.MaterialNames[material]}Batch{i}");
            if (share)
            {
                mesh.MakeReadOnly();
            }

            merged[i] = new Merged(material, mesh);
        }

        return merged;
    }

    private static MeshBuilder BuilderFor(List<(int Material, MeshBuilder Builder)> builders, int material, int vertices)
    {
        for (var i = builders.Count - 1; i >= 0; i--)
        {
            var (owner, builder) = builders[i];
            if (owner == material && builder.VertexCount + vertices <= MaxVertices)
            {
                return builder;
            }
        }

        var fresh = new MeshBuilder(Math.Max(64, vertices), Math.Max(96, vertices * 2));
        builders.Add((material, fresh));
        return fresh;
    }

    private readonly record struct Piece(Mesh Mesh, int Material, Matrix4x4 World);

    /// <summary>
    /// What a batch merges, with each material replaced by its number in order of first use (and its name, which
    /// names the merged meshes): two lists are equal when they would merge into the same meshes.
    /// </summary>
    private sealed class PieceList : IEquatable<PieceList>
    {
        private readonly int hash;

        public PieceList(List<(Mesh Mesh, Material Material, Matrix4x4 World)> added, List<Material> materials)
        {
            Pieces = new Piece[added.Count];
            var names = new List<string>();
            var hashing = new HashCode();
            AllShared = true;
            for (var i = 0; i < added.Count; i++)
            {
                var (mesh, material, world) = added[i];
                var number = materials.IndexOf(material);
                if (number < 0)
                {
                    number = materials.Count;
                    materials.Add(material);
                    names.Add(material.Name);
                }

                Pieces[i] = new Piece(mesh, number, world);
                AllShared &= mesh.IsReadOnly;
                hashing.Add(Pieces[i]);
            }

            MaterialNames = [.. names];
            foreach (var name in MaterialNames)
            {
                hashing.Add(name, StringComparer.Ordinal);
            }

            hash = hashing.ToHashCode();
        }

        public Piece[] Pieces { get; }

        public string[] MaterialNames { get; }

        /// <summary>Whether every mesh is read-only, so the merged meshes can never go stale.</summary>
        public bool AllShared { get; }

        public bool Equals(PieceList? other) =>
            other is not null && hash == other.hash && Pieces.AsSpan().SequenceEqual(other.Pieces)
            && MaterialNames.AsSpan().SequenceEqual(other.MaterialNames);

        public override bool Equals(object? obj) => Equals(obj as PieceList);

        public override int GetHashCode() => hash;
    }
}
