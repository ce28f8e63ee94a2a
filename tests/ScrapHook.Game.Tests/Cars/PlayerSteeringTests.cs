/*
 * Feeds simulated keys and pointer events to a player car and checks how they become a steering
 * target, throttle, brakes and wheel forces. A test builds its own CarScene, adds a car and lets
 * the scene run before sending input through scene.Host. Input shows its effect when frames are
 * run, so a Frames or Run call stands between an event and its assertions. StartLevel opens the
 * fight, and before it a held finger does not drive the car. The last tests cover the level end
 * and the tutorial arrow, which the same controller handles.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Content;
using ScrapHook.Platform.Input;

namespace ScrapHook.Game.Tests.Cars;

public class PlayerSteeringTests
{
    /// <summary>
    /// The null-forgiving mark relies on AddCar having attached a CarController; without one the
    /// test fails at the first member it reads.
    /// </summary>
    private static CarController Controller(Car car) => car.GetComponent<CarController>()!;

    /// <summary>
    /// The two numbers are the expected target offset from the car in X and Z, so D is +X, W is +Z,
    /// and 10 is the full range.
    /// </summary>
    [Theory]
    [InlineData(Key.D, 10f, 0f)]
    [InlineData(Key.A, -10f, 0f)]
    [InlineData(Key.W, 0f, 10f)]
    [InlineData(Key.S, 0f, -10f)]
    public void The_stick_places_the_target_max_range_from_the_car_along_world_axes(Key key, float dx, float dz)
    {
        using var scene = new CarScene();
        // The 70 degree yaw is what tells world axes from car axes: were the stick turned with the
        // car, D would no longer land at (+10, 0).
        var car = scene.AddCar("Player", new Vector3(4f, 0f, -3f), player: true, yaw: 70f);
        scene.Run(1f);
        scene.Game.StartLevel();

        scene.Host.KeyDown(key);
        scene.Frames(1);

        // Read after the frame, so whatever the car moved during that frame is already in the
        // expected point.
        var expected = car.Transform.Position + new Vector3(dx, 0f, dz);
        Assert.True(Vector3.Distance(expected, scene.Target.Transform.Position) < 0.05f,
            $"target {scene.Target.Transform.Position}, expected {expected}");
        Assert.Equal(MoveState.Moving, scene.Target.moveState);
    }

    [Fact]
    public void A_held_but_centred_stick_puts_the_target_at_the_world_origin()
    {
        using var scene = new CarScene();
        // The car stands away from the origin, so a target left on the car could not pass for one
        // at zero.
        scene.AddCar("Player", new Vector3(4f, 0f, -3f), player: true);
        scene.Run(0.5f);

        // A press without a move leaves the stick centred: the finger is held but gives no
        // direction.
        scene.Host.PointerDown(new Vector2(200f, 200f));
        scene.Frames(1);

        Assert.Equal(MoveState.NotMoving, scene.Target.moveState);
        Assert.Equal(Vector3.Zero, scene.Target.targetPos);
    }

    [Fact]
    public void Holding_drives_toward_the_target_and_lifting_brakes_and_snaps_the_target_onto_the_car_in_the_same_frame()
    {
        using var scene = new CarScene();
        var car = scene.AddCar("Player", Vector3.Zero, player: true);
        scene.Run(1f);
        scene.Game.StartLevel();
        var controller = Controller(car);

        // The press fixes the stick's centre, and the later move to x 400 pushes it 100 units
        // right. The frame between them lets the press be taken in first.
        scene.Host.PointerDown(new Vector2(300f, 300f));
        scene.Frames(1);
        scene.Host.PointerMove(new Vector2(400f, 300f));
        scene.Frames(2);
        Assert.Equal(1f, controller.verticalInput);
        Assert.False(controller.isBreaking);
        // The target lies about 90 degrees to the right of the heading, which SteeringValue turns
        // into about 1. The margin allows for the car having begun to turn.
        Assert.True(controller.horizontalInput > 0.9f, $"steering {controller.horizontalInput}");
        Assert.Equal(CarTemplates.PlayerMotorForce, controller.frontLeftWheelCollider!.motorTorque);
        // The motor drives the front wheels; the rear ones get no torque.
        Assert.Equal(0f, controller.rearLeftWheelCollider!.motorTorque);
        Assert.True(controller.currentSteerAngle > 0.9f * CarTemplates.PlayerMaxSteerAngle, $"steer {controller.currentSteerAngle}");
        Assert.Equal(controller.currentSteerAngle, controller.frontRightWheelCollider!.steerAngle);

        scene.Host.PointerUp();
        scene.Frames(1);
        Assert.Equal(0f, controller.verticalInput);
        Assert.Equal(0f, controller.horizontalInput);
        Assert.True(controller.isBreaking);
        // Compared exactly, with one frame run since the lift, so a target that trailed the car by
        // a frame would fail.
        Assert.Equal(car.Transform.Position, scene.Target.Transform.Position);

        // The wheels take the brakes at the next physics step.
        scene.Frames(1);
        // Braking acts on front and rear wheels alike, unlike the motor force, and the front
        // torque drops to zero along with the throttle.
        Assert.Equal(CarTemplates.BreakForce, controller.rearRightWheelCollider!.brakeTorque);
        Assert.Equal(CarTemplates.BreakForce, controller.frontLeftWheelCollider.brakeTorque);
        Assert.Equal(0f, controller.frontLeftWheelCollider.motorTorque);
    }

    [Fact]
    public void Before_the_fight_starts_a_held_finger_counts_as_lifted_and_the_car_waits_where_it_stands()
    {
        using var scene = new CarScene();
        var car = scene.AddCar("Player", Vector3.Zero, player: true);
        scene.Run(1f);
        var controller = Controller(car);
        // Taken after a second of settling, so the car's drop onto its wheels does not count as
        // driving.
        var standing = car.Transform.Position;

        scene.Host.PointerDown(new Vector2(300f, 300f));
        scene.Frames(1);
        scene.Host.PointerMove(new Vector2(400f, 400f));
        // Two seconds with the stick pushed would carry the car well past the 0.1 allowed below if
        // the input got through.
        scene.Run(2f);

        Assert.Equal(0f, controller.verticalInput);
        Assert.True(controller.isBreaking);
        Assert.Equal(0f, controller.frontLeftWheelCollider!.motorTorque);
        Assert.Equal(CarTemplates.BreakForce, controller.rearLeftWheelCollider!.brakeTorque);
        Assert.Equal(car.Transform.Position, scene.Target.Transform.Position);
        Assert.True(Vector3.Distance(standing, car.Transform.Position) < 0.1f, $"moved from {standing} to {car.Transform.Position}");

        // The same finger, still held, drives the car once the fight starts.
        scene.Game.StartLevel();
        scene.Run(1f);
        Assert.Equal(1f, controller.verticalInput);
        Assert.False(controller.isBreaking);
        Assert.True(Vector3.Distance(standing, car.Transform.Position) > 1f, $"still at {car.Transform.Position}");
    }

    [Fact]
    public void Keys_count_as_a_held_finger_and_drive_the_car_toward_the_stick()
    {
        using var scene = new CarScene();
        var car = scene.AddCar("Player", Vector3.Zero, player: true);
        scene.Run(1f);
        scene.Game.StartLevel();

        scene.Host.KeyDown(Key.D);
        // The car first faces away from the target, so it needs time to turn as well as to cover
        // the 3 units.
        scene.Run(3f);

        Assert.True(Controller(car).verticalInput == 1f);
        Assert.True(car.Transform.Position.X > 3f, $"position {car.Transform.Position}");
        // For a unit heading, X above 0.5 means the car points within 60 degrees of +X.
        Assert.True(car.Transform.Forward.X > 0.5f, $"heading {car.Transform.Forward}");
    }

    [Fact]
    public void In_first_person_mode_steering_is_the_stick_horizontal_while_held()
    {
        using var scene = new CarScene();
        var car = scene.AddCar("Player", Vector3.Zero, player: true);
        scene.Game.isFpsMode = true;
        scene.Run(0.5f);
        scene.Game.StartLevel();

        scene.Host.PointerDown(new Vector2(300f, 300f));
        scene.Frames(1);
        scene.Host.PointerMove(new Vector2(270f, 350f));
        scene.Frames(1);

        // The finger moved from x 300 to 270, and -30 over a full push of 100 gives -0.3. The 50
        // units of vertical movement leave the steering alone.
        Assert.Equal(-0.3f, Controller(car).horizontalInput, 4);
        Assert.Equal(1f, Controller(car).verticalInput);
    }

    [Fact]
    public void At_the_level_end_the_player_car_stops_hides_the_target_and_keeps_its_last_throttle()
    {
        using var scene = new CarScene();
        var car = scene.AddCar("Player", Vector3.Zero, player: true);
        scene.Run(0.5f);
        scene.Game.StartLevel();
        scene.Host.KeyDown(Key.W);
        scene.Run(0.5f);

        scene.Game.StartLevelEnd();
        // The key is released after the level has ended. That order matters: the release is no
        // longer read, so verticalInput stays at 1.
        scene.Host.KeyUp(Key.W);
        scene.Frames(2);

        var controller = Controller(car);
        Assert.True(controller.isLevelEnd);
        Assert.True(controller.isBreaking);
        Assert.Equal(0f, controller.motorForce);
        Assert.Equal(1f, controller.verticalInput);
        Assert.False(scene.Target.SceneObject.ActiveSelf);
        // The wheel still carries the last torque although motorForce is already 0; it is the
        // brakes on the wheels that hold the car.
        Assert.Equal(CarTemplates.PlayerMotorForce, controller.frontLeftWheelCollider!.motorTorque);
        Assert.Equal(CarTemplates.BreakForce, controller.rearLeftWheelCollider!.brakeTorque);
    }

    [Fact]
    public void The_tutorial_arrow_floats_over_the_player_car_at_6_3_turned_flat_toward_its_target()
    {
        using var scene = new CarScene();
        var arrow = new Platform.Scenes.SceneObject(scene.Engine, "Arrow");
        // Starts at height 2 and switched off, so both the height and the active state checked
        // below must come from the controller.
        arrow.Transform.Position = new Vector3(0f, 2f, 0f);
        arrow.SetActive(false);
        var car = scene.AddCar("Player", new Vector3(5f, 0f, 5f), player: true, configure: c => Controller(c).tutorialArrow = arrow);
        var goal = new Platform.Scenes.SceneObject(scene.Engine, "Goal");
        goal.Transform.Position = new Vector3(5f, 0f, 30f);
        scene.Run(0.5f);

        Assert.Same(Controller(car), CarController.Instance);
        // Opened through the static Instance, which the line above proves to be this scene's
        // player car.
        CarController.Instance!.OpenTutorialArrow(goal.Transform);
        scene.Frames(2);

        Assert.True(arrow.ActiveSelf);
        Assert.Equal(CarController.TutorialArrowHeight, arrow.Transform.Position.Y, 4);
        Assert.Equal(car.Transform.Position.X, arrow.Transform.Position.X, 3);
        // The arrow hangs far above a goal at ground height, so a plain look-at would tip it down.
        // A zero Y shows the height difference is dropped.
        Assert.Equal(0f, arrow.Transform.Forward.Y, 3);
        // The goal is 25 units from the car straight along +Z, hence a heading of almost exactly
        // +Z.
        Assert.True(arrow.Transform.Forward.Z > 0.99f);

        CarController.Instance.CloseTurorialArrow();
        Assert.False(arrow.ActiveSelf);
    }
}
