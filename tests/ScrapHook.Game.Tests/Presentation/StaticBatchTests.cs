/*
 * Checks how StaticBatch joins placed meshes: one merged mesh per material, with vertices, normals
 * and indices moved to fit, split up when it would grow too large. Pieces are collected with Add,
 * and Build then creates the renderers below a root, where the tests pick them up. Merges of
 * read-only shared meshes are reused between engines, while materials stay with their scene.
 */
using System.Numerics;
using ScrapHook.Game.Content;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Tests.Presentation;

public class StaticBatchTests
{
    [Fact]
    public void Pieces_merge_into_one_mesh_per_material_placed_where_they_stood()
    {
        using var host = new HeadlessHost(3);
        var engine = host.Engine;
        var red = new Material { Name = "Red" };
        var blue = new Material { Name = "Blue" };
        var box = Mesh.CreateBox(Vector3.One);
        var batch = new StaticBatch();
        // With row vectors the left matrix applies first: the box turns about its own centre and
        // then moves 10 along X. The other way round it would swing about the origin.
        var turned = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        batch.Add(box, red, Matrix4x4.Identity);
        batch.Add(box, red, turned);
        batch.Add(box, blue, Matrix4x4.CreateTranslation(0f, 5f, 0f));
        var root = new SceneObject(engine, "Scenery");

        batch.Build(engine, root.Transform);

        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        Assert.Equal(2, renderers.Count);
        var merged = renderers.Single(r => r.SharedMaterial == red).Mesh!;
        var count = box.Vertices.Length;
        Assert.Equal(2 * count, merged.Vertices.Length);
        Assert.Equal(2 * box.Triangles.Length, merged.Triangles.Length);
        // The second piece's indices are shifted by the vertices before it: if a box has 24
        // vertices, its index 0 becomes 24. Unshifted, they would draw the first box twice.
        Assert.Equal(box.Triangles[0] + count, merged.Triangles[box.Triangles.Length]);
        for (var i = 0; i < count; i++)
        {
            Assert.True(Vector3.Distance(Vector3.Transform(box.Vertices[i], turned), merged.Vertices[count + i]) < 1e-4f);
            // TransformNormal leaves the translation out, since a normal is a direction and must
            // not move with the piece.
            Assert.True(Vector3.Distance(Vector3.TransformNormal(box.Normals[i], turned), merged.Normals[count + i]) < 1e-4f);
        }

        var lifted = renderers.Single(r => r.SharedMaterial == blue).Mesh!;
        Assert.Equal(5f, lifted.Bounds.Center.Y, 3);
    }

    [Fact]
    public void Shared_pieces_merge_once_for_every_scene_and_each_scene_keeps_its_own_materials()
    {
        var box = SharedMeshes.Box(new Vector3(1.25f, 1f, 1f));
        var cone = SharedMeshes.Cone(0.75f, 2f);

        // Makes new materials on each call but places the same red boxes, so two calls differ only
        // in the second mesh and its lift. Red is added first, and the checks below rely on index
        // 0 being the red merge and index 1 the other one.
        List<MeshRenderer> Build(HeadlessHost host, Mesh second, float lift)
        {
            var engine = host.Engine;
            var red = new Material { Name = "Red" };
            var batch = new StaticBatch();
            batch.Add(box, red, Matrix4x4.Identity);
            batch.Add(second, new Material { Name = "Blue" }, Matrix4x4.CreateTranslation(0f, lift, 0f));
            batch.Add(box, red, Matrix4x4.CreateTranslation(4f, 0f, 0f));
            var root = new SceneObject(engine, "Scenery");
            batch.Build(engine, root.Transform);
            var renderers = new List<MeshRenderer>();
            root.GetComponentsInChildren(renderers);
            return renderers;
        }

        using var first = new HeadlessHost(3);
        using var again = new HeadlessHost(3);
        var one = Build(first, cone, 5f);
        var two = Build(again, cone, 5f);

        Assert.Equal(2, one.Count);
        for (var i = 0; i < one.Count; i++)
        {
            // The second engine gets the very same mesh object, which is why it has to be
            // read-only: a change made in one scene would show in the other.
            Assert.Same(one[i].Mesh, two[i].Mesh);
            Assert.True(one[i].Mesh!.IsReadOnly);
            Assert.NotSame(one[i].SharedMaterial, two[i].SharedMaterial);
            Assert.Equal(one[i].SharedMaterial!.Name, two[i].SharedMaterial!.Name);
        }
        Assert.Equal(2 * box.Vertices.Length, one[0].Mesh!.Vertices.Length);

        // Another placement, or a mesh that may still change, merges anew.
        using var moved = new HeadlessHost(3);
        // Only the cone's lift differs, 6 instead of 5, so index 1 is the merge that must be new.
        Assert.NotSame(one[1].Mesh, Build(moved, cone, 6f)[1].Mesh);
        using var editable = new HeadlessHost(3);
        // The cone has the same size as the shared one but is still editable, so its merge is
        // built for this scene alone, even though the vertices come out equal.
        var own = Build(editable, Mesh.CreateCone(0.75f, 2f), 5f);
        Assert.False(own[1].Mesh!.IsReadOnly);
        Assert.Equal(one[1].Mesh!.Vertices, own[1].Mesh!.Vertices);
    }

    [Fact]
    public void A_material_with_more_vertices_than_an_index_range_gets_several_meshes()
    {
        using var host = new HeadlessHost(3);
        var sphere = Mesh.CreateSphere(1f, 40, 80);
        var material = new Material();
        var batch = new StaticBatch();
        // The division rounds down, so one more piece always takes the total past 70000: with 3000
        // vertices each, 23 + 1 pieces give 72000. That is more than one mesh of at most 60000 can
        // hold.
        var pieces = (70000 / sphere.Vertices.Length) + 1;
        for (var i = 0; i < pieces; i++)
        {
            batch.Add(sphere, material, Matrix4x4.CreateTranslation(i * 3f, 0f, 0f));
        }

        var root = new SceneObject(host.Engine, "Scenery");
        batch.Build(host.Engine, root.Transform);

        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        Assert.True(renderers.Count >= 2);
        Assert.All(renderers, r => Assert.True(r.Mesh!.Vertices.Length <= 60000));
        // The sum shows that splitting neither drops nor doubles a piece.
        Assert.Equal(pieces * sphere.Vertices.Length, renderers.Sum(r => r.Mesh!.Vertices.Length));
    }
}
