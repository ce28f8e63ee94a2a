/*
 * Drives cars on the CarScene floor and checks wheels, torque, braking, the speed cap and how
 * computer cars pick and chase a target. Cars idle with their brakes on until Game.StartLevel
 * releases them, so the driving tests let them settle first, start the level and then run
 * simulated time. Results are read from the CarController, its wheel colliders and the Rigidbody.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Content;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Tests.Cars;

public class DrivingTests
{
    /// <summary>
    /// Degrees between the object's up axis and the world's: Up.Y of 1 gives 0, 0 gives 90, -1
    /// gives 180. The clamp matters because rounding can push Y just past 1, where Acos returns NaN
    /// and every comparison with it fails.
    /// </summary>
    private static float Tilt(Transform t) => MathF.Acos(Math.Clamp(t.Up.Y, -1f, 1f)) * (180f / MathF.PI);

    private static CarController Controller(Car car) => car.GetComponent<CarController>()!;

    private static Rigidbody Body(Car car) => car.GetComponent<Rigidbody>()!;

    [Fact]
    public void A_car_dropped_on_the_floor_settles_on_its_wheels()
    {
        using var scene = new CarScene();
        var car = scene.AddCar("Dropped", new Vector3(0f, 1f, 0f));

        scene.Run(3f);

        var controller = Controller(car);
        Assert.True(Tilt(car.Transform) < 1f, $"tilt {Tilt(car.Transform)}");
        Assert.True(Body(car).velocity.Length() < 0.05f);
        foreach (var wheel in new[] { controller.frontLeftWheelCollider!, controller.frontRightWheelCollider!, controller.rearLeftWheelCollider!, controller.rearRightWheelCollider! })
        {
            Assert.True(wheel.isGrounded);
        }

        // The visible wheels sit on their colliders' poses.
        controller.frontLeftWheelCollider!.GetWorldPose(out var pose, out _);
        // Compared exactly, as the visible wheel takes over the collider's pose unchanged.
        Assert.Equal(pose, controller.frontLeftWheelTransform!.Position);
    }

    [Fact]
    public void Before_the_start_computer_cars_have_no_torque_and_brake_then_the_start_releases_them()
    {
        using var scene = new CarScene();
        var car = scene.AddCar("Bot", Vector3.Zero);
        scene.AddCar("Other", new Vector3(30f, 0f, 30f));
        scene.Run(0.5f);
        var controller = Controller(car);

        // The working force is zero before the start, while the real value waits in
        // motorForceOnLevelStart until the level start restores it.
        Assert.Equal(0f, controller.motorForce);
        Assert.Equal(CarTemplates.MotorForce, controller.motorForceOnLevelStart);
        Assert.True(controller.isBreaking);
        Assert.Equal(CarTemplates.BreakForce, controller.rearLeftWheelCollider!.brakeTorque);

        scene.Game.StartLevel();
        scene.Frames(2);

        Assert.False(controller.isBreaking);
        Assert.Equal(CarTemplates.MotorForce, controller.motorForce);
        // Drive and steering go to the front wheels alone; the rear wheels must show zero torque
        // and zero steering angle.
        Assert.Equal(CarTemplates.MotorForce, controller.frontLeftWheelCollider!.motorTorque);
        Assert.Equal(CarTemplates.MotorForce, controller.frontRightWheelCollider!.motorTorque);
        Assert.Equal(0f, controller.rearLeftWheelCollider.motorTorque);
        Assert.Equal(0f, controller.rearRightWheelCollider!.motorTorque);
        Assert.Equal(0f, controller.rearLeftWheelCollider.brakeTorque);
        Assert.Equal(controller.currentSteerAngle, controller.frontLeftWheelCollider.steerAngle);
        Assert.Equal(0f, controller.rearLeftWheelCollider.steerAngle);
    }

    /// <summary>
    /// The cap is 10. A speed of 30 is cut to 10, (0, 6, -8) has length 10 and stays, and (-12, 0,
    /// 16) has length 20 and is halved on each axis.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0f, 10f, 0f, 0f)]
    [InlineData(0f, 6f, -8f, 0f, 6f, -8f)]
    [InlineData(-12f, 0f, 16f, -6f, 0f, 8f)]
    public void The_speed_cap_scales_a_faster_velocity_along_its_direction_and_keeps_a_slower_one(
        float vx, float vy, float vz, float ex, float ey, float ez)
    {
        using var scene = new CarScene();
        // High up and without gravity, neither the floor nor a fall changes the velocity during
        // the measured frame.
        var car = scene.AddCar("Floating", new Vector3(0f, 50f, 0f), configure: c => Body(c).useGravity = false);
        scene.Frames(1);
        var body = Body(car);
        body.velocity = new Vector3(vx, vy, vz);

        scene.Frames(1);

        var expected = new Vector3(ex, ey, ez);
        Assert.True(Vector3.Distance(expected, body.velocity) < 0.05f, $"{body.velocity} instead of {expected}");
    }

    [Fact]
    public void A_computer_car_reaches_its_cap_in_about_two_seconds_without_tipping()
    {
        using var scene = new CarScene();
        var car = scene.AddCar("Runner", Vector3.Zero);
        // Gives the runner a target it cannot reach: at the cap it covers about 21 units in 2.1 s,
        // far less than 150.
        scene.AddCar("Far", new Vector3(0f, 0f, 150f));
        scene.Run(0.5f);
        scene.Game.StartLevel();

        scene.Run(2.1f);

        var speed = Body(car).velocity.Length();
        Assert.True(speed > CarTemplates.MaxSpeed * 0.9f, $"speed {speed} after 2.1 s");
        // The small allowance covers speed gained in a physics step after the cap was applied.
        Assert.True(speed <= CarTemplates.MaxSpeed + 0.2f, $"speed {speed} over the cap");
        Assert.True(Tilt(car.Transform) < 10f);
    }

    [Fact]
    public void A_computer_car_chases_a_standing_target_behind_it_and_reaches_it_upright()
    {
        using var scene = new CarScene();
        var hunter = scene.AddCar("Hunter", Vector3.Zero);
        var prey = scene.AddCar("Prey", new Vector3(25f, 0f, -20f));
        scene.Run(0.5f);
        scene.Game.StartLevel();
        // Comes after the level start, which would otherwise release the prey's brakes and let it
        // drive off.
        Controller(prey).StopCar();

        var closest = float.MaxValue;
        // At most 40 looks of 0.25 s, so the hunter has 10 s; the loop ends early once it is
        // within 5 units.
        for (var i = 0; i < 40 && closest > 5f; i++)
        {
            scene.Run(0.25f);
            closest = MathF.Min(closest, Vector3.Distance(hunter.Transform.Position, prey.Transform.Position));
        }

        Assert.Same(prey, Controller(hunter).targetCar);
        Assert.True(closest <= 5f, $"closest approach {closest}");
        Assert.True(Tilt(hunter.Transform) < 20f, $"tilt {Tilt(hunter.Transform)}");
    }

    [Fact]
    public void A_computer_car_picks_a_random_other_car_and_picks_again_when_its_target_is_destroyed()
    {
        var picks = new HashSet<string>();
        // Each seed builds a new scene with three candidates. One pick could be chance, but more
        // than one name over eight seeds shows that the choice is not fixed.
        for (var seed = 1; seed <= 8; seed++)
        {
            using var scene = new CarScene(seed);
            var bot = scene.AddCar("Bot", Vector3.Zero);
            scene.AddCar("A", new Vector3(40f, 0f, 0f));
            scene.AddCar("B", new Vector3(-40f, 0f, 0f));
            scene.AddCar("C", new Vector3(0f, 0f, 40f));
            scene.Frames(2);

            var first = Controller(bot).targetCar!;
            Assert.NotSame(bot, first);
            Assert.Equal(1f, Controller(bot).verticalInput);
            // The name given to AddCar is on the container, so it is read from the parent.
            picks.Add(first.SceneObject.Transform.Parent!.Name);

            // Off the roster before it is destroyed, so the new pick is drawn from the cars that
            // remain.
            scene.Roster.cars.Remove(first);
            first.Destroy(first);
            scene.Frames(1);

            var second = Controller(bot).targetCar;
            Assert.True(second.IsAlive());
            Assert.NotSame(first, second);
            Assert.NotSame(bot, second);
        }

        Assert.True(picks.Count > 1, "the pick is random");
    }

    [Fact]
    public void A_computer_car_alone_on_the_roster_keeps_full_throttle_without_a_target()
    {
        using var scene = new CarScene();
        var bot = scene.AddCar("Lonely", Vector3.Zero);
        scene.Frames(3);

        // The bot never picks itself, so with nobody else on the roster the target stays null, and
        // steering must cope with that.
        Assert.Null(Controller(bot).targetCar);
        Assert.Equal(1f, Controller(bot).verticalInput);
    }
}
