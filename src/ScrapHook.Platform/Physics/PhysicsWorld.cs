using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Timing;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ScrapHook.Platform.Physics;

/// <summary>
/// The engine's physics: one Jitter2 world, the bodies and colliders registered by components, and the fixed step
/// that moves them. Each step: attachments are resolved, poses moved by game code are read from the transforms, Jitter2
/// steps (single-threaded, substeps of at most 1/60 s), wheels push their bodies, poses are written back, then trigger
/// and collision calls go out.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    /// <summary>No internal Jitter2 step is longer than this.</summary>
    public const float MaximumSubstep = 1f / 60f;

    private readonly World world = new();
    private readonly Log log;
    private readonly Time time;
    private readonly CollisionMatrix matrix = new();
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<WheelCollider> wheels = [];

    // Room for a wreck's pieces all moving in one step (reserving bodies makes room for every body).
    private readonly List<Collider> movedColliders = new(JitterRoom.MovedShapes);

    // The registered triggers and the colliders with a static body of their own, in collider order, as the last
    // attachment pass left them. Every change that could alter them (a collider registered or removed, a trigger
    // flag or shape changed) asks for a new pass, so while none is asked for they hold; otherwise the per-step
    // passes below go over all colliders.
    private readonly List<Collider> triggerColliders = [];
    private readonly List<Collider> staticColliders = [];
    private readonly List<Rigidbody> movedBodies = new(JitterRoom.Islands);
    private readonly Dictionary<ulong, ColliderShape> shapesById = [];
    private readonly Dictionary<int, (Vector3[] Points, RigidBodyShape Hull)> hulls = [];
    private readonly ParkedBodies parkedBodies;
    private bool attachmentsDirty;
    private int roomForPairs = JitterRoom.Pairs;
    private long wheelTicks;
    private int nextColliderId = 1;

    public PhysicsWorld(Log log, Time time)
    {
        this.log = log;
        this.time = time;
        JitterWarmUp.Start();
        JitterWarmUp.PrepareThisThread();
        world.BroadPhaseFilter = new PairFilter(this);
        world.SubstepCount = 2;

        // The regular solver's contact order differs from one process to the next, so the same seed would not
        // replay the same fight; the deterministic solver orders contacts by the bodies' creation order.
        world.SolveMode = SolveMode.Deterministic;
        JitterRoom.Reserve(world, log);
        parkedBodies = new ParkedBodies(world);
        world.PreSubStep += OnPreSubStep;
        beginCollide = OnBeginCollide;
        rayPreFilter = RayPreFilter;
    }

    public Vector3 Gravity
    {
        get => JitterMath.ToV(world.Gravity);
        set => world.Gravity = JitterMath.ToJ(value);
    }

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Time spent in the last step, split into Jitter2's own step and this layer's work around it.</summary>
    public PhysicsStepTimings LastStepTimings { get; private set; }

    internal Log Log => log;

    internal World JitterWorld => world;

    internal float FixedDeltaTime => time.FixedDeltaTime;

    /// <summary>Makes the colliders of two layers pass through each other (or collide again), triggers included.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (!CollisionMatrix.IsValid(layer1) || !CollisionMatrix.IsValid(layer2))
        {
            log.Error($"Physics: IgnoreLayerCollision({layer1}, {layer2}) ignored: layers run from 0 to 31.");
            return;
        }

        matrix.Set(layer1, layer2, !ignore);
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => !matrix.Collides(layer1, layer2);

    void IEngineSystem.FixedStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        var start = Stopwatch.GetTimestamp();
        StepCount++;
        NoticeMovedColliders();
        ResolveAttachments();
        ReadMovedTransforms();
        PlaceMovedColliders();
        var placed = Stopwatch.GetTimestamp();

        ProbeWheels();

        var jitterStart = Stopwatch.GetTimestamp();
        wheelTicks = 0;
        world.SubstepCount = Math.Max(1, (int)MathF.Ceiling((dt / MaximumSubstep) - 1e-4f));
        world.Step(dt, multiThread: false);
        var jitterEnd = Stopwatch.GetTimestamp();

        WriteBackPoses();
        var written = Stopwatch.GetTimestamp();
        DetectTriggers();
        var layerEnd = Stopwatch.GetTimestamp();

        // Calls into game code are not part of the layer's own cost.
        DispatchCollisions();
        DispatchTriggers();
        var dispatched = Stopwatch.GetTimestamp();
        LastStepTimings = new PhysicsStepTimings(
            jitterEnd - jitterStart - wheelTicks, (jitterStart - start) + (layerEnd - jitterEnd) + wheelTicks)
        {
            PlacementTicks = placed - start,
            WheelTicks = (jitterStart - placed) + wheelTicks,
            PoseTicks = written - jitterEnd,
            TriggerTicks = layerEnd - written,
            DispatchTicks = dispatched - layerEnd,
        };
    }

    /// <summary>Makes room for <paramref name="count"/> rigid bodies that will be added later in this scene, so that
    /// adding them (a wreck flung apart in the middle of a fight) makes no physics bodies then. Each body added takes
    /// one until none is left; what is left goes with the scene. Bodies behave the same either way.</summary>
    public void ReserveBodies(int count)
    {
        if (count > 0)
        {
            parkedBodies.Reserve(count);

            // The bodies that take them join the registered ones: room for them too, and in Jitter2's tables for a
            // scene of more bodies than a 5-car fight.
            bodies.EnsureCapacity(bodies.Count + parkedBodies.Count);
            movedBodies.EnsureCapacity(bodies.Capacity);
            roomForPairs = JitterRoom.GrowFor(world, log, bodies.Count, roomForPairs);
        }
    }

    /// <summary>Bodies made by <see cref="ReserveBodies"/> and not taken yet.</summary>
    public int ReservedBodies => parkedBodies.Count;

    void IEngineSystem.SceneTeardown()
    {
        parkedBodies.Clear();
        hulls.Clear();
        triggerPairs.Clear();
        pendingCollisions.Clear();
    }

    internal void MarkAttachmentsDirty() => attachmentsDirty = true;

    /// <summary>The hull already made from these points (a mesh's vertices; every copy of a part has them), or null.
    /// A hull lives in its collider's own space, so scale does not change it.</summary>
    internal RigidBodyShape? CachedHull(Vector3[] points) =>
        points.Length > 0 && hulls.TryGetValue(HashOf(points), out var entry) && points.AsSpan().SequenceEqual(entry.Points)
            ? entry.Hull
            : null;

    internal void CacheHull(Vector3[] points, RigidBodyShape hull)
    {
        if (points.Length > 0)
        {
            hulls.TryAdd(HashOf(points), ((Vector3[])points.Clone(), hull));
        }
    }

    private static int HashOf(Vector3[] points)
    {
        var hash = new HashCode();
        foreach (var p in points)
        {
            hash.Add(p);
        }

        return hash.ToHashCode();
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.body is not null)
        {
            return;
        }

        var body = parkedBodies.Take();
        body.Tag = rb;
        body.BeginCollide += beginCollide;
        rb.body = body;
        bodies.Add(rb);
        rb.OnRegistered();
        attachmentsDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.body is not { } body)
        {
            return;
        }

        foreach (var shape in body.Shapes)
        {
            shapesById.Remove(shape.ShapeId);
        }

        body.BeginCollide -= beginCollide;
        world.Remove(body);
        rb.body = null;
        bodies.Remove(rb);
        attachmentsDirty = true;
    }

    internal void Register(Collider collider)
    {
        if (collider.registered)
        {
            return;
        }

        collider.registered = true;
        collider.physicsId = nextColliderId++;
        collider.shapeDirty = true;
        colliders.Add(collider);
        attachmentsDirty = true;
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.registered)
        {
            return;
        }

        collider.registered = false;
        ForgetTriggerPairs(collider);
        DetachCollider(collider);
        colliders.Remove(collider);
        attachmentsDirty = true;
    }

    internal void Register(WheelCollider wheel)
    {
        if (!wheels.Contains(wheel))
        {
            wheels.Add(wheel);
            attachmentsDirty = true;
        }
    }

    internal void Unregister(WheelCollider wheel)
    {
        wheels.Remove(wheel);
        wheel.owner?.wheels.Remove(wheel);
        wheel.owner = null;
    }

    /// <summary>Puts every collider and wheel on the nearest rigid body above it (or makes it static) and rebuilds
    /// the compound shapes of the bodies whose colliders changed. Runs only after something changed.</summary>
    internal void ResolveAttachments()
    {
        if (!attachmentsDirty)
        {
            return;
        }

        attachmentsDirty = false;
        triggerColliders.Clear();
        staticColliders.Clear();
        foreach (var c in colliders)
        {
            Attach(c);
            if (c.isTrigger)
            {
                triggerColliders.Add(c);
            }

            if (c.staticBody is not null)
            {
                staticColliders.Add(c);
            }
        }

        ReserveTriggerRoom(triggerColliders.Count);
        foreach (var rb in bodies)
        {
            if (rb.shapesDirty)
            {
                RebuildCompound(rb);
            }
        }

        foreach (var rb in bodies)
        {
            rb.wheels.Clear();
        }

        foreach (var w in wheels)
        {
            w.cachedParent = w.Transform.Parent;
            w.owner = FindOwner(w);
            w.owner?.wheels.Add(w);
            w.OnAttached();
        }
    }

    private void Attach(Collider c)
    {
        c.cachedParent = c.Transform.Parent;
        var owner = FindOwner(c);
        if (owner == c.owner && !c.shapeDirty)
        {
            return;
        }

        c.shapeDirty = false;
        if (owner is not null && owner == c.owner)
        {
            // Only its shape changed: the body's rebuild takes the collider's shape back in, reshaped.
            owner.shapesDirty = true;
            return;
        }

        DetachCollider(c);
        c.owner = owner;
        if (owner is not null)
        {
            owner.shapesDirty = true;
        }
        else
        {
            BuildStaticShape(c);
        }
    }

    /// <summary>A collider or wheel moved to another parent may now belong to another body; a collider moved, turned
    /// or scaled inside its body (or a static one scaled) is placed again.</summary>
    private void NoticeMovedColliders()
    {
        foreach (var c in colliders)
        {
            if (c.Transform.Parent != c.cachedParent)
            {
                attachmentsDirty = true;
            }
            else if (c.PlacementMoved())
            {
                movedColliders.Add(c);
            }
        }

        foreach (var w in wheels)
        {
            if (w.Transform.Parent != w.cachedParent)
            {
                attachmentsDirty = true;
                return;
            }
        }
    }

    /// <summary>Places the shapes of moved colliders again in place, so their bodies keep their contacts (a rebuilt
    /// shape would start its touches over); a collider that had no usable shape and has one now is built.</summary>
    private void PlaceMovedColliders()
    {
        if (movedColliders.Count == 0)
        {
            return;
        }

        foreach (var c in movedColliders)
        {
            // A collider rebuilt since it was noticed is placed already.
            if (!c.registered || !c.PlacementMoved())
            {
                continue;
            }

            if (c.owner is { } rb)
            {
                if (!movedBodies.Contains(rb))
                {
                    movedBodies.Add(rb);
                }
            }
            else if (!PlaceStaticShape(c))
            {
                c.shapeDirty = true;
                attachmentsDirty = true;
            }
        }

        foreach (var rb in movedBodies)
        {
            if (!PlaceCompound(rb))
            {
                rb.shapesDirty = true;
                attachmentsDirty = true;
            }
        }

        movedColliders.Clear();
        movedBodies.Clear();
        ResolveAttachments();
    }

    private bool PlaceStaticShape(Collider c)
    {
        var toFrame = c.Transform.LocalToWorld * JitterMath.InverseFrame(c.Transform.Position, c.Transform.Rotation);
        if (!c.TryPlaceShape(toFrame))
        {
            return false;
        }

        if (c.staticBody is not null)
        {
            world.DynamicTree.Update(c.shape!);
        }

        return true;
    }

    private bool PlaceCompound(Rigidbody rb)
    {
        var origin = rb.Transform.Position;
        var rotation = rb.Transform.Rotation;
        var toBody = JitterMath.InverseFrame(origin, rotation);
        foreach (var c in rb.colliders)
        {
            if (!c.TryPlaceShape(c.Transform.LocalToWorld * toBody))
            {
                return false;
            }
        }

        rb.ApplyMovedShapes(origin, rotation);
        return true;
    }

    private static Rigidbody? FindOwner(Component component)
    {
        for (var t = component.Transform; t is not null; t = t.Parent)
        {
            if (FirstBody(t.SceneObject) is { body: not null } rb)
            {
                return rb;
            }
        }

        return null;
    }

    // GetComponent<Rigidbody>() without the shared generic code's type lookups: attachment passes ask it of every
    // transform above every collider, and most of them never had a body.
    private static Rigidbody? FirstBody(SceneObject sceneObject)
    {
        if (!sceneObject.MayHoldBody)
        {
            return null;
        }

        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Rigidbody rb && !rb.IsRemoved)
            {
                return rb;
            }
        }

        return null;
    }

    private void DetachCollider(Collider c)
    {
        // A shape in no body (a trigger's, or one made ahead) is taken back by the collider's next rebuild.
        var free = c.shape is { RigidBody: null };
        if (c.staticBody is { } staticBody)
        {
            foreach (var shape in staticBody.Shapes)
            {
                shapesById.Remove(shape.ShapeId);
            }

            staticBody.BeginCollide -= beginCollide;
            world.Remove(staticBody);
            c.staticBody = null;
        }

        if (c.owner is { } owner)
        {
            owner.shapesDirty = true;
        }

        c.owner = null;
        if (!free)
        {
            c.shape = null;
        }
    }

    /// <summary>A collider without a rigid body: a trigger is a free shape tested by hand, a solid one gets its own
    /// static Jitter2 body at the collider's transform.</summary>
    private void BuildStaticShape(Collider c)
    {
        var frame = JitterMath.Frame(c.Transform.Position, c.Transform.Rotation);
        c.shape = c.CreateShape(c.Transform.LocalToWorld * JitterMath.InverseFrame(c.Transform.Position, c.Transform.Rotation));
        if (c.isTrigger || c.shape is null)
        {
            return;
        }

        var body = world.CreateRigidBody();
        JitterRoom.ForBody(body, isStatic: true);
        body.Tag = c;
        body.AddShape(c.shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        body.MotionType = Jitter2.Dynamics.MotionType.Static;
        body.Position = JitterMath.ToJ(frame.Translation);
        body.Orientation = JitterMath.ToJ(c.Transform.Rotation);
        body.BeginCollide += beginCollide;
        shapesById[c.shape.ShapeId] = c.shape;
        c.staticBody = body;
        c.staticPosition = c.Transform.Position;
        c.staticRotation = c.Transform.Rotation;
    }

    /// <summary>Gathers the solid colliders of a body into one compound around its centre of mass.</summary>
    private void RebuildCompound(Rigidbody rb)
    {
        rb.shapesDirty = false;
        var body = rb.body!;
        foreach (var shape in body.Shapes)
        {
            shapesById.Remove(shape.ShapeId);
        }

        if (body.Shapes.Count > 0)
        {
            CompoundClearing.ClearShapes(body);
        }

        rb.colliders.Clear();

        var origin = rb.Transform.Position;
        var rotation = rb.Transform.Rotation;
        var toBody = JitterMath.InverseFrame(origin, rotation);
        foreach (var c in colliders)
        {
            if (c.owner != rb)
            {
                continue;
            }

            rb.colliders.Add(c);
            c.shape = c.CreateShape(c.Transform.LocalToWorld * toBody);
        }

        rb.ApplyCompound(origin, rotation, shapesById);
    }

    /// <summary>Game code may move transforms between steps: such bodies jump to their transform (kinematic bodies
    /// follow their transform this way every step), and static colliders follow theirs.</summary>
    private void ReadMovedTransforms()
    {
        foreach (var rb in bodies)
        {
            rb.ReadTransformIfMoved();
        }

        foreach (var c in attachmentsDirty ? colliders : staticColliders)
        {
            if (c.staticBody is not { } body)
            {
                continue;
            }

            var position = c.Transform.Position;
            var rotation = c.Transform.Rotation;
            if (!JitterMath.SamePose(position, rotation, c.staticPosition, c.staticRotation))
            {
                c.staticPosition = position;
                c.staticRotation = rotation;
                body.Position = JitterMath.ToJ(position);
                body.Orientation = JitterMath.ToJ(rotation);
            }
        }
    }

    private void WriteBackPoses()
    {
        foreach (var rb in bodies)
        {
            rb.WriteBackPose();
        }
    }

    /// <summary>The world matrix to draw <paramref name="transform"/> with: under a moving rigid body it is blended
    /// between the last two physics poses by <see cref="Time.FixedStepAlpha"/>, so motion is smooth at any frame rate.</summary>
    public Matrix4x4 GetRenderMatrix(Transform transform)
    {
        var world = transform.LocalToWorld;
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.TryGetComponent<Rigidbody>(out var rb) && rb.body is not null)
            {
                return rb.TryGetRenderFrame(time.FixedStepAlpha, out var frame, out var toBody)
                    ? world * toBody * frame
                    : world;
            }
        }

        return world;
    }

    private sealed class PairFilter(PhysicsWorld owner) : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB) =>
            proxyA is ColliderShape a && proxyB is ColliderShape b
                && owner.matrix.Collides(a.Owner.SceneObject.Layer, b.Owner.SceneObject.Layer);
    }
}

/// <summary>Stopwatch ticks of one physics step: Jitter2's own step and this layer's work (wheels, triggers, poses),
/// and the layer's work split by phase; the trigger and collision calls into game code are timed apart.</summary>
public readonly record struct PhysicsStepTimings(long JitterTicks, long LayerTicks)
{
    /// <summary>Attachments resolved, moved transforms read and moved colliders placed.</summary>
    public long PlacementTicks { get; init; }

    /// <summary>Wheels finding the ground and pushing their bodies in every substep.</summary>
    public long WheelTicks { get; init; }

    /// <summary>Stepped poses written back to the transforms.</summary>
    public long PoseTicks { get; init; }

    /// <summary>Trigger overlaps found.</summary>
    public long TriggerTicks { get; init; }

    /// <summary>Trigger and collision calls sent to game code.</summary>
    public long DispatchTicks { get; init; }
}
