/*
 * Drives a simulated four-wheeled car and checks how its wheel colliders suspend, roll, brake,
 * steer and slide. TestCar.Build assembles a body with four wheel children in a PhysicsScene. The
 * driving tests let it drop and settle before they set torque, steering or velocity, since a wheel
 * in the air has nothing to push against. They then run the scene on and read the body's transform
 * and velocity along with the wheels' ground hits and poses. Tilt is the shared measure of whether
 * the car stayed upright.
 */
using System.Numerics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Physics;

public sealed class WheelColliderTests
{
    /// <summary>
    /// The curve reaches 1 at slip 0.2 and levels out at 0.75 from slip 0.5 on. The rows at 0.1 and
    /// 0.35 lie halfway along the rise and the fall, giving 0.5 and (1 + 0.75) / 2 = 0.875. The
    /// negative row shows that the sign of the slip is ignored.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(-0.2f, 1f)]
    [InlineData(0.35f, 0.875f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(3f, 0.75f)]
    public void The_slip_curve_rises_to_its_extremum_and_falls_to_its_asymptote(float slip, float expected)
    {
        Assert.Equal(expected, WheelFrictionCurve.DefaultSideways.Evaluate(slip), 4);
    }

    [Fact]
    public void A_car_dropped_on_the_floor_settles_level_on_its_four_suspensions()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var car = TestCar.Build(scene, new Vector3(0f, 1.5f, 0f));

        scene.Run(3f);

        Assert.True(Tilt(car.Body) < 0.5f, $"tilt {Tilt(car.Body)} degrees");
        // The wheel mounts hang 0.3 below the body origin and the radius is 0.4, so the body rests
        // at 0.3 + 0.4 + 0.3 minus the spring compression. The range therefore means the springs
        // are pressed in by 0.15 to 0.3.
        Assert.InRange(car.Body.Transform.Position.Y, 0.7f, 0.85f);
        Assert.True(car.Body.velocity.Length() < 0.05f);
        foreach (var wheel in car.Wheels)
        {
            Assert.True(wheel.GetGroundHit(out var hit));
            Assert.Equal(1f, hit.normal.Y, 3);
            // A quarter of the car's weight is 1000 * 9.81 / 4, about 2450 N, and the range leaves
            // room for uneven loading between front and rear.
            Assert.InRange(hit.force, 2000f, 2900f);
            wheel.GetWorldPose(out var position, out _);
            Assert.InRange(position.Y, 0.38f, 0.42f);
        }
    }

    [Fact]
    public void Front_wheel_torque_drives_the_car_forward_and_brakes_on_all_four_stop_it()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var car = TestCar.Build(scene, new Vector3(0f, 1.5f, 0f));
        scene.Run(1f);

        car.FrontLeft.motorTorque = car.FrontRight.motorTorque = 600f;
        scene.Run(3f);

        var speed = car.Body.velocity.Z;
        // Two wheels at 600 N m on a radius of 0.4 push with 3000 N, which gives 1000 kg about 3
        // m/s² and so about 9 m/s after three seconds, before losses.
        Assert.InRange(speed, 7f, 10f);
        Assert.True(MathF.Abs(car.Body.Transform.Position.X) < 0.2f, "drives straight");
        // The rear wheels get no motor torque, so their rpm can come only from rolling over the
        // floor.
        Assert.True(car.FrontLeft.rpm > 100f && car.RearLeft.rpm > 100f, "the wheels roll");
        Assert.True(Tilt(car.Body) < 3f);

        car.FrontLeft.motorTorque = car.FrontRight.motorTorque = 0f;
        foreach (var wheel in car.Wheels)
        {
            wheel.brakeTorque = 3000f;
        }

