/*
 * Checks ray queries against shapes whose hit points can be worked out by hand. Each test builds a
 * fresh scene and casts straight away, without stepping, so the queries must see colliders as soon
 * as they are added and placed. The first two tests cover the choice of hit, range, layers and
 * triggers; the theory covers how rotation, scale and capsule axis shape the surface.
 */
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

        // The crate's top is at y = 1, so a ray from y = 10 travels 9 and must stop there, not at
        // the floor beneath.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(crate.SceneObject.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(crate, hit.rigidbody);
        Assert.Equal(9f, hit.distance, 3);
        Assert.Equal(1f, hit.point.Y, 3);
        Assert.Equal(1f, hit.normal.Y, 3);

        // The direction has length 2, yet the distance must still be 10: it is measured in world
        // units, not in multiples of the direction.
        Assert.True(scene.Physics.Raycast(new Vector3(5f, 10f, 0f), new Vector3(0f, -2f, 0f), out hit));
        Assert.Same(floor, hit.collider);
        Assert.Equal(10f, hit.distance, 3);

        // Three misses: the floor is 10 away but the limit is 5, nothing lies above, and a zero
        // direction answers false.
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
        // With the floor's layer masked out only the zone is in the ray's path, and a trigger is
        // skipped by default.
        Assert.False(scene.Physics.Raycast(from, -Vector3.UnitY, out _, layerMask: ~(1 << 8)));

        Assert.True(scene.Physics.Raycast(from, -Vector3.UnitY, out hit, queryTriggers: true));
        Assert.Same(trigger, hit.collider);
        // The zone's box is 1 high around y = 3, so its top is at 3.5 and 10 - 3.5 = 6.5.
        Assert.Equal(6.5f, hit.distance, 3);
    }

    [Theory]
    [InlineData("turned box", 5f, 0f, -1f, 0f, 4.5f, 1f, 0f)]
    [InlineData("scaled sphere", 0f, 5f, 0f, -1f, 4f, 0f, 1f)]
    [InlineData("scaled sphere", 0.6f, 5f, 0f, -1f, 4.2f, 0.6f, 0.8f)]
    [InlineData("stretched box", 0.3f, 5f, 0f, -1f, 3.5f, 0f, 1f)]
    [InlineData("capsule along x", 1.2f, 5f, 0f, -1f, 4.5417f, 0.4f, 0.9165f)]
    [InlineData("capsule along x", 5f, 0.1f, -1f, 0f, 3.5101f, 0.9798f, 0.2f)]
    public void Rays_meet_turned_and_scaled_shapes_where_their_surface_is(string shape, float x, float y, float dx, float dy,
        float distance, float nx, float ny)
    {
        using var scene = new PhysicsScene();
        var obj = new SceneObject(scene.Engine, "Shape");
        switch (shape)
        {
            case "turned box":
                obj.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 1f);
                // The quarter turn swings the 2-long side onto z, leaving a half width of 0.5
                // along x: 5 - 0.5 = 4.5.
                obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                break;
            case "scaled sphere":
                obj.AddComponent<SphereCollider>().radius = 0.5f;
                // The radius becomes 0.5 * 2 = 1. At x = 0.6 the surface is at y = 0.8, hence
                // distance 4.2 and normal (0.6, 0.8).
                obj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
                break;
            case "stretched box":
                obj.AddComponent<BoxCollider>();
                obj.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                break;
            // Takes every other name, so a misspelt shape in a row would be tested as a capsule.
            default:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.radius = 0.5f;
                // The height includes the round ends, so their centres sit at x = ±(1.5 - 0.5) =
                // ±1. At x = 1.2 the ray meets an end 0.2 past its centre: y = sqrt(0.25 - 0.04) =
                // 0.4583, distance 4.5417, normal x 0.2 / 0.5 = 0.4.
                capsule.height = 3f;
                capsule.direction = 0;
                break;
        }

        Assert.True(scene.Physics.Raycast(new Vector3(x, y, 0f), new Vector3(dx, dy, 0f), out var hit));
        Assert.Equal(distance, hit.distance, 2);
        Assert.Equal(nx, hit.normal.X, 2);
        Assert.Equal(ny, hit.normal.Y, 2);
        Assert.Equal(0f, hit.normal.Z, 2);
    }
}
