using System.Numerics;
using BenchmarkDotNet.Attributes;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Benchmarks.Widgets;

/// <summary>
/// One whole headless frame with a pointer denting a 10,000-vertex plane (100 × 100), against the same frame with
/// the pointer switched off. The pointer alternates between two heights, so every frame's dent moves vertices and
/// the mesh is handed them again (normals worked out too): the worst case. The difference of the two is what the
/// deformer costs the main thread per frame, waiting for its job included.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MeshDeformerBenchmark
{
    private HeadlessHost host = null!;
    private Pointer pointer = null!;
    private int frame;

    [Params(true, false)]
    public bool Deforming { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 1);
        var engine = host.Engine;
        var plane = new SceneObject(engine, "plane");
        plane.AddComponent<MeshRenderer>().Mesh = Mesh.CreateGrid(10f, 10f, 100, 100);
        plane.AddComponent<BoxCollider>().size = new Vector3(10f, 0.1f, 10f);
        var deformer = plane.AddComponent<MeshDeformer>();
        var above = new SceneObject(engine, "pointer");
        above.Transform.Position = new Vector3(0.3f, 2f, -0.7f);
        pointer = above.AddComponent<Pointer>(p =>
        {
            p.meshDeformer = deformer;
            p.radius = 2f;
            p.updateNormals = true;
        });
        pointer.Enabled = Deforming;
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        frame++;
        pointer.force = (frame & 1) == 0 ? -0.3f : -0.5f;
        host.Step();
    }
}
