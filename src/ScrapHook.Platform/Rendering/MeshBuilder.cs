using System.Numerics;

namespace ScrapHook.Platform.Rendering;

/// <summary>Collects vertices and triangles for a <see cref="Mesh"/>; used by the primitive builders and by game
/// code that assembles its own shapes.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices;
    private readonly List<Vector3> _normals;
    private readonly List<Vector2> _uv;
    private readonly List<int> _triangles;

    public MeshBuilder(int vertexCapacity = 64, int indexCapacity = 96)
    {
        _vertices = new List<Vector3>(vertexCapacity);
        _normals = new List<Vector3>(vertexCapacity);
        _uv = new List<Vector2>(vertexCapacity);
        _triangles = new List<int>(indexCapacity);
    }

    public int VertexCount => _vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle; (b - a) x (c - a) should point out of the surface.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    public Mesh Build(string name)
    {
        return new Mesh(name, [.. _vertices], [.. _normals], [.. _uv], [.. _triangles]);
    }
}
