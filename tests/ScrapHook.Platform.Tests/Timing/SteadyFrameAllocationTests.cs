using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Hosting;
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

    private sealed class Ticker : Behaviour
    {
        public float Phase;
        public bool RealTime;
        public int Ticks;

        protected override void Start() => StartRoutine(Tick());

        private async Routine Tick()
        {
            await Wait.RealSeconds(Phase);
            while (true)
            {
                await (RealTime ? Wait.RealSeconds(1f) : Wait.Seconds(1f));
                Ticks++;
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

    // A frame that took long (a busy machine, a stall) brings a third of a second of waits due at once; the routines
    // that wait again join the queue while the pass is still walking it, so it holds more than it ever did at a
    // steady pace.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_frame_that_brings_many_timed_waits_due_at_once_allocates_nothing(bool realTime)
    {
        const int Routines = 900;
        var hosts = new List<HeadlessHost>();
        var tickers = new List<Ticker>();
        try
        {
            for (var h = 0; h < 3; h++)
            {
                var host = Hosts.Empty();
                hosts.Add(host);
                for (var i = 0; i < Routines; i++)
                {
                    var ticker = new SceneObject(host.Engine, "t" + i).AddComponent<Ticker>();
                    ticker.Phase = (float)i / Routines;
                    ticker.RealTime = realTime;
                    tickers.Add(ticker);
                }

                // Two seconds at a steady pace: every routine has come due twice, a few of them in each frame.
                host.Step(120);
            }

            // Each window measures the first long frame of a host of its own.
            var ticksBefore = tickers.Sum(ticker => ticker.Ticks);
            var next = 0;
            var fewest = AllocationMeter.FewestBytes(3, () => hosts[next++].Step(1, 1f / 3f));

            Assert.Equal(0, fewest);
            // A third of each host's routines came due in that one frame.
            Assert.InRange(tickers.Sum(ticker => ticker.Ticks) - ticksBefore, Routines * 0.9, Routines * 1.1);
        }
        finally
        {
            foreach (var host in hosts)
            {
                host.Dispose();
            }
        }
    }
}
