using System.Numerics;
using Raylib_cs;
using ScrapHook.Platform.Rendering;
using EngineMesh = ScrapHook.Platform.Rendering.Mesh;
using RaylibApi = Raylib_cs.Raylib;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// Line meshes and the debug overlay, streamed as GL lines: a line mesh is usually rebuilt every frame (a bending
/// grid), so it is sent as it stands instead of being uploaded. Lines take their material's colour; the overlay's
/// wire spheres are drawn over everything.
/// </summary>
internal sealed class LineMeshes
{
    private readonly List<(MeshRenderer Renderer, EngineMesh Mesh)> _queued = new();

    public void Queue(MeshRenderer renderer, EngineMesh mesh)
    {
        if (renderer.IsVisible && mesh.Triangles.Length >= 2)
        {
            _queued.Add((renderer, mesh));
        }
    }

    public void Draw(RenderWorld world)
    {
        Rlgl.SetTexture(0);
        foreach (var (renderer, mesh) in _queued)
        {
            var model = world.Engine.Physics.GetRenderMatrix(renderer.Transform);
            var color = RaylibConvert.ToRaylib(renderer.SharedMaterial.Color);
            var points = mesh.Vertices;
            var indices = mesh.Triangles;
            for (var i = 0; i + 1 < indices.Length; i += 2)
            {
                Rlgl.CheckRenderBatchLimit(2);
                Rlgl.Begin(DrawMode.Lines);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                var a = Vector3.Transform(points[indices[i]], model);
                var b = Vector3.Transform(points[indices[i + 1]], model);
                Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.End();
            }
        }
        _queued.Clear();
        DrawGizmos(world.Gizmos);
    }

    private static void DrawGizmos(Gizmos gizmos)
    {
        var spheres = gizmos.Spheres;
        if (!gizmos.Enabled || spheres.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        for (var i = 0; i < spheres.Count; i++)
        {
            var sphere = spheres[i];
            RaylibApi.DrawSphereWires(sphere.Centre, sphere.Radius, 4, 8, RaylibConvert.ToRaylib(sphere.Color));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }
}
