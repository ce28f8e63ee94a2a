/*
 * Checks the built-in primitive meshes, the sharing and read-only rules for meshes and textures,
 * material copying and shader names, and the camera's screen conversions. Make and Shared build
 * the same set of shapes, one as fresh meshes and the other through SharedMeshes, so that a theory
 * can compare the two by name. The remaining tests stand alone and create a host only where they
 * need scene objects.
 */
using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;

namespace ScrapHook.Platform.Tests.Rendering;

public class MeshAndMaterialTests
{
    public static TheoryData<string> Primitives => new() { "box", "plane", "quad", "cylinder", "sphere", "capsule", "cone" };

    /// <summary>
    /// The arguments must match those in Shared, or the comparison of fresh and shared meshes
    /// fails. "cone" has no arm of its own and is served by the default one, so a misspelt name
    /// would also give a cone.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Mesh.CreateBox(new Vector3(1, 2, 3)),
        "plane" => Mesh.CreatePlane(4, 2),
        "quad" => Mesh.CreateQuad(),
        "cylinder" => Mesh.CreateCylinder(0.5f, 2),
        "sphere" => Mesh.CreateSphere(1),
        "capsule" => Mesh.CreateCapsule(0.5f, 3),
        _ => Mesh.CreateCone(1, 2),
    };

    private static Mesh Shared(string name) => name switch
    {
        "box" => SharedMeshes.Box(new Vector3(1, 2, 3)),
        "plane" => SharedMeshes.Plane(4, 2),
        "quad" => SharedMeshes.Quad(),
        "cylinder" => SharedMeshes.Cylinder(0.5f, 2),
        "sphere" => SharedMeshes.Sphere(1),
        "capsule" => SharedMeshes.Capsule(0.5f, 3),
        _ => SharedMeshes.Cone(1, 2),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void A_shared_primitive_is_made_once_for_every_thread_read_only_and_holds_what_a_fresh_one_holds(string name)
    {
        var fresh = Make(name);
        var seen = new Mesh[8];
        // Holds the eight threads back until the last one arrives, so that they ask for the same
        // mesh at nearly the same moment. That gives a race in creating it a chance to show as two
        // different instances.
        using var start = new Barrier(seen.Length);
        var threads = new Thread[seen.Length];
        for (var i = 0; i < threads.Length; i++)
        {
            // The lambda captures variables, not values. Without this copy a thread could read i
            // after the loop had moved on and write to the wrong slot.
            var slot = i;
            threads[i] = new Thread(() =>
            {
                start.SignalAndWait();
                seen[slot] = Shared(name);
            });
            threads[i].Start();
        }
        foreach (var thread in threads)
        {
            // The joins make the threads' writes to seen complete and visible before the
            // assertions read them.
            thread.Join();
        }

        Assert.All(seen, mesh => Assert.Same(seen[0], mesh));
        var shared = seen[0];
        Assert.True(shared.IsReadOnly);
        Assert.Equal(fresh.Vertices, shared.Vertices);
        Assert.Equal(fresh.Normals, shared.Normals);
        Assert.Equal(fresh.Uv, shared.Uv);
        Assert.Equal(fresh.Triangles, shared.Triangles);
        Assert.Equal(fresh.Bounds, shared.Bounds);
        Assert.Equal(fresh.Name, shared.Name);
    }

    [Fact]
    public void Shared_primitives_differ_by_size_and_detail()
    {
        Assert.NotSame(SharedMeshes.Box(new Vector3(1, 2, 3)), SharedMeshes.Box(new Vector3(1, 2, 4)));
        // Only the detail argument differs here, so it has to take part in telling shared meshes
        // apart just as the size does.
        Assert.NotSame(SharedMeshes.Cylinder(0.5f, 2), SharedMeshes.Cylinder(0.5f, 2, 12));
        Assert.NotSame(SharedMeshes.Sphere(1), SharedMeshes.Sphere(1, 6, 10));
        // The same two numbers given to another shape must not return the cylinder.
        Assert.NotSame(SharedMeshes.Cylinder(0.5f, 2), SharedMeshes.Cone(0.5f, 2));
        Assert.Equal(new Vector3(1, 2, 4), SharedMeshes.Box(new Vector3(1, 2, 4)).Bounds.Size);
    }

    [Fact]
    public void A_read_only_mesh_refuses_every_edit_and_its_copy_takes_them_alone()
    {
        var shared = SharedMeshes.Box(new Vector3(3, 1, 1));
        // A separate snapshot is needed because shared.Vertices returns the array itself.
        // Comparing that array with itself later would hide an edit.
        var vertices = (Vector3[])shared.Vertices.Clone();
        // The SetData and SetLines arguments are well formed, so a refusal can come only from the
        // mesh being read-only. Throws also demands the exact exception type, which keeps an
        // argument error from passing as a refusal.
        var edits = new Action[]
        {
            () => shared.MarkChanged(),
            () => shared.RecalculateNormals(),
            () => shared.RecalculateBounds(),
            () => shared.Name = "Mine",
            () => shared.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], new Vector3[3], new Vector2[3], [0, 1, 2]),
            () => shared.SetLines([Vector3.Zero, Vector3.UnitX], [0, 1]),
        };
        foreach (var edit in edits)
        {
            Assert.Throws<InvalidOperationException>(edit);
        }

        var copy = shared.Copy();
        Assert.False(copy.IsReadOnly);
        // Writes straight into the copy's array, which would reach the shared mesh if Copy passed
        // the same array along. MarkChanged then lets the copy's bounds take in the moved corner.
        copy.Vertices[0] = new Vector3(9, 9, 9);
        copy.MarkChanged();
        Assert.Equal(vertices, shared.Vertices);
        // A version still at 0 shows that the refused edits were not counted as changes either.
        Assert.Equal(0, shared.Version);
        Assert.Equal(new Vector3(3, 1, 1), shared.Bounds.Size);
        Assert.NotEqual(shared.Bounds, copy.Bounds);

        var lines = Mesh.CreateLines("Lines");
        lines.SetLines([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 1, 2]);
        var lineCopy = lines.Copy();
        Assert.Equal(MeshTopology.Lines, lineCopy.Topology);
        Assert.Equal(lines.Triangles, lineCopy.Triangles);
        Assert.NotSame(lines.Vertices, lineCopy.Vertices);
    }

    [Fact]
    public void A_read_only_texture_refuses_every_change()
    {
        var texture = Texture.FromPixels("Shared", 1, 1, [Color.White]);
        // Set before the texture is locked, so the final check can tell that the refused write of
        // true did not get through. The version is still 0 at the end, so this assignment does not
        // count as a change.
        texture.Smooth = false;
        texture.MakeReadOnly();
        var changes = new Action[] { texture.MarkChanged, () => texture.Smooth = true, () => texture.Repeat = false };
        foreach (var change in changes)
        {
            Assert.Throws<InvalidOperationException>(change);
        }

        Assert.Equal((0, false, true), (texture.Version, texture.Smooth, texture.Repeat));
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_triangles_face_the_way_their_normals_point(string name)
    {
        var mesh = Make(name);
        // Requires at least two triangles, so the loop below cannot pass by having nothing to
        // check.
        Assert.True(mesh.Triangles.Length >= 6);
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            int a = mesh.Triangles[t], b = mesh.Triangles[t + 1], c = mesh.Triangles[t + 2];
            // The cross product of two edges points to the side the winding faces. Swapping any
            // two corners of a triangle would flip it.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // A triangle with no area, such as one whose corners coincide, has no facing to check.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }
            // The sum of the corner normals stands for the average direction. Only the sign of the
            // dot product matters, so it need not be normalised.
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{name}: triangle {t / 3} is wound inwards");
        }
    }

    [Fact]
    public void Capsule_and_box_bounds_match_their_sizes()
    {
        Assert.Equal(new Vector3(1, 2, 3), Mesh.CreateBox(new Vector3(1, 2, 3)).Bounds.Size);
        var capsule = Mesh.CreateCapsule(0.5f, 3).Bounds;
        // The height of 3 includes the rounded ends, and the width is twice the radius of 0.5.
        Assert.Equal(3f, capsule.Size.Y, 4);
        Assert.Equal(1f, capsule.Size.X, 4);
    }

    [Fact]
    public void Bad_mesh_data_is_refused()
    {
        // Two indices do not make a whole triangle. The next case has three, but index 1 points
        // past the single vertex.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Mesh("bad", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 1]));
    }

    [Fact]
    public void Editing_a_renderers_materials_never_changes_the_shared_one_or_a_copy()
    {
        using var host = Hosts.Empty();
        var shared = new Material { Color = Color.Red };
        var template = new SceneObject(host.Engine, "Car").AddComponent<MeshRenderer>();
        template.SharedMaterial = shared;
        var copy = template.Instantiate(template.SceneObject).GetComponent<MeshRenderer>()!;

        // Reading Materials gives the copy a material of its own before the colour is written, so
        // the red one held by the template stays as it was. Material then returns that same
        // private instance.
        copy.Materials[0].Color = Color.Black;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Red, template.SharedMaterial.Color);
        Assert.Equal(Color.Black, copy.Material.Color);
        Assert.Same(copy.Materials[0], copy.Material);
    }

    [Theory]
    [InlineData("Standard", ShaderKind.Lit)]
    [InlineData("Diffuse", ShaderKind.Lit)]
    [InlineData("Sprites/Default", ShaderKind.Unlit)]
    [InlineData("MonoChrome", ShaderKind.MonoChrome)]
    [InlineData("NoSuchShader", ShaderKind.Lit)]
    public void Shader_names_choose_a_kind_and_named_properties_round_trip(string shader, ShaderKind kind)
    {
        var material = new Material(shader);
        Assert.Equal(kind, material.Shader);
        material.SetFloat("_TransitionValue", 0.9f);
        // The "_Color" property and the Color member are one value under two names.
        material.SetColor("_Color", Color.Blue);
        Assert.Equal(0.9f, material.GetFloat("_TransitionValue"));
        Assert.Equal(Color.Blue, material.Color);
        Assert.Equal(0f, material.GetFloat("_Missing"));
        // The copy constructor carries named floats over, and setting a colour on the copy leaves
        // them alone.
        Assert.True(new Material(material) { Color = Color.Red }.GetFloat("_TransitionValue") == 0.9f);
    }

    [Fact]
    public void Camera_shows_plus_x_on_the_right_and_points_ahead_above_the_middle_when_higher()
    {
        using var host = Hosts.Empty();
        var camera = new SceneObject(host.Engine, "Camera").AddComponent<Camera>();
        Assert.True(camera.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 360);
        // The pixel (640, 360) is the middle of the screen here, so an unrotated camera looks
        // through it straight along +Z.
        var ray = camera.ScreenPointToRay(new Vector2(640, 360));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        // The screen point keeps its depth in Z, which is what makes the way back to a single
        // world point possible.
        var through = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(new Vector3(2, -1, 7)));
        Assert.Equal(2f, through.X, 3);
        Assert.Equal(-1f, through.Y, 3);
        Assert.Equal(7f, through.Z, 3);
    }
}