        scene.Run(3f);
        Assert.True(car.Body.velocity.Length() < 0.05f, $"still moving at {car.Body.velocity.Length()}");
        // Held brakes must also stop the car from creeping, so its place is compared again after
        // one more second.
        var stoppedAt = car.Body.Transform.Position.Z;
        scene.Run(1f);
        Assert.Equal(stoppedAt, car.Body.Transform.Position.Z, 2);
    }

    [Fact]
    public void Steering_right_turns_the_car_right()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var car = TestCar.Build(scene, new Vector3(0f, 1.5f, 0f));
        scene.Run(1f);
        car.FrontLeft.motorTorque = car.FrontRight.motorTorque = 400f;
        scene.Run(1.5f);

        car.FrontLeft.steerAngle = car.FrontRight.steerAngle = 20f;
        scene.Run(1.5f);

        var heading = car.Body.Transform.Forward;
        // On a nearly level car, a forward X above 0.5 means it has turned more than 30 degrees to
        // the right of its starting direction, +Z.
        Assert.True(heading.X > 0.5f, $"heading {heading}");
        Assert.True(car.Body.Transform.Position.X > 1f);
        Assert.True(Tilt(car.Body) < 5f);
        car.FrontLeft.GetWorldPose(out _, out var wheelRotation);
        var wheelForward = Vector3.Transform(Vector3.UnitZ, wheelRotation);
        // Dropping Y compares directions on the ground plane alone. A wheel steered by 20 degrees
        // gives a dot product near cos 20° = 0.94, while one that ignored steerAngle would line up
        // with the body.
        Assert.True(Vector3.Dot(Vector3.Normalize(wheelForward with { Y = 0f }), heading) < 0.99f, "the wheel is turned");
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(35f, true)]
    public void At_speed_a_gentle_turn_grips_and_hard_steering_makes_the_front_tyres_slide_sideways(float steer, bool slides)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var car = TestCar.Build(scene, new Vector3(0f, 1.5f, 0f));
        scene.Run(1f);
        // Setting the velocity directly gives both rows the same entry speed. Before the car
        // starts to turn, the front tyres then move sideways at about 22 * sin(2°) = 0.8 m/s in
        // the gentle row and 22 * sin(35°) = 12.6 m/s in the hard one.
        car.Body.velocity = new Vector3(0f, 0f, 22f);

        car.FrontLeft.steerAngle = car.FrontRight.steerAngle = steer;
        scene.Run(0.6f);

        Assert.True(car.FrontLeft.GetGroundHit(out var hit));
        // Sliding is judged in two ways that must agree: by the speed of the contact point along
        // the tyre's sideways direction, and by the reported slip having passed the peak of the
        // friction curve.
        var across = MathF.Abs(Vector3.Dot(car.Body.GetPointVelocity(hit.point), hit.sidewaysDir));
        var pastGrip = MathF.Abs(hit.sidewaysSlip) > WheelFrictionCurve.DefaultSideways.extremumSlip;
        Assert.Equal(slides, pastGrip);
        Assert.Equal(slides, across > 5f);
        Assert.True(car.Body.velocity.X > 0.1f, "turns right");
        Assert.True(Tilt(car.Body) < 20f, "slides rather than rolls over");
    }

    [Fact]
    public void Light_wreck_pieces_driven_over_by_a_heavy_car_stay_finite_and_on_the_floor()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var car = TestCar.Build(scene, new Vector3(0f, 1.5f, -6f));
        var pieces = new List<Rigidbody>();
        for (var i = 0; i < 6; i++)
        {
            // Pieces alternate between the left and right wheel tracks at x = ±0.9, and the
            // integer division puts them in rows of two at z = 0, 2 and 4. Piece 3, for instance,
            // lies at x = 0.9 + 0.15 = 1.05 and z = 2.
            var x = (i % 2 == 0 ? -0.9f : 0.9f) + (0.05f * i);
            var z = 2f * (i / 2);
            var piece = scene.Box($"Piece{i}", new Vector3(x, 0.1f, z), new Vector3(0.7f, 0.12f, 0.5f));
            piece.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f * i);
            pieces.Add(piece);
        }

        scene.Run(0.5f);
        car.FrontLeft.motorTorque = car.FrontRight.motorTorque = 1500f;
        // Stepping singly catches a piece that is flung away and comes back between checks. A NaN
        // position or speed fails too, because comparisons with NaN are false.
        for (var step = 0; step < 200; step++)
        {
            scene.RunSteps(1);
            foreach (var piece in pieces)
            {
                var position = piece.Transform.Position;
                Assert.True(position.Y > -0.5f && piece.velocity.Length() < 50f,
                    $"{piece.Name} at {position} moving at {piece.velocity.Length()} m/s, step {step}");
            }
        }

        Assert.Equal(0, scene.Host.Log.Count(Diagnostics.LogLevel.Error));
        // The car starts at z = -6 and the last row lies at z = 4, so passing 4 proves that it
        // reached the pieces and did not stall before them.
        Assert.True(car.Body.Transform.Position.Z > 4f, "the car drove over the pieces");
    }

    [Fact]
    public void A_wheel_off_the_ground_is_not_grounded_and_hangs_at_full_travel()
    {
        using var scene = new PhysicsScene();
        var car = TestCar.Build(scene, new Vector3(0f, 20f, 0f));
        // With no floor and no gravity the body stays at 20, which makes the exact hub height
        // below predictable.
        car.Body.useGravity = false;
        scene.RunSteps(3);

        Assert.False(car.FrontLeft.isGrounded);
        Assert.False(car.FrontLeft.GetGroundHit(out var hit));
        Assert.Null(hit.collider);
        car.FrontLeft.GetWorldPose(out var position, out _);
        // The first 0.3 is the mount's offset below the body origin and the second is the full
        // suspension distance.
        Assert.Equal(20f - 0.3f - 0.3f, position.Y, 3);
    }

    /// <summary>
    /// Gives the angle in degrees between the body's up axis and world up, so turning about the
    /// vertical does not count. The clamp matters because rounding can push up.Y just past 1, where
    /// Acos returns NaN.
    /// </summary>
    private static float Tilt(Rigidbody body)
    {
        var up = body.Transform.Up;
        return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * (180f / MathF.PI);
    }
}

