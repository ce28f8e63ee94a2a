/*
 * Measures a small arena of driving cars by stepping the physics world directly instead of running
 * whole frames. Setup builds the arena and lets it run for a while; each benchmark call then makes
 * one step and files that step's two timings in two parallel arrays. Cleanup takes the median of
 * each array and prints both before it disposes of the host.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ScrapHook.Platform;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Benchmarks.Physics;

/// <summary>
/// One 0.02 s physics step of six four-wheel cars circling on a floor, each with a body box, an attack-range capsule
/// trigger and a body trigger child, as the game's cars are built. Besides the total, the median split between
/// Jitter2's own step and this layer (wheels, triggers, pose sync) is printed at the end.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const int CarCount = 6;
    /// <summary>
    /// Slot i here and in layerTicks belongs to the same step. The length, 65,536, must stay a
    /// power of two because OnePhysicsStep uses length minus one as a bit mask.
    /// </summary>
    private readonly long[] jitterTicks = new long[1 << 16];
    private readonly long[] layerTicks = new long[1 << 16];
    private HeadlessHost host = null!;
    private PhysicsWorld physics = null!;
    private int samples;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 1);
        physics = host.Engine.Physics;
        BuildArena(host.Engine);
        // These 200 steps are 4 s of simulated time for the cars to land and get moving. They
        // bypass OnePhysicsStep, so they are not part of the printed split.
        host.Step(200, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Below 65,536 samples only the first slots are filled, and zeros from the rest would drag
        // the median down.
        var count = Math.Min(samples, jitterTicks.Length);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// physics step split over {count} steps: Jitter2 median {Median(jitterTicks, count):F1} us, layer median {Median(layerTicks, count):F1} us"));
        host.Dispose();
    }

    [Benchmark]
    public void OnePhysicsStep()
    {
        physics.Step(0.02f);
        // The mask wraps the index: sample 65,536 lands in slot 0 again, over the oldest entry.
        var i = samples++ & (jitterTicks.Length - 1);
        jitterTicks[i] = physics.LastStepTimings.JitterTicks;
        layerTicks[i] = physics.LastStepTimings.LayerTicks;
    }

    /// <summary>The floor and six cars that drive in circles crossing each other's attack ranges.</summary>
    public static void BuildArena(Engine engine)
    {
        var floor = new SceneObject(engine, "Floor");
        // Half the box's height of 1 downwards puts the floor's top at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        for (var i = 0; i < CarCount; i++)
        {
            // The cars stand 60 degrees apart on a circle of radius 12, so neighbours are 12 apart
            // too and their ranges of radius 8 overlap from the start.
            var angle = i * (2f * MathF.PI / CarCount);
            var position = new Vector3(MathF.Cos(angle) * 12f, 1f, MathF.Sin(angle) * 12f);
            BuildCar(engine, "Car" + i, position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
        }
    }

    private static void BuildCar(Engine engine, string name, Vector3 position, Quaternion rotation)
    {
        var car = new SceneObject(engine, name);
        car.Transform.SetPositionAndRotation(position, rotation);
        var box = car.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 0.8f, 4f);
        box.center = new Vector3(0f, 0.1f, 0f);
        var range = car.AddComponent<CapsuleCollider>();
        range.isTrigger = true;
        range.radius = 8f;
        range.height = 2f;
        var body = new SceneObject(engine, "CarBody", car.Transform);
        var bodyTrigger = body.AddComponent<BoxCollider>();
        bodyTrigger.isTrigger = true;
        bodyTrigger.size = new Vector3(2f, 1f, 4.2f);
        body.Tag = "CarBody";

        var spots = new[] { new Vector3(-0.9f, -0.3f, 1.4f), new Vector3(0.9f, -0.3f, 1.4f), new Vector3(-0.9f, -0.3f, -1.4f), new Vector3(0.9f, -0.3f, -1.4f) };
        for (var w = 0; w < spots.Length; w++)
        {
            var wheelObject = new SceneObject(engine, "Wheel" + w, car.Transform);
            wheelObject.Transform.LocalPosition = spots[w];
            var wheel = wheelObject.AddComponent<WheelCollider>();
            wheel.radius = 0.4f;
            // The first two spots, at z = 1.4, are the pair that drives and steers, so the order
            // of the array matters.
            if (w < 2)
            {
                wheel.motorTorque = 300f;
                wheel.steerAngle = 12f;
            }
        }

        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1000f;
        rb.centerOfMass = new Vector3(0f, -0.3f, 0f);
    }

    /// <summary>
    /// Sorts a copy, as slicing an array makes a new one, and turns Stopwatch ticks into
    /// microseconds. An even count takes the upper of the two middle values: of 4 entries, the one
    /// at index 2.
    /// </summary>
    private static double Median(long[] ticks, int count)
    {
        if (count == 0)
        {
            return 0;
        }

        var sorted = ticks[..count];
        Array.Sort(sorted);
        return sorted[count / 2] * 1e6 / Stopwatch.Frequency;
    }
}
