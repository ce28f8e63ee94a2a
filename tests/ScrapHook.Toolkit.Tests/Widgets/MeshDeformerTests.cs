using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Widgets;

public class MeshDeformerTests
{
    private static (WidgetScene Scene, MeshDeformer Deformer, Pointer Pointer, Mesh Shared) Plane(Vector3 pointerAt)
    {
        var scene = new WidgetScene();
        var shared = Mesh.CreateGrid(10f, 10f, 101, 101);
        var plane = new SceneObject(scene.Engine, "plane");
        plane.Transform.Position = new Vector3(0, 1, 0);
        plane.AddComponent<MeshRenderer>().Mesh = shared;
        plane.AddComponent<BoxCollider>().size = new Vector3(10f, 0.1f, 10f);
        var deformer = plane.AddComponent<MeshDeformer>();
        var pointerObject = new SceneObject(scene.Engine, "pointer");
        pointerObject.Transform.Position = pointerAt;
        var pointer = pointerObject.AddComponent<Pointer>(p =>
        {
            p.meshDeformer = deformer;
            p.radius = 0.5f;
            p.force = -0.3f;
        });
        return (scene, deformer, pointer, shared);
    }

    [Fact]
    public void The_pointer_sets_the_vertices_under_it_to_the_force_height_by_the_end_of_the_frame()
    {
        var (scene, deformer, pointer, shared) = Plane(new Vector3(2f, 3f, -1f));
        using var _ = scene;
        scene.Step(3);
        var mesh = deformer.Mesh!;
        Assert.NotSame(shared, mesh);
        Assert.All(shared.Vertices, v => Assert.Equal(0f, v.Y));
        // The ray hits the top of the 0.1 collider at y = 1.05, which is 0.05 above the plane in its own space.
        var centre = new Vector3(2f, 0.05f, -1f);
        var dented = 0;
        foreach (var v in mesh.Vertices)
        {
            var inside = Vector3.DistanceSquared(v with { Y = 0f }, centre) < 0.25f;
            Assert.Equal(inside ? -0.3f : 0f, v.Y);
            dented += inside ? 1 : 0;
        }
        Assert.InRange(dented, 60, 90);
        Assert.Equal(-0.3f, mesh.Bounds.Min.Y, 4);

        // Over a dent that is already there nothing moves, so nothing is handed to the mesh again.
        var uploads = deformer.UploadCount;
        var version = mesh.Version;
        scene.Step(5);
        Assert.Equal(uploads, deformer.UploadCount);
        Assert.Equal(version, mesh.Version);

        pointer.updateNormals = true;
        pointer.Transform.Position = new Vector3(-3f, 3f, 3f);
        scene.Step();
        Assert.Equal(uploads + 1, deformer.UploadCount);
        Assert.Contains(mesh.Normals, n => n.Y < 0.99f);
    }

    [Fact]
    public void A_second_dent_in_one_frame_finishes_the_first_and_both_show()
    {
        var (scene, deformer, pointer, _) = Plane(new Vector3(50f, 3f, 0f));
        using var _ = scene;
        pointer.Enabled = false;
        scene.Step();
        deformer.Deform(new Vector3(-4f, 1f, -4f), 0.3f, 0.5f);
        deformer.Deform(new Vector3(4f, 1f, 4f), 0.3f, 0.7f);
        scene.Step();
        var mesh = deformer.Mesh!;
        Assert.Contains(mesh.Vertices, v => v.Y == 0.5f);
        Assert.Contains(mesh.Vertices, v => v.Y == 0.7f);
        Assert.Equal(1, deformer.UploadCount);
    }

    [Fact]
    public void Deforming_every_frame_allocates_nothing_on_the_main_thread()
    {
        var (scene, deformer, pointer, _) = Plane(new Vector3(0f, 3f, 0f));
        using var _ = scene;
        scene.Step(10);
        var uploads = deformer.UploadCount;
        // A one-off lazy set-up inside the runtime (a first blocking wait on a busy machine) may land in one window
        // of 50 frames, but a cost paid every frame shows in all three.
        var fewest = AllocationMeter.FewestBytes(3, () =>
        {
            for (var i = 0; i < 50; i++)
            {
                // A fresh dent each frame so the mesh is handed new vertices every time.
                pointer.force = i % 2 == 0 ? -0.2f : -0.4f;
                scene.Step();
            }
        });
        Assert.Equal(uploads + 150, deformer.UploadCount);
        Assert.Equal(0, fewest);
    }
}
