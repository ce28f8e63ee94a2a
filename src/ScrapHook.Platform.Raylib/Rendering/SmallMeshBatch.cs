using System.Numerics;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;
using EngineMesh = ScrapHook.Platform.Rendering.Mesh;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// Gathers small meshes drawn the same way (lit or unlit, opaque, with the same texture or none) into one vertex buffer,
/// placed in world space on the processor with their material colour on each vertex, and draws them together. A car is dozens of boxes of
/// twelve triangles: drawn one by one, each costs a software rasteriser's driver a state check, a vertex pass and a
/// pipeline flush of its own, which took more time than their triangles.
/// </summary>
internal sealed unsafe class SmallMeshBatch : IDisposable
{
    /// <summary>Meshes with more vertices than this are drawn on their own.</summary>
    public const int MaxMeshVertices = 512;

    private const int VertexCapacity = 16384;
    private const int IndexCapacity = VertexCapacity * 3;
    // Where Raylib keeps a mesh's buffers: positions, normals, colours and the indices.
    private const int PositionBuffer = 0;
    private const int TexCoordBuffer = 1;
    private const int NormalBuffer = 2;
    private const int ColorBuffer = 3;
    private const int IndexBuffer = 6;

    private readonly bool _textured;
    private Mesh _gpu;
    private bool _uploaded;
    private int _vertices;
    private int _indices;

    /// <summary>A batch whose meshes carry texture coordinates (<paramref name="textured"/>) or none.</summary>
    public SmallMeshBatch(bool textured = false)
    {
        _textured = textured;
    }

    public bool IsEmpty => _indices == 0;

    /// <summary>Adds <paramref name="mesh"/> placed by <paramref name="model"/> in <paramref name="color"/>; false when
    /// it does not fit in what is left (draw the batch and add it again).</summary>
    public bool TryAdd(EngineMesh mesh, in Matrix4x4 model, Color color)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var triangles = mesh.Triangles;
        if (_vertices + vertices.Length > VertexCapacity || _indices + triangles.Length > IndexCapacity)
        {
            return false;
        }
        Prepare();
        // Normals go through the inverse transpose, as the vertex program's normal matrix takes them.
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var first = _vertices;
        var positionsOut = _gpu.Vertices + (first * 3);
        var normalsOut = _gpu.Normals + (first * 3);
        var colorsOut = _gpu.Colors + (first * 4);
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], model);
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            positionsOut[i * 3] = p.X;
            positionsOut[(i * 3) + 1] = p.Y;
            positionsOut[(i * 3) + 2] = p.Z;
            normalsOut[i * 3] = n.X;
            normalsOut[(i * 3) + 1] = n.Y;
            normalsOut[(i * 3) + 2] = n.Z;
            colorsOut[i * 4] = color.R;
            colorsOut[(i * 4) + 1] = color.G;
            colorsOut[(i * 4) + 2] = color.B;
            colorsOut[(i * 4) + 3] = color.A;
        }
        if (_textured)
        {
            // Rows of a texture run top-down on the GPU, as the mesh cache uploads them.
            var uv = mesh.Uv;
            var uvOut = _gpu.TexCoords + (first * 2);
            for (var i = 0; i < vertices.Length; i++)
            {
                uvOut[i * 2] = uv[i].X;
                uvOut[(i * 2) + 1] = 1 - uv[i].Y;
            }
        }
        var indicesOut = _gpu.Indices + _indices;
        for (var i = 0; i < triangles.Length; i++)
        {
            indicesOut[i] = (ushort)(first + triangles[i]);
        }
        _vertices += vertices.Length;
        _indices += triangles.Length;
        return true;
    }

    /// <summary>Draws what was gathered with <paramref name="shader"/> (its colour taken from the vertices) and
    /// <paramref name="texture"/>, and starts an empty batch.</summary>
    public void Draw(MeshDrawer drawer, in Shader shader, uint texture)
    {
        if (_indices == 0)
        {
            return;
        }
        Raylib_cs.Raylib.UpdateMeshBuffer(_gpu, PositionBuffer, _gpu.Vertices, _vertices * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(_gpu, NormalBuffer, _gpu.Normals, _vertices * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(_gpu, ColorBuffer, _gpu.Colors, _vertices * 4, 0);
        if (_textured)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(_gpu, TexCoordBuffer, _gpu.TexCoords, _vertices * 2 * sizeof(float), 0);
        }
        // The index buffer is bound into whichever vertex array is bound: bind this batch's own first, or the
        // mesh drawn last (whose array stays bound) would take these indices for its own.
        Rlgl.EnableVertexArray(_gpu.VaoId);
        Rlgl.UpdateVertexBufferElements(_gpu.VboId[IndexBuffer], _gpu.Indices, _indices * sizeof(ushort), 0);
        var drawn = _gpu;
        drawn.TriangleCount = _indices / 3;
        drawer.Draw(drawn, shader, new Color(255, 255, 255, 255), texture, Matrix4x4.Identity);
        _vertices = 0;
        _indices = 0;
    }

    // The buffers are made at the first use, at their full size, and refilled from the start for every batch.
    private void Prepare()
    {
        if (_uploaded)
        {
            return;
        }
        _gpu = new Mesh(VertexCapacity, IndexCapacity / 3);
        _gpu.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float)));
        _gpu.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float)));
        _gpu.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(VertexCapacity * 2 * sizeof(float)));
        _gpu.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(VertexCapacity * 4));
        _gpu.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(IndexCapacity * sizeof(ushort)));
        Raylib_cs.Raylib.UploadMesh(ref _gpu, true);
        _uploaded = true;
    }

    public void Dispose()
    {
        if (_uploaded)
        {
            Raylib_cs.Raylib.UnloadMesh(_gpu);
            _uploaded = false;
        }
    }
}
