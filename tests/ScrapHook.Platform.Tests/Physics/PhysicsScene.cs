/*
 * Gives a physics test a world of its own to fill and advance. The builders attach their objects
 * to the host's engine, while Run and RunSteps drive that host in fixed steps, so nothing moves
 * until a test asks for it. Dispose ends the host, which is why a scene belongs in a using. A
 * CallRecorder added to an object logs its callbacks as text for a test to compare.
 */
using System.Numerics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Physics;

/// <summary>A headless engine with builders for the bodies the physics tests use; it steps at the 0.02 s physics rate.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    /// <summary>
    /// Property initializers run before the constructor body, so Host already exists here.
    /// </summary>
    public PhysicsScene() => Engine = Host.Engine;

    public HeadlessHost Host { get; } = new();

    public Engine Engine { get; }

    public PhysicsWorld Physics => Engine.Physics;

    public void Run(float seconds) => Host.StepSeconds(seconds, Step);

    public void RunSteps(int steps) => Host.Step(steps, Step);

    /// <summary>A static floor whose top is at y = 0.</summary>
    public BoxCollider Floor(float size = 400f)
    {
        var floor = new SceneObject(Engine, "Floor");
        // The box is 1 high, so its centre at -0.5 puts the top at 0. No Rigidbody is added, which
        // keeps it static.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        return box;
    }

    public Rigidbody Box(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var obj = new SceneObject(Engine, name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().size = size;
        var rb = obj.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public T Trigger<T>(string name, Vector3 position, Vector3 size, Transform? parent = null)
        where T : Behaviour, new()
    {
        var obj = new SceneObject(Engine, name, parent);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        // Added last, so the behaviour joins an object whose collider is already sized and a
        // trigger.
        return obj.AddComponent<T>();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the physics calls its object receives, in order.</summary>
internal sealed class CallRecorder : Behaviour
{
    public List<string> Calls { get; } = [];

    public List<Collision> Collisions { get; } = [];

    /// <summary>
    /// Matches the whole text, verb and name, as in "enter Crate".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    protected override void OnTriggerEnter(Collider other) => Calls.Add($"enter {other.Name}");

    protected override void OnTriggerStay(Collider other) => Calls.Add($"stay {other.Name}");

    protected override void OnTriggerExit(Collider other) => Calls.Add($"exit {other.Name}");

    protected override void OnCollisionEnter(Collision collision)
    {
        Calls.Add($"collide {collision.collider.Name}");
        Collisions.Add(collision);
    }
}
