/*
 * Keeps one GPU copy per mesh object, found by reference and checked against the mesh's version.
 * TryGet answers from the stored entry while the version matches, and otherwise unloads the old
 * copy and has Upload build a new one. Rejected meshes are stored too, so they are tested and
 * logged once per version, not on each request. Entries stay until Dispose, which needs a live GL
 * context.
 */
using Raylib_cs;
using EngineMesh = ScrapHook.Platform.Rendering.Mesh;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// Uploads each engine mesh to the GPU once and again only when its version changes. Meshes that cannot be drawn
/// (more vertices than 16-bit indices reach, or empty) are logged once and skipped.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Action<string> _log;

    public GpuMeshCache(Action<string> log)
    {
        _log = log;
    }

    /// <summary>
    /// Counts re-uploads as well as first uploads, but not rejected meshes.
    /// </summary>
    public int UploadCount { get; private set; }

    public bool TryGet(EngineMesh mesh, out Mesh gpu)
    {
        if (_entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            gpu = entry.Mesh;
            return entry.Valid;
        }
        // A mesh seen for the first time leaves the default entry here, whose Valid is false, so
        // only a stale upload is unloaded. Handles returned earlier for that mesh are dead from
        // then on.
        if (entry.Valid)
        {
            Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
        }
        entry = Upload(mesh);
        _entries[mesh] = entry;
        gpu = entry.Mesh;
        return entry.Valid;
    }

    private Entry Upload(EngineMesh mesh)
    {
        var count = mesh.Vertices.Length;
        // 65,535 vertices pass and 65,536 do not, so the narrowing of indices below loses nothing
        // as long as each index is less than the vertex count.
        if (count == 0 || mesh.Triangles.Length == 0 || count > ushort.MaxValue)
        {
            _log($"Renderer: mesh \"{mesh.Name}\" has {count} vertices and {mesh.Triangles.Length / 3} triangles; it is not drawn");
            return new Entry(default, mesh.Version, false);
        }
        var gpu = new Mesh(count, mesh.Triangles.Length / 3);
        // Raylib's allocator is required because UnloadMesh frees these arrays itself.
        gpu.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        gpu.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(mesh.Triangles.Length * sizeof(ushort)));
        for (var i = 0; i < count; i++)
        {
            var v = mesh.Vertices[i];
            var n = mesh.Normals[i];
            var uv = mesh.Uv[i];
            gpu.Vertices[i * 3] = v.X;
            gpu.Vertices[i * 3 + 1] = v.Y;
            gpu.Vertices[i * 3 + 2] = v.Z;
            gpu.Normals[i * 3] = n.X;
            gpu.Normals[i * 3 + 1] = n.Y;
            gpu.Normals[i * 3 + 2] = n.Z;
            // Texture rows run top-down on the GPU; engine uv has v up.
            gpu.TexCoords[i * 2] = uv.X;
            gpu.TexCoords[i * 2 + 1] = 1 - uv.Y;
        }
        for (var i = 0; i < mesh.Triangles.Length; i++)
        {
            gpu.Indices[i] = (ushort)mesh.Triangles[i];
        }
        // Writes the buffer ids into gpu, so the entry must be built after this call.
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        UploadCount++;
        return new Entry(gpu, mesh.Version, true);
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Valid)
            {
                Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
            }
        }
        _entries.Clear();
    }

    private readonly record struct Entry(Mesh Mesh, int Version, bool Valid);
}
