using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;

namespace ScrapHook.Platform.Tests.Rendering;

public class MeshAndMaterialTests
{
    public static TheoryData<string> Primitives => new() { "box", "plane", "quad", "cylinder", "sphere", "capsule", "cone" };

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

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_triangles_face_the_way_their_normals_point(string name)
    {
        var mesh = Make(name);
        Assert.True(mesh.Triangles.Length >= 6);
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            int a = mesh.Triangles[t], b = mesh.Triangles[t + 1], c = mesh.Triangles[t + 2];
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{name}: triangle {t / 3} is wound inwards");
        }
    }

    [Fact]
    public void Capsule_and_box_bounds_match_their_sizes()
    {
        Assert.Equal(new Vector3(1, 2, 3), Mesh.CreateBox(new Vector3(1, 2, 3)).Bounds.Size);
        var capsule = Mesh.CreateCapsule(0.5f, 3).Bounds;
        Assert.Equal(3f, capsule.Size.Y, 4);
        Assert.Equal(1f, capsule.Size.X, 4);
    }

    [Fact]
    public void Bad_mesh_data_is_refused()
    {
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
        material.SetColor("_Color", Color.Blue);
        Assert.Equal(0.9f, material.GetFloat("_TransitionValue"));
        Assert.Equal(Color.Blue, material.Color);
        Assert.Equal(0f, material.GetFloat("_Missing"));
        Assert.True(new Material(material) { Color = Color.Red }.GetFloat("_TransitionValue") == 0.9f);
    }

    [Fact]
    public void Camera_shows_plus_x_on_the_right_and_points_ahead_above_the_middle_when_higher()
    {
        using var host = Hosts.Empty();
        var camera = new SceneObject(host.Engine, "Camera").AddComponent<Camera>();
        Assert.True(camera.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 360);
        var ray = camera.ScreenPointToRay(new Vector2(640, 360));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        var through = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(new Vector3(2, -1, 7)));
        Assert.Equal(2f, through.X, 3);
        Assert.Equal(-1f, through.Y, 3);
        Assert.Equal(7f, through.Z, 3);
    }
}
