using System.Numerics;

namespace ScrapHook.Platform.Rendering;

/// <summary>
/// Triangle mesh data in object space. Triangles index <see cref="Vertices"/>; for every triangle (a, b, c) the cross
/// product (b - a) x (c - a) points out of the surface. The renderer uploads a mesh once and again only when
/// <see cref="Version"/> changes, so edit the arrays and call <see cref="MarkChanged"/> instead of making new meshes.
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
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uv = uv;
        Triangles = triangles;
        RecalculateBounds();
    }

    public string Name { get; set; }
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
        var check = new Mesh(Name, vertices, normals, uv, triangles);
        Vertices = check.Vertices;
        Normals = check.Normals;
        Uv = check.Uv;
        Triangles = check.Triangles;
        Bounds = check.Bounds;
        Version++;
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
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
}

/// <summary>An axis-aligned box given by its centre and full size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
}
