/*
 * Checks how rigid bodies move, collide and follow edits, by driving them through their members
 * and transforms in a running physics simulation. Each test builds objects in its own
 * PhysicsScene, lets time pass with Run in seconds or RunSteps in simulation steps, then reads
 * transforms and velocities back. The expected numbers rest on a step of 0.02 s and on a floor
 * whose top lies at y = 0, so a unit box at rest has its centre at y = 0.5. Edits to transforms
 * and components are taken in when the simulation steps, so steps run before their effect is
 * asserted.
 */
using System.Numerics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_box_falls_onto_a_static_floor_and_rests_on_it_with_its_pose_in_the_transform()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var box = scene.Box("Box", new Vector3(1f, 3f, 2f), Vector3.One, mass: 2f);

        // At a gravity of about 9.81 a fall of 0.3 s covers some 0.44 m, which takes the box from
        // y = 3 to about 2.56, still well above the floor.
        scene.Run(0.3f);
        Assert.True(box.Transform.Position.Y < 2.7f, "the box falls under gravity");

        scene.Run(3f);
        // The centre rests half a box height above the floor, at 0.5; the band leaves 0.03 for
        // sinking into the contact and 0.02 for standing off it.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.InRange(box.Transform.Position.X, 0.99f, 1.01f);
        Assert.True(box.velocity.Length() < 0.05f);
    }

    /// <summary>
    /// With a mass of 2 and a step of 0.02 s the rows work out as follows: Force 100 / 2 * 0.02 =
    /// 1, Acceleration 50 * 0.02 = 1 whatever the mass, Impulse 10 / 2 = 5 whatever the step, and
    /// VelocityChange 3 as given.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 100f, 1f)]
    [InlineData(ForceMode.Acceleration, 50f, 1f)]
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 3f, 3f)]
    public void AddForce_changes_velocity_by_its_mode(ForceMode mode, float amount, float expectedSpeed)
    {
        using var scene = new PhysicsScene();
        var body = scene.Box("Body", new Vector3(0f, 10f, 0f), Vector3.One, mass: 2f);
        body.useGravity = false;

        body.AddForce(new Vector3(amount, 0f, 0f), mode);

        // No step has run yet, so the velocity must already hold the push when AddForce returns.
        // The same speed five steps later shows that a push counts once and is not applied again
        // per step.
        Assert.Equal(expectedSpeed, body.velocity.X, 3);
        scene.RunSteps(5);
        Assert.Equal(expectedSpeed, body.velocity.X, 2);
        Assert.True(body.Transform.Position.X > 0f);
    }

    [Fact]
    public void A_push_off_the_centre_and_a_torque_both_turn_the_body()
    {
        using var scene = new PhysicsScene();
        var pushed = scene.Box("Pushed", new Vector3(0f, 10f, 0f), Vector3.One);
        var twisted = scene.Box("Twisted", new Vector3(5f, 10f, 0f), Vector3.One);
        pushed.useGravity = twisted.useGravity = false;

        // The lever arm from the centre is (0.5, 0, 0), so an impulse along +z gives a torque of
        // (0, -0.5, 0). The spin about y is therefore negative, which is why its absolute value is
        // checked, while the full impulse still goes into the speed along z.
        pushed.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(0.5f, 10f, 0f), ForceMode.Impulse);
        twisted.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.VelocityChange);

        Assert.True(MathF.Abs(pushed.angularVelocity.Y) > 0.5f);
        Assert.Equal(1f, pushed.velocity.Z, 3);
        Assert.Equal(2f, twisted.angularVelocity.Y, 3);
        scene.RunSteps(10);
        // Ten steps at 2 rad/s turn the body by 0.4 rad; the dot product is the cosine of half
        // that angle, about 0.98. The absolute value is needed because q and -q are the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(twisted.Transform.Rotation, Quaternion.Identity)) < 0.99f);
    }

    [Fact]
    public void Kinematic_bodies_stay_where_their_transform_puts_them_and_gravity_and_freezing_can_be_switched_off()
    {
        using var scene = new PhysicsScene();
        var kinematic = scene.Box("Kinematic", new Vector3(0f, 5f, 0f), Vector3.One);
        var floating = scene.Box("Floating", new Vector3(5f, 5f, 0f), Vector3.One);
        var frozen = scene.Box("Frozen", new Vector3(10f, 5f, 0f), Vector3.One);
        kinematic.isKinematic = true;
        floating.useGravity = false;
        // Gravity still acts on this body; the frozen y axis alone has to hold it up.
        frozen.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;

        scene.Run(1f);
        kinematic.Transform.Position = new Vector3(0f, 7f, 1f);
        scene.Run(1f);

        // The comparison is exact, so the simulation must not write a rounded pose back over a
        // kinematic transform.
        Assert.Equal(new Vector3(0f, 7f, 1f), kinematic.Transform.Position);
        Assert.Equal(5f, floating.Transform.Position.Y, 3);
        Assert.Equal(5f, frozen.Transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, kinematic.velocity);
    }

    [Fact]
    public void Moving_the_transform_of_a_dynamic_body_teleports_it()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var box = scene.Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        scene.Run(1f);

        // The box has been simulated for a second, so the simulation holds a pose of its own that
        // would overwrite this edit if the edit were not taken in first. One step of falling from
        // rest costs only millimetres, hence the lower bound of 3.9.
        box.Transform.Position = new Vector3(20f, 4f, -3f);
        scene.RunSteps(1);

        Assert.InRange(box.Transform.Position.X, 19.99f, 20.01f);
        Assert.InRange(box.Transform.Position.Y, 3.9f, 4f);
    }

    [Fact]
    public void Child_colliders_form_one_compound_body_around_their_centre_of_mass()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var root = new SceneObject(scene.Engine, "Dumbbell");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        // The ends carry colliders but no bodies, so the Rigidbody added to the root afterwards
        // has to gather them from its children. Two equal boxes at -2 and 2 balance at the root's
        // origin.
        foreach (var x in new[] { -2f, 2f })
        {
            var end = new SceneObject(scene.Engine, "End", root.Transform);
            end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            end.AddComponent<BoxCollider>().size = Vector3.One;
        }

        var rb = root.AddComponent<Rigidbody>();
        scene.Run(3f);

        Assert.Equal(Vector3.Zero, rb.centerOfMass);
        Assert.InRange(root.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(MathF.Abs(Quaternion.Dot(root.Transform.Rotation, Quaternion.Identity)) > 0.999f, "rests level on both ends");

        // A centre of mass set by hand must survive the next step instead of being worked out
        // again from the colliders. With the root still near x = 0 it lies near x = 1.5 in the
        // world, between the two supports.
        rb.centerOfMass = new Vector3(1.5f, 0f, 0f);
        scene.RunSteps(1);
        Assert.Equal(new Vector3(1.5f, 0f, 0f), rb.centerOfMass);
        Assert.InRange(rb.worldCenterOfMass.X, 1.45f, 1.55f);
    }

    [Fact]
    public void A_copy_of_a_body_takes_the_copies_of_its_child_colliders_in()
    {
        using var scene = new PhysicsScene();
        var crate = new SceneObject(scene.Engine, "Crate");
        crate.SetActive(false);
        new SceneObject(scene.Engine, "Lid", crate.Transform).AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        // The template is inactive while it is copied and the copy is activated afterwards, so the
        // copied lid has to be tied to the body above it in its own hierarchy, not to the
        // template's.
        var copy = scene.Engine.Instantiate(crate);
        copy.SetActive(true);
        scene.RunSteps(1);

        var copiedBox = copy.Transform.GetChild(0).SceneObject.GetComponent<BoxCollider>()!;
        Assert.NotNull(copy.GetComponent<Rigidbody>());
        Assert.Same(copy.GetComponent<Rigidbody>(), copiedBox.attachedRigidbody);
    }

    [Fact]
    public void A_copy_of_a_live_body_moves_on_its_own_and_both_leave_the_world_cleanly()
    {
        // Removing both bodies at teardown must log no error: the host fails the test on one.
        using var scene = new PhysicsScene();
        scene.Floor();
        var crate = scene.Box("Crate", new Vector3(0f, 5f, 0f), Vector3.One).SceneObject;
        scene.RunSteps(5);

        // The crate has already been simulated for five steps, so the copy is taken from a body
        // that is in the world. The 20 m between them keep the two from touching.
        var copy = scene.Engine.Instantiate(crate, new Vector3(20f, 10f, 0f), Quaternion.Identity);
        scene.Run(3f);

        // Each rests on the floor where it fell: a copy driving the template's body would leave one of them hanging.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(crate.Transform.Position.X, -0.05f, 0.05f);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(copy.Transform.Position.X, 19.95f, 20.05f);
    }

    [Fact]
    public void A_copy_of_a_live_static_collider_stands_where_it_was_put_and_both_leave_the_world_cleanly()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var post = new SceneObject(scene.Engine, "Post");
        post.Transform.Position = new Vector3(0f, 1f, 0f);
        post.AddComponent<BoxCollider>();
        scene.RunSteps(2);

        // The post has its top at 1 + 0.5 = 1.5, so a unit box resting on either post has its
        // centre at 2. If the copy had no collider at its new place, the box above it would end at
        // 0.5.
        scene.Engine.Instantiate(post, new Vector3(20f, 1f, 0f), Quaternion.Identity);
        var onOriginal = scene.Box("On the post", new Vector3(0f, 3f, 0f), Vector3.One);
        var onCopy = scene.Box("On the copy", new Vector3(20f, 3f, 0f), Vector3.One);
        scene.Run(2f);

        Assert.InRange(onOriginal.Transform.Position.Y, 1.95f, 2.05f);
        Assert.InRange(onCopy.Transform.Position.Y, 1.95f, 2.05f);
    }

    [Fact]
    public void Bodies_and_colliders_added_and_removed_at_run_time_take_effect_at_the_next_step()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var part = new SceneObject(scene.Engine, "Part");
        part.Transform.Position = new Vector3(0f, 3f, 0f);
        part.AddComponent<BoxCollider>();
        var resting = scene.Box("Resting", new Vector3(0f, 5f, 0f), Vector3.One);
        // The part has a collider but no body, so it stays at y = 3 as a static ledge; its top is
        // at 3.5 and the box on it rests at 4.
        scene.Run(2f);
        Assert.InRange(resting.Transform.Position.Y, 3.9f, 4.1f);

        // Given a body, the ledge falls to 0.5 and the box comes down with it, stacked at 1.5.
        var rb = part.AddComponent<Rigidbody>();
        scene.Run(3f);
        Assert.InRange(part.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(resting.Transform.Position.Y, 1.4f, 1.6f);

        scene.Engine.Destroy(rb);
        // One step lets the removal take effect before the transform moves. The part is then
        // static again and holds exactly 3, while the box left without support drops to the floor.
        scene.RunSteps(1);
        part.Transform.Position = new Vector3(10f, 3f, 0f);
        var dropped = scene.Box("Dropped", new Vector3(10f, 5f, 0f), Vector3.One);
        scene.Run(2f);
        Assert.Equal(3f, part.Transform.Position.Y);
        Assert.InRange(dropped.Transform.Position.Y, 3.9f, 4.1f);
        Assert.InRange(resting.Transform.Position.Y, 0.45f, 0.55f);

        part.SetActive(false);
        scene.Run(2f);
        Assert.InRange(dropped.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_non_finite_pose_is_never_written_the_body_goes_back_to_its_last_finite_pose()
    {
        using var scene = new PhysicsScene();
        // A logged error fails the test unless it is expected, so both messages are registered
        // before anything can raise them.
        scene.Host.ExpectError("got a non-finite pose or velocity");
        scene.Host.ExpectError("non-finite AddForce on 'Runaway' refused");
        var body = scene.Box("Runaway", new Vector3(0f, 10f, 0f), Vector3.One);
        body.useGravity = false;
        scene.RunSteps(2);

        // Either push is finite, but their sum of 6e38 exceeds the largest float, about 3.4e38.
        // The velocity thus overflows although no argument was non-finite.
        body.AddForce(new Vector3(3e38f, 0f, 0f), ForceMode.VelocityChange);
        body.AddForce(new Vector3(3e38f, 0f, 0f), ForceMode.VelocityChange);
        scene.RunSteps(3);

        var position = body.Transform.Position;
        Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z));
        Assert.Equal(10f, position.Y, 3);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.True(scene.Engine.Log.Contains("non-finite pose"));
        body.AddForce(new Vector3(float.NaN, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    [Fact]
    public void The_render_matrix_of_a_child_blends_between_the_last_two_physics_poses()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box("Mover", Vector3.Zero, Vector3.One);
        body.useGravity = false;
        var child = new SceneObject(scene.Engine, "Child", body.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.velocity = new Vector3(10f, 0f, 0f);
        scene.RunSteps(3);

        var before = body.Transform.Position.X;
        // The 0.03 s hold one step of 0.02 s, which moves the body 10 * 0.02 = 0.2, and leave 0.01
        // s over. That is half a step, so the child is drawn halfway: 0.7 between poses at 0.6 and
        // 0.8.
        scene.Host.Step(1, 0.03f);
        var after = body.Transform.Position.X;
        var rendered = scene.Physics.GetRenderMatrix(child.Transform).Translation;

        Assert.Equal(0.2f, after - before, 3);
        Assert.Equal(before + (0.5f * (after - before)), rendered.X, 3);
        Assert.Equal(1f, rendered.Y, 3);
    }

    [Fact]
    public void A_body_put_to_sleep_stays_still_until_woken()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box("Sleeper", new Vector3(0f, 10f, 0f), Vector3.One);
        scene.RunSteps(1);

        // The body is put to sleep in mid-air, so gravity would move it at once if sleeping did
        // not take it out of the motion.
        body.Sleep();
        scene.RunSteps(2);
        Assert.True(body.IsSleeping());
        var y = body.Transform.Position.Y;
        scene.Run(0.5f);
        Assert.Equal(y, body.Transform.Position.Y);

        body.WakeUp();
        scene.Run(0.5f);
        Assert.False(body.IsSleeping());
        Assert.True(body.Transform.Position.Y < y - 0.5f);
    }
}
