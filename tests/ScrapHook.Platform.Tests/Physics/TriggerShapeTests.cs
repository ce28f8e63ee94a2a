using System.Numerics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Physics;

/// <summary>Triggers of every shape meet bodies of every shape exactly where the shapes begin to touch: each case puts
/// the body a little inside and a little outside the touching distance.</summary>
public sealed class TriggerShapeTests
{
    private const float Gap = 0.03f;
    private static readonly float Root2 = MathF.Sqrt(2f);

    public static TheoryData<string, float> Cases()
    {
        var data = new TheoryData<string, float>();
        string[] names =
        [
            "sphere-box face", "sphere-box edge", "box-box corner", "box-box crossed edges", "capsule tip-box face",
            "capsule side-box", "capsule-capsule parallel", "capsule-capsule crossed", "sphere-stretched sphere",
            "sphere-stretched box", "box-hull", "box trigger-sphere trigger",
        ];
        foreach (var name in names)
        {
            data.Add(name, -Gap);
            data.Add(name, Gap);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_trigger_reports_a_body_exactly_when_their_shapes_touch(string shapes, float gap)
    {
        using var scene = new PhysicsScene();
        var zone = new SceneObject(scene.Engine, "Zone");
        var calls = zone.AddComponent<CallRecorder>();
        var body = new SceneObject(scene.Engine, "Visitor");
        var rb = body.AddComponent<Rigidbody>();
        rb.isKinematic = true;

        // Each case: the trigger at the origin, the body placed along +x (or +y) at touching distance plus the gap.
        switch (shapes)
        {
            case "sphere-box face":
                AddSphere(zone, 1f, trigger: true);
                Box(body, Vector3.One).SceneObject.Transform.Position = new Vector3(1.5f + gap, 0.3f, 0.2f);
                break;
            case "sphere-box edge":
                AddSphere(zone, 1f, trigger: true);
                Box(body, Vector3.One);
                body.Transform.SetPositionAndRotation(new Vector3(1f + (0.5f * Root2) + gap, 0f, 0f), Turn(Vector3.UnitY, 45f));
                break;
            case "box-box corner":
                Box(zone, new Vector3(2f, 2f, 2f), trigger: true);
                Box(body, Vector3.One);
                body.Transform.SetPositionAndRotation(new Vector3(1f + (0.5f * MathF.Sqrt(3f)) + gap, 0f, 0f),
                    Between(Vector3.Normalize(Vector3.One), -Vector3.UnitX));
                break;
            case "box-box crossed edges":
                // An edge along z meets an edge along y; only the axis across both edges tells them apart.
                Box(zone, Vector3.One, trigger: true);
                zone.Transform.Rotation = Turn(Vector3.UnitZ, 45f);
                Box(body, Vector3.One);
                body.Transform.SetPositionAndRotation(new Vector3(Root2 + gap, 0f, 0f), Turn(Vector3.UnitY, 45f));
                break;
            case "capsule tip-box face":
                AddCapsule(zone, 0.5f, 3f, direction: 0, trigger: true);
                Box(body, Vector3.One).SceneObject.Transform.Position = new Vector3(2f + gap, 0.2f, 0f);
                break;
            case "capsule side-box":
                AddCapsule(zone, 0.5f, 3f, direction: 0, trigger: true);
                Box(body, Vector3.One).SceneObject.Transform.Position = new Vector3(0f, 1f + gap, 0f);
                break;
            case "capsule-capsule parallel":
                AddCapsule(zone, 0.5f, 3f, direction: 2, trigger: true);
                AddCapsule(body, 0.25f, 2f, direction: 2);
                body.Transform.Position = new Vector3(0.75f + gap, 0f, 0.4f);
                break;
            case "capsule-capsule crossed":
                AddCapsule(zone, 0.5f, 3f, direction: 0, trigger: true);
                AddCapsule(body, 0.25f, 2f, direction: 2);
                body.Transform.Position = new Vector3(0.9f, 0.75f + gap, 0f);
                break;
            case "sphere-stretched sphere":
                AddSphere(zone, 1f, trigger: true);
                AddSphere(body, 0.5f);
                body.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                body.Transform.Position = new Vector3(2f + gap, 0f, 0f);
                break;
            case "sphere-stretched box":
                AddSphere(zone, 1f, trigger: true);
                Box(body, Vector3.One);
                body.Transform.LocalScale = new Vector3(3f, 1f, 1f);
                body.Transform.Position = new Vector3(2.5f + gap, 0f, 0f);
                break;
            case "box-hull":
                Box(zone, new Vector3(2f, 2f, 2f), trigger: true);
                body.AddComponent<ConvexMeshCollider>().points =
                    [new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f), new(0.2f, 0.2f, 0.2f)];
                body.Transform.Position = new Vector3(1f + gap, 0f, 0f);
                break;
            default:
                // Both sides triggers: the sphere trigger rides on the body.
                Box(zone, new Vector3(2f, 2f, 2f), trigger: true);
                AddSphere(body, 0.5f, trigger: true);
                body.Transform.Position = new Vector3(1.5f + gap, 0.4f, 0f);
                break;
        }

        // The whole case turned off the world axes, so no bounding box decides it before the shapes are compared.
        var tilt = Turn(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 37f);
        foreach (var obj in new[] { zone, body })
        {
            obj.Transform.SetPositionAndRotation(Vector3.Transform(obj.Transform.Position, tilt), tilt * obj.Transform.Rotation);
        }

        scene.RunSteps(2);

        if (gap < 0f)
        {
            Assert.Equal(["enter Visitor", "stay Visitor"], calls.Calls);
        }
        else
        {
            Assert.Empty(calls.Calls);
        }
    }

    // A hull filling one corner of its box (the part of the unit cube with x + y + z <= 1), off the sphere's centre
    // along the cube's diagonal: its slanted face touches the sphere at the radius while the box's centre lies well
    // inside, so nothing but the whole box (or the hull itself) may decide the pair.
    [Theory]
    [InlineData(2f, -Gap, true)]
    [InlineData(2f, Gap, false)]
    [InlineData(0.1f, 0f, true)]
    public void A_hull_in_a_corner_of_its_box_meets_a_sphere_trigger_only_when_the_hull_itself_touches(float apart, float gap, bool touches)
    {
        using var scene = new PhysicsScene();
        var zone = new SceneObject(scene.Engine, "Zone");
        var calls = zone.AddComponent<CallRecorder>();
        var radius = ((3f * apart) - 1f) / MathF.Sqrt(3f);
        AddSphere(zone, apart < 1f ? 2f : radius, trigger: true);
        var body = new SceneObject(scene.Engine, "Visitor");
        body.AddComponent<Rigidbody>().isKinematic = true;
        body.AddComponent<ConvexMeshCollider>().points = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f)];
        body.Transform.Position = -Vector3.One * (apart + (gap / MathF.Sqrt(3f)));

        scene.RunSteps(2);

        Assert.Equal(touches ? ["enter Visitor", "stay Visitor"] : [], calls.Calls);
    }

    private static BoxCollider Box(SceneObject obj, Vector3 size, bool trigger = false)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    private static void AddSphere(SceneObject obj, float radius, bool trigger = false)
    {
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = trigger;
    }

    private static void AddCapsule(SceneObject obj, float radius, float height, int direction, bool trigger = false)
    {
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        capsule.direction = direction;
        capsule.isTrigger = trigger;
    }

    private static Quaternion Turn(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    private static Quaternion Between(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Vector3.Dot(from, to)));
    }
}
