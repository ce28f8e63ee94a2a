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

    [Fact]
    public void A_trigger_box_stretched_every_step_reaches_what_its_new_size_covers_and_allocates_nothing()
    {
        using var scene = new PhysicsScene();
        var holder = new SceneObject(scene.Engine, "Line");
        holder.AddComponent<Rigidbody>().isKinematic = true;
        var line = holder.AddComponent<BoxCollider>();
        line.isTrigger = true;
        line.size = new Vector3(0.5f, 0.5f, 1f);
        var calls = holder.AddComponent<PairCounter>();
        var far = scene.Box("Far", new Vector3(0f, 0f, 6f), Vector3.One);
        far.useGravity = false;
        scene.RunSteps(5);
        Assert.Equal(0, calls.Enters);

        // Grows to reach the box, then keeps changing length each step while it still covers it.
        for (var i = 0; i < 50; i++)
        {
            line.size = new Vector3(0.5f, 0.5f, 14f + ((i % 5) * 0.5f));
            scene.Physics.Step(PhysicsScene.Step);
        }

        Assert.Equal(0, AllocationMeter.FewestBytes(3, () =>
        {
            for (var i = 0; i < 100; i++)
            {
                line.size = new Vector3(0.5f, 0.5f, 14f + ((i % 5) * 0.5f));
                scene.Physics.Step(PhysicsScene.Step);
            }
        }));
        Assert.Equal((1, 0), (calls.Enters, calls.Exits));

        line.size = new Vector3(0.5f, 0.5f, 1f);
        scene.Physics.Step(PhysicsScene.Step);
        Assert.Equal(1, calls.Exits);
    }

    // Counts without recording names, so the calls themselves allocate nothing.
    private sealed class PairCounter : Behaviour
    {
        public int Enters { get; private set; }

        public int Exits { get; private set; }

        protected override void OnTriggerEnter(Collider other) => Enters++;

        protected override void OnTriggerExit(Collider other) => Exits++;
    }
}
