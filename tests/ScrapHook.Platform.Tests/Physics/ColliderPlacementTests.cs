/*
 * Tests that physics shapes keep up with their scene objects. The tests build a small hierarchy,
 * let the scene step so that the shapes exist, change a transform, a parent or a size, step again
 * and then look at the outcome. Most read it with a ray cast straight down from y = 5, where the
 * hit distance is 5 minus the height of the surface; others watch where a body comes to rest and
 * which collision and trigger calls it gets. A change counts only after a step, so each one is
 * followed by at least one.
 */
using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Physics;

/// <summary>Colliders moved, turned or scaled after they were built follow their transforms at the next step.</summary>
public sealed class ColliderPlacementTests
{
    [Theory]
    [InlineData("scaled part")]
    [InlineData("moved part")]
    [InlineData("turned part")]
    [InlineData("moved mount")]
    [InlineData("scaled body")]
    [InlineData("scaled above the body")]
    [InlineData("scaled static")]
    [InlineData("scaled above the static")]
    [InlineData("moved static")]
    [InlineData("turned static")]
    public void A_collider_changed_inside_its_body_or_a_static_one_moved_or_scaled_is_hit_where_it_now_is(string change)
    {
        // The part sits on a mount in the car, and the car in an arena: a change anywhere on the way counts.
        using var scene = new PhysicsScene();
        var arena = new SceneObject(scene.Engine, "Arena");
        var car = new SceneObject(scene.Engine, "Car", arena.Transform);
        var mount = new SceneObject(scene.Engine, "Mount", car.Transform);
        var part = new SceneObject(scene.Engine, "Part", mount.Transform);
        var box = part.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 1f, 4f);
        // Without a Rigidbody on the car the box is a static collider; with one, it is a shape of
        // the car's body.
        if (!change.Contains("static", StringComparison.Ordinal))
        {
            // Kinematic, so that gravity does not move the car and the distances depend on the
            // change alone.
            car.AddComponent<Rigidbody>().isKinematic = true;
        }

