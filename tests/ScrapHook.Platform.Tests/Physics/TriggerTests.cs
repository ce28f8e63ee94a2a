/*
 * Checks which trigger and collision calls behaviours receive, how often and in what order. The
 * tests place a trigger zone and visitors in a PhysicsScene, run steps, and compare the texts that
 * a CallRecorder has gathered, such as "enter Mover" or "stay Mover". The step in which an overlap
 * is first found yields the enter alone; stays follow from the next step, so three steps inside
 * give one enter and two stays. Most expected counts follow from that rule and a step of 0.02 s.
 */
using System.Numerics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void A_body_passing_through_a_trigger_gets_one_enter_a_stay_per_step_and_one_exit_on_both_sides()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Trigger<CallRecorder>("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var mover = scene.Box("Mover", new Vector3(-3f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var moverCalls = mover.SceneObject.AddComponent<CallRecorder>();
        mover.useGravity = false;
        mover.velocity = new Vector3(5f, 0f, 0f);

        scene.Run(2f);

        Assert.Equal(1, zone.Count("enter Mover"));
        Assert.Equal(1, zone.Count("exit Mover"));
        // The shapes overlap while the mover's centre is within 1 + 0.25 of the zone's, a path of
        // 2.5 m. At 5 m/s, or 0.1 m per step, that is about 25 steps, the first of which is the
        // enter.
        Assert.InRange(zone.Count("stay Mover"), 22, 26);
        Assert.Equal("enter Mover", zone.Calls[0]);
        Assert.Equal("exit Mover", zone.Calls[^1]);
        Assert.Equal(1, moverCalls.Count("enter Zone"));
        Assert.Equal(1, moverCalls.Count("exit Zone"));
    }

    [Fact]
    public void A_child_trigger_of_a_body_reports_to_its_own_object_and_to_the_body_object_but_never_about_its_own_body()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var car = scene.Box("Car", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var carCalls = car.SceneObject.AddComponent<CallRecorder>();
        // The position is in world space although the car is the parent. The zone reaches 4 m
        // sideways, which takes in the enemy at x = 3, and down to y = -0.5, which takes in the
        // floor.
        var range = scene.Trigger<CallRecorder>("Range", new Vector3(0f, 0.5f, 0f), new Vector3(8f, 2f, 8f), car.Transform);
        scene.Box("Enemy", new Vector3(3f, 0.5f, 0f), Vector3.One);

        scene.Run(0.5f);

        Assert.Equal(1, range.Count("enter Enemy"));
        Assert.Equal(1, carCalls.Count("enter Enemy"));
        Assert.True(range.Count("stay Enemy") > 20);
        // The car's own box lies inside the zone all the time, so leaving out colliders of the
        // trigger's own body is what keeps its name away.
        Assert.DoesNotContain(range.Calls, c => c.Contains("Car", StringComparison.Ordinal));
        Assert.Equal(1, range.Count("enter Floor"));
    }

    [Fact]
    public void Stay_keeps_coming_while_the_bodies_on_both_sides_sleep()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var sleeper = scene.Box("Sleeper", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var watcher = scene.Box("Watcher", new Vector3(6f, 0.5f, 0f), Vector3.One);
        // The zone spans x from -1 to 13, so the sleeper at 0 is inside from the start.
        var range = scene.Trigger<CallRecorder>("Range", new Vector3(6f, 0.5f, 0f), new Vector3(14f, 2f, 2f), watcher.Transform);

        scene.Run(5f);
        Assert.True(sleeper.IsSleeping() && watcher.IsSleeping());
        var before = range.Count("stay Sleeper");
        scene.RunSteps(10);

        // Ten steps must add exactly ten stays, and the enter count must stay at one: falling
        // asleep neither pauses an overlap nor begins it anew.
        Assert.Equal(before + 10, range.Count("stay Sleeper"));
        Assert.Equal(1, range.Count("enter Sleeper"));
    }

    [Fact]
    public void Triggers_meet_other_triggers_and_a_kinematic_trigger_meets_a_static_one()
    {
        using var scene = new PhysicsScene();
        var holder = new SceneObject(scene.Engine, "Grapple");
        var rb = holder.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var detector = scene.Trigger<CallRecorder>("Detector", Vector3.Zero, Vector3.One, holder.Transform);
        // The part has no Rigidbody, so the kinematic body of the detector is the only one in this
        // pair.
        scene.Trigger<CallRecorder>("Part", new Vector3(5f, 0f, 0f), Vector3.One);

        scene.RunSteps(2);
        Assert.Empty(detector.Calls);

        holder.Transform.Position = new Vector3(5f, 0f, 0f);
        scene.RunSteps(2);

        Assert.Equal(["enter Part", "stay Part"], detector.Calls);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    public void A_collider_that_is_destroyed_or_disabled_inside_a_trigger_sends_no_further_calls_and_no_exit(string how)
    {
        using var scene = new PhysicsScene();
        var zone = scene.Trigger<CallRecorder>("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
        var visitor = scene.Box("Visitor", Vector3.Zero, Vector3.One);
        visitor.useGravity = false;
        scene.RunSteps(3);
        Assert.Equal(["enter Visitor", "stay Visitor", "stay Visitor"], zone.Calls);

        var collider = visitor.SceneObject.GetComponent<BoxCollider>()!;
        switch (how)
        {
            // The three ways take away the whole object, the collider alone with its body left in
            // place, and the object's active state. A behaviour that tracks who is inside gets no
            // exit in these cases and has to notice the loss by itself.
            case "destroy":
                scene.Engine.Destroy(visitor.SceneObject);
                break;
            case "disable collider":
                collider.Enabled = false;
                break;
            default:
                visitor.SceneObject.SetActive(false);
                break;
        }

        scene.RunSteps(5);
        Assert.Equal(3, zone.Calls.Count);
    }

    [Fact]
    public void A_collider_made_a_trigger_after_it_was_built_reports_from_the_next_step_and_made_solid_again_exits()
    {
        using var scene = new PhysicsScene();
        var zone = new SceneObject(scene.Engine, "Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 4f, 4f);
        var calls = zone.AddComponent<CallRecorder>();
        var visitor = scene.Box("Visitor", Vector3.Zero, Vector3.One);
        // A kinematic visitor is not pushed out of the solid box it starts in, so it is still
        // inside when the box becomes a trigger.
        visitor.isKinematic = true;
        scene.RunSteps(2);
        Assert.Empty(calls.Calls);

        box.isTrigger = true;
        scene.RunSteps(2);
        Assert.Equal(["enter Visitor", "stay Visitor"], calls.Calls);

        // Unlike a collider that is disabled or destroyed, one made solid again does end the
        // overlap with an exit, sent once over the two steps.
        box.isTrigger = false;
        scene.RunSteps(2);
        Assert.Equal(["enter Visitor", "stay Visitor", "exit Visitor"], calls.Calls);
    }

    [Fact]
    public void Ignored_layer_pairs_neither_trigger_nor_collide()
    {
        using var scene = new PhysicsScene();
        scene.Physics.IgnoreLayerCollision(3, 5);
        var floor = scene.Floor();
        floor.SceneObject.Layer = 3;
        var ghost = scene.Box("Ghost", new Vector3(0f, 2f, 0f), Vector3.One);
        ghost.SceneObject.Layer = 5;
        var zone = scene.Trigger<CallRecorder>("Zone", new Vector3(0f, 2f, 0f), new Vector3(3f, 3f, 3f));
        zone.SceneObject.Layer = 3;

        scene.Run(1f);

        // The pair was ignored as (3, 5) and is asked for as (5, 3), so the setting has to hold in
        // both orders.
        Assert.True(scene.Physics.GetIgnoreLayerCollision(5, 3));
        Assert.True(ghost.Transform.Position.Y < -1f, "falls through the floor");
        // The ghost starts at the centre of the zone, so without the ignored pair an enter would
        // come at the first step.
        Assert.Empty(zone.Calls);
    }

    [Fact]
    public void OnCollisionEnter_names_the_other_collider_with_the_closing_speed_and_a_contact_point()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        var floorCalls = floor.SceneObject.AddComponent<CallRecorder>();
        var ball = new SceneObject(scene.Engine, "Ball");
        ball.Transform.Position = new Vector3(2f, 2f, 0f);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        var ballCalls = ball.AddComponent<CallRecorder>();

        scene.Run(2f);

        // The ball lies on the floor for much of the two seconds, yet each side gets a single
        // call, when the contact begins.
        Assert.Equal(["collide Floor"], ballCalls.Calls);
        Assert.Equal(["collide Ball"], floorCalls.Calls);
        var hit = ballCalls.Collisions[0];
        Assert.Same(floor, hit.collider);
        // The ball falls 1.5 m before it touches, which gives about 5.4 m/s at a gravity of 9.81.
        // The sign is that of the ball's motion relative to the floor.
        Assert.InRange(hit.relativeVelocity.Y, -6.5f, -4f);
        Assert.InRange(hit.point.Y, -0.1f, 0.1f);
        Assert.InRange(hit.point.X, 1.9f, 2.1f);
        Assert.True(hit.normal.Y > 0.9f, "points from the floor to the ball");
        // Each side gets the normal pointing towards itself, so the floor's copy is reversed.
        Assert.True(floorCalls.Collisions[0].normal.Y < -0.9f);
    }

    [Fact]
    public void Only_behaviours_whose_type_overrides_a_call_get_it_inherited_overrides_included_in_component_order()
    {
        using var scene = new PhysicsScene();
        var log = new List<string>();
        var zone = scene.Trigger<Silent>("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f)).SceneObject;
        // Both loggers write into one shared list, because separate lists could not show which
        // component was called first.
        zone.AddComponent<EnterLogger>(b => (b.Log, b.Label) = (log, "first"));
        zone.AddComponent<Silent>();
        zone.AddComponent<EnterAndStayLogger>(b => (b.Log, b.Label) = (log, "second"));
        var visitor = scene.Box("Visitor", Vector3.Zero, Vector3.One);
        visitor.useGravity = false;

        scene.RunSteps(2);
        visitor.Transform.Position = new Vector3(20f, 0f, 0f);
        scene.RunSteps(1);

        // Moving the visitor away ends the overlap, but no behaviour here overrides an exit call,
        // so nothing is added for it.
        Assert.Equal(["first enter", "second enter", "second stay"], log);
    }

    private class EnterLogger : Behaviour
    {
        public List<string> Log { get; set; } = [];

        public string Label { get; set; } = string.Empty;

        protected override void OnTriggerEnter(Collider other) => Log.Add($"{Label} enter");
    }

    /// <summary>
    /// Declares the stay call alone; its enter call comes from the base class, so a lookup limited
    /// to methods declared on the type itself would miss "second enter".
    /// </summary>
    private sealed class EnterAndStayLogger : EnterLogger
    {
        protected override void OnTriggerStay(Collider other) => Log.Add($"{Label} stay");
    }

    /// <summary>
    /// Overrides nothing, and stands both before and between the loggers to show that it is passed
    /// over without upsetting their order.
    /// </summary>
    private sealed class Silent : Behaviour
    {
    }
}
