using System.Numerics;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// Mesh data in object space, triangles or (see <see cref="Topology"/>) line segments. Triangles index <see cref="Vertices"/>; for every triangle (a, b, c) the cross
/// product (b - a) x (c - a) points out of the surface. The renderer uploads a mesh once and again only when
/// <see cref="Version"/> changes, so edit the arrays and call <see cref="MarkChanged"/> instead of making new meshes.
/// A mesh shared between scenes and threads (<see cref="SharedMeshes"/>) is read-only: its edits throw, and its
/// arrays are only read; edit a <see cref="Copy"/> instead.
/// </summary>
public sealed partial class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uv);
        ArgumentNullException.ThrowIfNull(triangles);
        if (normals.Length != vertices.Length || uv.Length != vertices.Length)
        {
            throw new ArgumentException("normals and uv need one entry per vertex");
        }
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("triangles hold three indices each", nameof(triangles));
        }
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(triangles), "a triangle index is outside the vertex array");
            }
        }
        this.name = name;
        Vertices = vertices;
        Normals = normals;
        Uv = uv;
        Triangles = triangles;
        RecalculateBounds();
    }

    public string Name
    {
        get => name;
        set
        {
            ThrowIfReadOnly();
            name = value;
        }
    }

    private string name;

    /// <summary>Set once the mesh is shared: nothing may change it from then on.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Makes the mesh read-only for good, so it can be shared between scenes, engines and threads.</summary>
    public void MakeReadOnly() => IsReadOnly = true;

    /// <summary>An editable copy with arrays of its own, for code that changes a (possibly shared) mesh.</summary>
    public Mesh Copy()
    {
        if (Topology == MeshTopology.Lines)
        {
            var lines = CreateLines(name);
            lines.SetLines(Vertices, Triangles);
            return lines;
        }

        return new Mesh(name, (Vector3[])Vertices.Clone(), (Vector3[])Normals.Clone(), (Vector2[])Uv.Clone(), (int[])Triangles.Clone());
    }

    /// <summary>Triangles (indices in threes) or lines (indices in pairs, each pair one segment).</summary>
    public MeshTopology Topology { get; private set; }
    public Vector3[] Vertices { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uv { get; private set; }
    public int[] Triangles { get; private set; }

    /// <summary>Axis-aligned bounds in object space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Counts edits; the renderer re-uploads when it differs from what it last uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the whole geometry (arrays are kept, not copied).</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles)
    {
        ThrowIfReadOnly();
        var check = new Mesh(Name, vertices, normals, uv, triangles);
        Vertices = check.Vertices;
        Normals = check.Normals;
        Uv = check.Uv;
        Triangles = check.Triangles;
        Bounds = check.Bounds;
        Topology = MeshTopology.Triangles;
        Version++;
    }

    /// <summary>
    /// Makes this a line mesh: the points, and index pairs into them (one segment each). The arrays are kept and
    /// only made anew when a count changes, so a mesh rebuilt every frame with the same counts allocates nothing.
    /// </summary>
    public void SetLines(IReadOnlyList<Vector3> points, IReadOnlyList<int> indices)
    {
        ThrowIfReadOnly();
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Count % 2 != 0)
        {
            throw new ArgumentException("line indices come in pairs", nameof(indices));
        }
        for (var i = 0; i < indices.Count; i++)
        {
            if ((uint)indices[i] >= (uint)points.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), "a line index is outside the point list");
            }
        }
        if (Vertices.Length != points.Count)
        {
            Vertices = new Vector3[points.Count];
            Normals = new Vector3[points.Count];
            Uv = new Vector2[points.Count];
        }
        if (Triangles.Length != indices.Count || Topology != MeshTopology.Lines)
        {
            Triangles = new int[indices.Count];
        }
        for (var i = 0; i < points.Count; i++)
        {
            Vertices[i] = points[i];
        }
        for (var i = 0; i < indices.Count; i++)
        {
            Triangles[i] = indices[i];
        }
        Topology = MeshTopology.Lines;
        RecalculateBounds();
        Version++;
    }

    /// <summary>An empty line mesh, to be filled with <see cref="SetLines"/>.</summary>
    public static Mesh CreateLines(string name) => new(name, [], [], [], []) { Topology = MeshTopology.Lines };

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        ThrowIfReadOnly();
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        ThrowIfReadOnly();
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = Vertices[0];
        var max = Vertices[0];
        for (var i = 1; i < Vertices.Length; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        Bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' area-weighted normals.</summary>
    public void RecalculateNormals()
    {
        ThrowIfReadOnly();
        Array.Clear(Normals);
        for (var t = 0; t < Triangles.Length; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            Normals[a] += n;
            Normals[b] += n;
            Normals[c] += n;
        }
        for (var i = 0; i < Normals.Length; i++)
        {
            var length = Normals[i].Length();
            Normals[i] = length > 1e-12f ? Normals[i] / length : Vector3.UnitY;
        }
        Version++;
    }

    private void ThrowIfReadOnly()
    {
        if (IsReadOnly)
        {
            throw new InvalidOperationException($"the mesh \"{name}\" is shared and read-only; edit a copy of it");
        }
    }
}

public enum MeshTopology
{
    Triangles,
    Lines,
}

/// <summary>An axis-aligned box given by its centre and full size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    /// <summary>
    /// The square of the largest distance from <paramref name="point"/> to a corner of this box placed by
    /// <paramref name="localToWorld"/>. Distance to a point grows outward, so no point inside the box lies farther.
    /// </summary>
    public float FarthestDistanceSquared(in Matrix4x4 localToWorld, Vector3 point)
    {
        var farthest = 0f;
        var extents = Extents;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = Center + new Vector3(
                (corner & 1) == 0 ? -extents.X : extents.X,
                (corner & 2) == 0 ? -extents.Y : extents.Y,
                (corner & 4) == 0 ? -extents.Z : extents.Z);
            farthest = MathF.Max(farthest, Vector3.DistanceSquared(Vector3.Transform(local, localToWorld), point));
        }
        return farthest;
    }
}