/// <summary>A box body with four wheels on children, the way a car template is built.</summary>
internal sealed class TestCar
{
    private TestCar(Rigidbody body, WheelCollider[] wheels)
    {
        Body = body;
        Wheels = wheels;
    }

    public Rigidbody Body { get; }

    /// <summary>
    /// The order is front left, front right, rear left, rear right. It comes from the spots in
    /// Build, and the named accessors index into it.
    /// </summary>
    public WheelCollider[] Wheels { get; }

    public WheelCollider FrontLeft => Wheels[0];

    public WheelCollider FrontRight => Wheels[1];

    public WheelCollider RearLeft => Wheels[2];

    public static TestCar Build(PhysicsScene scene, Vector3 position, string name = "Car")
    {
        var car = new SceneObject(scene.Engine, name);
        car.Transform.Position = position;
        var box = car.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 0.8f, 4f);
        // The box is 0.8 high around 0.1, so its underside is at -0.3, level with the wheel
        // mounts, and the suspension and tyres hold it clear of the floor.
        box.center = new Vector3(0f, 0.1f, 0f);
        var wheels = new WheelCollider[4];
        // Negative X is left and positive Z is front. Reordering these entries would silently swap
        // FrontLeft, FrontRight and RearLeft.
        var spots = new[] { new Vector3(-0.9f, -0.3f, 1.4f), new Vector3(0.9f, -0.3f, 1.4f), new Vector3(-0.9f, -0.3f, -1.4f), new Vector3(0.9f, -0.3f, -1.4f) };
        for (var i = 0; i < 4; i++)
        {
            var wheel = new SceneObject(scene.Engine, $"Wheel{i}", car.Transform);
            wheel.Transform.LocalPosition = spots[i];
            wheels[i] = wheel.AddComponent<WheelCollider>();
            wheels[i].radius = 0.4f;
            wheels[i].suspensionDistance = 0.3f;
        }

        var body = car.AddComponent<Rigidbody>();
        body.mass = 1000f;
        // Lowering the centre of mass to the height of the wheel mounts makes the car less prone
        // to roll over in the hard steering test.
        body.centerOfMass = new Vector3(0f, -0.3f, 0f);
        return new TestCar(body, wheels);
    }
}
