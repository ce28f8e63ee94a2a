using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;

namespace ScrapHook.Platform.Tests.Timing;

public class SteadyFrameAllocationTests
{
    private sealed class Spinner : Behaviour
    {
        public float Speed = 90f;

        protected override void Update() => Transform.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0));

        protected override void FixedUpdate() => Transform.Translate(new Vector3(0, 0, Time.DeltaTime));

        protected override void LateUpdate() => _ = Transform.Position;
    }

    private sealed class Pulser : Behaviour
    {
        public int Pulses;

        protected override void Start() => StartRoutine(Pulse());

        private async Routine Pulse()
        {
            while (true)
            {
                await Wait.Seconds(0.05f);
                await Wait.Frame;
                await Wait.FixedStep;
                await Wait.RealSeconds(0.01f);
                await Wait.EndOfFrame;
                Pulses++;
            }
        }
    }

    [Fact]
    public void A_running_frame_allocates_nothing()
    {
        using var host = Hosts.Empty();
        var pulsers = new List<Pulser>();
        for (var i = 0; i < 50; i++)
        {
            var obj = new SceneObject(host.Engine, "o" + i);
            obj.AddComponent<Spinner>();
            pulsers.Add(obj.AddComponent<Pulser>());
        }

        // Warm up: starts, first waits and list growth happen here.
        host.Step(30);
        Assert.Equal(0, AllocationMeter.FewestBytes(3, () => host.Step(40)));
        Assert.True(pulsers[0].Pulses > 5);
    }
}
