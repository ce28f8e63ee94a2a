using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using ScrapHook.Platform.Jobs;

namespace ScrapHook.Platform.Physics;

/// <summary>
/// Steps a throw-away Jitter2 world once per process, on a thread of its own, when the first physics world is made.
/// The library's code over its own value types (the contact pair table, the contact sort, the deep-contact solver)
/// and the accessors a rip clears a compound through cannot be compiled ahead of time, so without it the first
/// collisions and the first rip of the first fight compiled them in their frames (20 ms in one). On its own thread it
/// costs the start nothing. It leaves every other world as it would be: the library keeps its scratch state per
/// thread, and its one shared thing, the counter that numbers bodies and shapes, only gives each world's own bodies
/// and shapes larger numbers in the same order (as fights on many threads at once do).
/// </summary>
internal static class JitterWarmUp
{
    private static int started;

    [ThreadStatic]
    private static bool threadPrepared;

    /// <summary>
    /// The deep-contact solver makes its scratch tables (35 KB) at its first use on a thread. This makes them for the
    /// calling thread, the one that steps the world about to be made, so that the first deep contact of the first
    /// fight is not where they are made. Two deeply overlapping cubes of a support map of its own: no shape or body is
    /// made, so no id is taken from the library's counter.
    /// </summary>
    public static void PrepareThisThread()
    {
        if (threadPrepared)
        {
            return;
        }

        threadPrepared = true;
        var cube = new Cube(0.5f);
        NarrowPhase.MprEpa(cube, cube, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero,
            new JVector(0.1f, 0.05f, 0.02f), out _, out _, out _, out _);
    }

    public static void Start() =>
        WarmUpThread.StartOnce(ref started, "Physics warm-up", StepThrowAwayWorld, "Physics: the warm-up world",
            "the first fight compiles the code it would have");

    private static void StepThrowAwayWorld()
    {
        using var world = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(40f, 1f, 40f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;

        JVector[] cube =
        [
            new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
            new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f),
        ];
        RigidBodyShape[] shapes =
        [
            new BoxShape(1f),
            new SphereShape(0.5f),
            new CapsuleShape(0.3f, 1f),
            new PointCloudShape(cube),
            new TransformedShape(new BoxShape(1f, 0.5f, 2f), new JVector(0f, 0.2f, 0f)),
        ];
        var bodies = new List<RigidBody>();
        for (var i = 0; i < shapes.Length; i++)
        {
            // Each body sinks into the one below it, so deep contacts and many-point manifolds are made too.
            var body = world.CreateRigidBody();
            body.AddShape(shapes[i]);
            body.Position = new JVector(0.1f * i, 0.3f + (0.7f * i), 0f);
            body.Orientation = JQuaternion.CreateRotationY(0.3f * i);
            bodies.Add(body);
        }

        // A row of boxes on the floor: more contacts than the contact sort handles by insertion alone.
        for (var i = 0; i < 20; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(0.5f));
            body.Position = new JVector(-10f + i, 0.24f, 5f);
            bodies.Add(body);
        }

        for (var step = 0; step < 30; step++)
        {
            world.Step(1f / 50f, multiThread: false);
        }

        // A rip clears a compound through accessors on the library's internals, compiled at their first call; bodies
        // leaving the world take their contacts with them.
        CompoundClearing.ClearShapes(bodies[0]);
        foreach (var body in bodies)
        {
            world.Remove(body);
        }

        world.Step(1f / 50f, multiThread: false);
    }

    // A cube of the given half size centred on its origin.
    private readonly struct Cube(float half) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) =>
            result = new JVector(MathF.CopySign(half, direction.X), MathF.CopySign(half, direction.Y), MathF.CopySign(half, direction.Z));

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
