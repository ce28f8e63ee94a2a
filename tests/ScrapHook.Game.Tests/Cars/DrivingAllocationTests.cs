using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Input;

namespace ScrapHook.Game.Tests.Cars;

public class DrivingAllocationTests
{
    // Six cars at full throttle: the player's on the keys, five chasing. Every frame reads the stick, moves the
    // steering target, steers, caps the speed, drives and brakes the wheels and poses the wheel meshes.
    [Fact]
    public void Six_cars_driving_allocate_nothing_per_frame_once_running()
    {
        using var scene = new CarScene();
        for (var i = 0; i < 6; i++)
        {
            var angle = MathF.Tau * i / 6f;
            scene.AddCar($"Car{i}", new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * 80f, player: i == 0, yaw: i * 70f);
        }

        scene.Run(0.5f);
        scene.Game.StartLevel();
        scene.Host.KeyDown(Key.W);
        scene.Host.KeyDown(Key.D);
        scene.Run(2f);

        Assert.Equal(0, AllocationMeter.FewestBytes(3, () => scene.Frames(50)));
        Assert.All(scene.Roster.cars, car => Assert.True(car.GetComponent<Platform.Physics.Rigidbody>()!.velocity.Length() > 5f));
    }
}
