using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Physics;

public sealed class PhysicsStepAllocationTests
{
    [Fact]
    public void Steps_of_six_driving_cars_with_overlapping_triggers_allocate_nothing()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        for (var i = 0; i < 6; i++)
        {
            var car = TestCar.Build(scene, new Vector3((i - 3) * 5f, 1.5f, 0f), "Car" + i);
            var range = car.Body.SceneObject.AddComponent<CapsuleCollider>();
            range.isTrigger = true;
            range.radius = 8f;
            car.FrontLeft.motorTorque = car.FrontRight.motorTorque = 300f;
            car.FrontLeft.steerAngle = car.FrontRight.steerAngle = 10f;
        }

        // Long enough for the cars to meet: pair tables and contact pools have grown to their size.
        scene.Run(30f);
        Assert.Equal(0, AllocationMeter.FewestBytes(3, () =>
        {
            for (var i = 0; i < 50; i++)
            {
                scene.Physics.Step(PhysicsScene.Step);
            }
        }));
    }
}
