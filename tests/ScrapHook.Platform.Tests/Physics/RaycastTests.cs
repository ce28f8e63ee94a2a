using System.Numerics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Physics;

public sealed class RaycastTests
{
    [Fact]
    public void A_ray_answers_the_nearest_hit_point_normal_distance_and_collider()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        var crate = scene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        crate.isKinematic = true;

        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(crate.SceneObject.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(crate, hit.rigidbody);
        Assert.Equal(9f, hit.distance, 3);
        Assert.Equal(1f, hit.point.Y, 3);
        Assert.Equal(1f, hit.normal.Y, 3);

        Assert.True(scene.Physics.Raycast(new Vector3(5f, 10f, 0f), new Vector3(0f, -2f, 0f), out hit));
        Assert.Same(floor, hit.collider);
        Assert.Equal(10f, hit.distance, 3);

        Assert.False(scene.Physics.Raycast(new Vector3(5f, 10f, 0f), -Vector3.UnitY, out _, maxDistance: 5f));
        Assert.False(scene.Physics.Raycast(new Vector3(5f, 10f, 0f), Vector3.UnitY, out _));
        Assert.False(scene.Physics.Raycast(new Vector3(5f, 10f, 0f), Vector3.Zero, out _));
    }

    [Fact]
    public void The_layer_mask_filters_hits_and_triggers_count_only_when_asked()
    {
        using var scene = new PhysicsScene();
        scene.Floor().SceneObject.Layer = 8;
        var zone = new SceneObject(scene.Engine, "Zone");
        zone.Transform.Position = new Vector3(0f, 3f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.isTrigger = true;

        var from = new Vector3(0f, 10f, 0f);
        Assert.True(scene.Physics.Raycast(from, -Vector3.UnitY, out var hit, layerMask: 1 << 8));
        Assert.Equal(10f, hit.distance, 3);
        Assert.False(scene.Physics.Raycast(from, -Vector3.UnitY, out _, layerMask: ~(1 << 8)));

        Assert.True(scene.Physics.Raycast(from, -Vector3.UnitY, out hit, queryTriggers: true));
        Assert.Same(trigger, hit.collider);
        Assert.Equal(6.5f, hit.distance, 3);
    }
}