        scene.RunSteps(2);
        var down = -Vector3.UnitY;
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), down, out var before));
        // The box is 1 high around y = 0, so its top is at 0.5 and the ray travels 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, before.distance, 3);

        // Where a ray from above at x = 0 or z = 3 now meets the top of the box.
        var from = new Vector3(0f, 5f, 0f);
        float expected;
        switch (change)
        {
            case "scaled part":
                // Three times as high, the box has its top at 1.5, and 5 - 1.5 = 3.5.
                part.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                expected = 3.5f;
                break;
            case "moved part":
                // The height stays 1 but the centre rises to 1, which puts the top at 1.5 too.
                part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
                expected = 3.5f;
                break;
            case "turned part":
                // Stood on its end, the 4 m long box reaches 2 m up.
                part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                expected = 3f;
                break;
            case "moved mount":
                // The part's own transform is untouched here; the change reaches it only through
                // its parent.
                mount.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
                expected = 3.5f;
                break;
            case "scaled body":
                // The box now runs from z = -4 to 4 instead of -2 to 2, so a ray at z = 3, which
                // would have missed before, hits the top at its old height.
                car.Transform.LocalScale = new Vector3(1f, 1f, 2f);
                from = new Vector3(0f, 5f, 3f);
                expected = 4.5f;
                break;
            case "scaled above the body":
                // The same stretch, but set on a parent of the body instead of on the body's own
                // object.
                arena.Transform.LocalScale = new Vector3(1f, 1f, 2f);
                from = new Vector3(0f, 5f, 3f);
                expected = 4.5f;
                break;
            case "moved static":
                car.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
                expected = 3.5f;
                break;
            case "turned static":
                car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                expected = 3f;
                break;
            case "scaled above the static":
                // Five times as high, the box has its top at 2.5, which leaves 2.5 for the ray.
                arena.Transform.LocalScale = new Vector3(1f, 5f, 1f);
                expected = 2.5f;
                break;
            default:
                // Reached by "scaled static" alone, with the same numbers as the case above.
                car.Transform.LocalScale = new Vector3(1f, 5f, 1f);
                expected = 2.5f;
                break;
        }

        // One step has to be enough to bring the shape up to date.
        scene.RunSteps(1);
        Assert.True(scene.Physics.Raycast(from, down, out var after));
        Assert.Same(box, after.collider);
        Assert.Equal(expected, after.distance, 3);
    }

    [Fact]
    public void A_part_moved_to_another_body_keeps_its_size_there_and_takes_a_new_size_set_afterwards()
    {
        using var scene = new PhysicsScene();
        var first = new SceneObject(scene.Engine, "First");
        first.AddComponent<Rigidbody>().isKinematic = true;
        var second = new SceneObject(scene.Engine, "Second");
        second.Transform.Position = new Vector3(10f, 0f, 0f);
        second.AddComponent<Rigidbody>().isKinematic = true;
        var part = new SceneObject(scene.Engine, "Part", first.Transform);
        var box = part.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 2f, 1f);
        scene.RunSteps(2);

        // Keeping the local position of zero moves the part from x = 0 to the second body at x =
        // 10.
        part.Transform.SetParent(second.Transform, worldPositionStays: false);
        scene.RunSteps(1);
        var down = -Vector3.UnitY;
        // The first body must not keep a copy of the shape at the old place.
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), down, 10f));
        Assert.True(scene.Physics.Raycast(new Vector3(10f, 5f, 0f), down, out var moved));
        Assert.Same(box, moved.collider);
        // Still 2 high, so the top is at 1 and the distance is 4.
        Assert.Equal(4f, moved.distance, 3);

        // The new size has to reach the shape in the second body: 6 high, its top is at 3 and the
        // distance becomes 2.
        box.size = new Vector3(1f, 6f, 1f);
        scene.RunSteps(1);
        Assert.True(scene.Physics.Raycast(new Vector3(10f, 5f, 0f), down, out var grown));
        Assert.Equal(2f, grown.distance, 3);
    }

    [Fact]
    public void A_body_rebuilt_around_a_new_part_starts_its_touches_over_and_the_kept_part_still_rests_on_the_floor()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // A unit box centred at 0.5 stands right on the floor.
        var car = scene.Box("Car", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var calls = car.SceneObject.AddComponent<CallRecorder>();
        scene.Run(1f);
        Assert.Equal(["collide Floor"], calls.Calls);
        var part = new SceneObject(scene.Engine, "Part", car.Transform);
        // The part sits on top of the car, between about 1 and 2 m up, so it does not touch the
        // floor itself.
        part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        part.AddComponent<BoxCollider>();
        scene.Run(1f);
        // The second call comes from the box that was there before: rebuilding the body forgets
        // its contacts, and the touch with the floor counts as new.
        Assert.Equal(["collide Floor", "collide Floor"], calls.Calls);
        // The body has to stay at its resting height, neither falling through the floor nor being
        // thrown up.
        Assert.InRange(car.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_part_scaled_up_under_a_resting_body_lifts_it_without_a_new_collision_and_a_scaled_trigger_reaches_further()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var car = new SceneObject(scene.Engine, "Car");
        car.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var part = new SceneObject(scene.Engine, "Part", car.Transform);
        part.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 2f);
        var range = new SceneObject(scene.Engine, "Range", car.Transform);
        var sphere = range.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        // Reaches 1 m from the car at first, well short of the target, whose near side is at x =
        // 3.5.
        sphere.radius = 1f;
        var rb = car.AddComponent<Rigidbody>();
        var calls = car.AddComponent<CallRecorder>();
        var target = scene.Box("Target", new Vector3(4f, 0.5f, 0f), Vector3.One);
        // Kinematic, so that it stays at its distance and only the growing sphere can bring about
        // the touch.
        target.isKinematic = true;
        scene.Run(2f);
        Assert.InRange(car.Transform.Position.Y, 0.47f, 0.52f);
        // The trigger sphere reaches below the floor as well, so the calls are filtered to leave
        // only the real collisions.
        Assert.Equal(["collide Floor"], calls.Calls.Where(c => c.StartsWith("collide", StringComparison.Ordinal)));

        for (var step = 1; step <= 10; step++)
        {
            // Grows the box from 1 to 2 high in ten small steps; each pushes its underside only
            // 0.05 further down, so the body is lifted gently.
            part.Transform.LocalScale = new Vector3(1f, 1f + (step * 0.1f), 1f);
            // The radius is 1 + 0.3 per step: 3.4 after step 8 and 3.7 after step 9, when it first
            // gets past 3.5.
            range.Transform.LocalScale = Vector3.One * (1f + (step * 0.3f));
            scene.RunSteps(1);
        }

        scene.Run(1f);
        // Half of the new height of 2 puts the centre at about 1, up from 0.5.
        Assert.InRange(car.Transform.Position.Y, 0.97f, 1.02f);
        // Being pushed out of the floor must not leave the body with speed of its own.
        Assert.True(rb.velocity.Length() < 0.05f);
        // Unlike adding a part, scaling one keeps the contact, so there is no second call for the
        // floor.
        Assert.Equal(["collide Floor"], calls.Calls.Where(c => c.StartsWith("collide", StringComparison.Ordinal)));
        Assert.Equal(1, calls.Count("enter Target"));
    }

    [Fact]
    public void A_part_shrinking_to_nothing_logs_nothing_and_a_part_growing_from_nothing_gets_its_shape()
    {
        using var scene = new PhysicsScene();
        // Without this the host would throw on dispose because of the error line that the zero
        // scale causes below.
        scene.Host.ExpectError("has a degenerate scale; it is left out");
        var shrinking = scene.Box("Shrinking", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var growing = scene.Box("Growing", new Vector3(5f, 0.5f, 0f), Vector3.One);
        shrinking.isKinematic = growing.isKinematic = true;
        // Set before the first step, so this box has no usable scale when its shape is first due.
        growing.Transform.LocalScale = Vector3.Zero;
        scene.RunSteps(2);
        // Two steps have run, yet the box is reported once and not again in each step.
        Assert.Equal(1, scene.Host.Log.Count(LogLevel.Error));
        Assert.False(scene.Physics.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out _));

        // Runs down through 0, so one box ends at scale 0 and the other at full size. In the first
        // pass the growing box is still at 0.
        for (var step = 10; step >= 0; step--)
        {
            shrinking.Transform.LocalScale = Vector3.One * (step / 10f);
            growing.Transform.LocalScale = Vector3.One * (1f - (step / 10f));
            scene.RunSteps(1);
        }

        // Neither the box that has shrunk to zero nor the one that stayed at zero for another step
        // adds an error line.
        Assert.Equal(1, scene.Host.Log.Count(LogLevel.Error));
        Assert.True(scene.Physics.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out var hit));
        // Back at full size around y = 0.5, the box has its top at 1, which leaves 4 for the ray.
        Assert.Equal(4f, hit.distance, 3);
    }
}
