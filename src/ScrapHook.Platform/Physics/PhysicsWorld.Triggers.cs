using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Physics;

/// <summary>
/// Triggers are tested by hand after every step rather than through Jitter2's contacts, which stop for sleeping bodies
/// and for static-against-kinematic pairs: each trigger's box is queried in the tree and confirmed with an exact overlap
/// test (closed form for boxes, spheres and capsules, a box test for shapes wholly inside or plainly apart, Jitter2's
/// general test otherwise); triggers meet other triggers through a sweep of their boxes along x. A pair counts when at least one side has a rigid body, the two
/// are not on the same body, and their layers collide.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int TriggerPairCapacity = 512;

    // Sized for a full arena of cars and their pickups, so pairs coming and going in a fight never grow the tables.
    private readonly PairTable<TriggerPair> triggerPairs = new(TriggerPairCapacity);
    private readonly List<TriggerEvent> triggerEvents = new(TriggerPairCapacity);
    private readonly List<Collider> activeTriggers = [];
    private readonly List<JBoundingBox> triggerBoxes = [];
    private readonly List<IDynamicTreeProxy> treeHits = new(4 * PartnersPerTrigger);
    private readonly List<Behaviour> receivers = new(8);
    private int triggerStamp;

    // Candidate pairs of one step, sorted once: the trigger's index in the high bits, then a flag for a trigger partner,
    // then the partner's collider id (a shape) or index (a trigger); each key's reference finds the partner.
    private const int CandidateTriggerShift = 33;
    private const long CandidateIsTrigger = 1L << 32;
    private long[] candidateKeys = new long[TriggerPairCapacity];
    private int[] candidateRefs = new int[TriggerPairCapacity];
    private int candidateCount;
    private int shapeCandidates;
    private long[] mergedKeys = new long[TriggerPairCapacity];
    private int[] mergedRefs = new int[TriggerPairCapacity];
    private ColliderShape?[] candidateShapes = new ColliderShape?[TriggerPairCapacity];
    private int shapeCount;
    private float[] sweepStarts = new float[64];
    private int[] treeStack = new int[64];
    private int[] sweepOrder = new int[64];

    // Room for this many partners per trigger, made when colliders are attached (in doubling steps): the pair
    // tables reach their size while a scene is built, not when cars gather in the middle of a fight. A crowded arena
    // of 96 cars peaks at about 42.
    private const int PartnersPerTrigger = 48;
    private int pairRoom = TriggerPairCapacity;

    private enum TriggerPhase
    {
        Enter,
        Stay,
        Exit,
    }

    private void ReserveTriggerRoom(int triggers)
    {
        var wanted = triggers * PartnersPerTrigger;
        if (wanted <= pairRoom)
        {
            return;
        }

        pairRoom = (int)Math.Min(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)wanted), int.MaxValue / 2);
        triggerPairs.EnsureCapacity(pairRoom);
        triggerEvents.EnsureCapacity(pairRoom);
        activeTriggers.EnsureCapacity(triggers * 2);
        triggerBoxes.EnsureCapacity(triggers * 2);
        if (candidateKeys.Length < pairRoom)
        {
            Array.Resize(ref candidateKeys, pairRoom);
            Array.Resize(ref candidateRefs, pairRoom);
            mergedKeys = new long[pairRoom];
            mergedRefs = new int[pairRoom];
            Array.Resize(ref candidateShapes, pairRoom);
        }

        if (sweepStarts.Length < triggers * 2)
        {
            sweepStarts = new float[triggers * 2];
            sweepOrder = new int[triggers * 2];
        }
    }

    private void DetectTriggers()
    {
        triggerStamp++;
        activeTriggers.Clear();
        triggerBoxes.Clear();
        foreach (var c in attachmentsDirty ? colliders : triggerColliders)
        {
            if (c.isTrigger && c.shape is not null && c.Enabled)
            {
                if (c.boundsDirty)
                {
                    c.ComputeBounds();
                }

                c.UpdateTriggerPose();
                c.triggerVolume = c.shape.Volume.InFrame(c.triggerPosition, c.triggerOrientation);
                if (!c.triggerVolume.TryGetBounds(out var bounds))
                {
                    c.shape.CalculateBoundingBox(c.triggerOrientation, c.triggerPosition, out bounds);
                }

                activeTriggers.Add(c);
                triggerBoxes.Add(bounds);
            }
        }

        GatherTriggerCandidates();

        // The candidates go in the order their enter calls go out: by trigger in collider order, then the shapes it
        // meets by collider id, then the triggers after it in the list. The tree's layout, and so the order of its
        // hits, is not the same from one run to the next; this order is, so a seeded game replays the same way.
        // Each trigger's tree hits were sorted as they came (a short run each), the sweep's pairs are sorted here,
        // and the two runs are merged.
        Array.Sort(candidateKeys, candidateRefs, shapeCandidates, candidateCount - shapeCandidates);
        MergeCandidateRuns();
        for (var k = 0; k < candidateCount; k++)
        {
            var key = candidateKeys[k];
            var trigger = activeTriggers[(int)(key >> CandidateTriggerShift)];
            if ((key & CandidateIsTrigger) == 0)
            {
                TestAgainstShape(trigger, candidateShapes[candidateRefs[k]]!);
            }
            else
            {
                TestAgainstTrigger(trigger, activeTriggers[candidateRefs[k]]);
            }
        }

        Array.Clear(candidateShapes, 0, shapeCount);
        shapeCount = 0;
        candidateCount = 0;
        shapeCandidates = 0;

        triggerEvents.Clear();
        for (var slot = 0; slot < triggerPairs.End; slot++)
        {
            if (!triggerPairs.IsLive(slot))
            {
                continue;
            }

            ref var pair = ref triggerPairs.At(slot);
            if (pair.Stamp != triggerStamp)
            {
                triggerEvents.Add(new TriggerEvent(pair.A, pair.B, TriggerPhase.Exit));
                triggerPairs.RemoveAt(slot);
            }
            else if (pair.Entered)
            {
                triggerEvents.Add(new TriggerEvent(pair.A, pair.B, TriggerPhase.Stay));
            }
            else
            {
                triggerEvents.Add(new TriggerEvent(pair.A, pair.B, TriggerPhase.Enter));
                pair.Entered = true;
            }
        }
    }

    /// <summary>The pairs worth an exact test: for each trigger one query of the tree for the solid shapes in its box,
    /// and a sweep along x for the triggers whose boxes meet (each pair of triggers once, no all-pairs loop). Pairs
    /// that cannot count, or whose shapes are plainly apart, are dropped here.</summary>
    private void GatherTriggerCandidates()
    {
        for (var i = 0; i < activeTriggers.Count; i++)
        {
            var trigger = activeTriggers[i];
            var runStart = candidateCount;
            var sink = new CandidateSink(this, i, trigger, trigger.BoundsCentreWorld());
            var box = triggerBoxes[i];
            TreeWalk.Query(world.DynamicTree, ref treeStack, ref sink, in box);
            Array.Sort(candidateKeys, candidateRefs, runStart, candidateCount - runStart);
        }

        shapeCandidates = candidateCount;
        SweepTriggerBoxes();
    }

    // A tree hit is weighed as the query finds it; the sort of the trigger's run puts the hits in order after.
    private void ConsiderHit(IDynamicTreeProxy proxy, int index, Collider trigger, in JVector centre)
    {
        // A trigger on a body meets that body's own shapes in every query, and never pairs with them: they are passed
        // over before the box test, which reads only the hit itself. All these tests are pure, so their order does
        // not change which hits are kept.
        if (proxy is not ColliderShape other || (trigger.owner is { } own && other.Owner.owner == own)
            || !SphereTouchesBox(centre, trigger.boundsRadius, other.WorldBoundingBox)
            || other.RigidBody is null || !Pairs(trigger, other.Owner))
        {
            return;
        }

        if (shapeCount == candidateShapes.Length)
        {
            Array.Resize(ref candidateShapes, shapeCount * 2);
        }

        candidateShapes[shapeCount] = other;
        AddCandidate(((long)index << CandidateTriggerShift) | (uint)other.Owner.physicsId, shapeCount);
        shapeCount++;
    }

    private void SweepTriggerBoxes()
    {
        var count = activeTriggers.Count;
        if (sweepStarts.Length < count)
        {
            sweepStarts = new float[count * 2];
            sweepOrder = new int[count * 2];
        }

        for (var i = 0; i < count; i++)
        {
            // A box that is not finite meets every other along x; the exact box test below then decides, as for all.
            var start = triggerBoxes[i].Min.X;
            sweepStarts[i] = float.IsFinite(start) && float.IsFinite(triggerBoxes[i].Max.X) ? start : float.NegativeInfinity;
            sweepOrder[i] = i;
        }

        Array.Sort(sweepStarts, sweepOrder, 0, count);
        for (var a = 0; a < count; a++)
        {
            var first = sweepOrder[a];
            var end = sweepStarts[a] == float.NegativeInfinity ? float.PositiveInfinity : triggerBoxes[first].Max.X;
            for (var b = a + 1; b < count && sweepStarts[b] <= end; b++)
            {
                var second = sweepOrder[b];
                var (i, j) = first < second ? (first, second) : (second, first);
                if (JBoundingBox.Disjoint(triggerBoxes[i], triggerBoxes[j]) || !Pairs(activeTriggers[i], activeTriggers[j]))
                {
                    continue;
                }

                AddCandidate(((long)i << CandidateTriggerShift) | CandidateIsTrigger | (uint)j, j);
            }
        }
    }

    // The tree hits (keys below the sweep's for the same trigger, runs in trigger order, so sorted as a whole) and
    // the sweep's pairs, each sorted, become one sorted list.
    private void MergeCandidateRuns()
    {
        var sweepCount = candidateCount - shapeCandidates;
        if (sweepCount == 0 || shapeCandidates == 0)
        {
            return;
        }

        if (mergedKeys.Length < candidateKeys.Length)
        {
            mergedKeys = new long[candidateKeys.Length];
            mergedRefs = new int[candidateKeys.Length];
        }

        int a = 0, b = shapeCandidates, to = 0;
        while (a < shapeCandidates && b < candidateCount)
        {
            var fromA = candidateKeys[a] < candidateKeys[b];
            var from = fromA ? a++ : b++;
            mergedKeys[to] = candidateKeys[from];
            mergedRefs[to++] = candidateRefs[from];
        }

        // One run is used up; the rest of the other follows as it is.
        var (rest, restCount) = a < shapeCandidates ? (a, shapeCandidates - a) : (b, candidateCount - b);
        Array.Copy(candidateKeys, rest, mergedKeys, to, restCount);
        Array.Copy(candidateRefs, rest, mergedRefs, to, restCount);

        (candidateKeys, mergedKeys) = (mergedKeys, candidateKeys);
        (candidateRefs, mergedRefs) = (mergedRefs, candidateRefs);
    }

    private void AddCandidate(long key, int reference)
    {
        if (candidateCount == candidateKeys.Length)
        {
            Array.Resize(ref candidateKeys, candidateCount * 2);
            Array.Resize(ref candidateRefs, candidateCount * 2);
        }

        candidateKeys[candidateCount] = key;
        candidateRefs[candidateCount] = reference;
        candidateCount++;
    }

    private void TestAgainstShape(Collider trigger, ColliderShape other)
    {
        var otherOrientation = other.RigidBody!.Orientation;
        var otherPosition = other.RigidBody.Position;
        ref readonly var otherVolume = ref other.VolumeInPass(triggerStamp, otherPosition, otherOrientation);
        if (VolumeOverlap.TryDecide(trigger.triggerVolume, otherVolume, out var overlapping)
            || VolumeOverlap.TryDecideByBounds(trigger.triggerVolume, other.WorldBoundingBox, out overlapping)
                ? overlapping
                : NarrowPhase.Overlap(trigger.shape!, other, trigger.triggerOrientation, otherOrientation,
                    trigger.triggerPosition, otherPosition))
        {
            Touch(trigger, other.Owner);
        }
    }

    private void TestAgainstTrigger(Collider trigger, Collider second)
    {
        var apart = (second.BoundsCentreWorld() - trigger.BoundsCentreWorld()).Length();
        if (apart > trigger.boundsRadius + second.boundsRadius)
        {
            return;
        }

        if (apart <= trigger.innerRadius + second.innerRadius)
        {
            Touch(trigger, second);
            return;
        }

        if (VolumeOverlap.TryDecide(trigger.triggerVolume, second.triggerVolume, out var overlapping)
                ? overlapping
                : NarrowPhase.Overlap(trigger.shape!, second.shape!, trigger.triggerOrientation, second.triggerOrientation,
                    trigger.triggerPosition, second.triggerPosition))
        {
            Touch(trigger, second);
        }
    }

    private static bool SphereTouchesBox(in JVector centre, float radius, in JBoundingBox box)
    {
        var closest = JVector.Max(box.Min, JVector.Min(box.Max, centre));
        return (closest - centre).LengthSquared() <= radius * radius;
    }

    private bool Pairs(Collider a, Collider b) =>
        a != b && b.registered && b.Enabled
        && (a.owner is not null || b.owner is not null)
        && (a.owner is null || a.owner != b.owner)
        && matrix.Collides(a.SceneObject.Layer, b.SceneObject.Layer);

    private void Touch(Collider a, Collider b)
    {
        var key = PairKey(a.physicsId, b.physicsId);
        ref var pair = ref triggerPairs.GetOrAdd(key, out var existed);
        if (!existed)
        {
            pair = new TriggerPair { A = a, B = b, Entered = false };
        }

        pair.Stamp = triggerStamp;
    }

    // One key per unordered pair: the lower id, then the higher.
    private static long PairKey(int a, int b)
    {
        var (low, high) = a < b ? (a, b) : (b, a);
        return ((long)low << 32) | (uint)high;
    }

    /// <summary>A disabled or destroyed collider leaves its pairs silently: no exit call follows it.</summary>
    private void ForgetTriggerPairs(Collider collider)
    {
        for (var slot = 0; slot < triggerPairs.End; slot++)
        {
            if (!triggerPairs.IsLive(slot))
            {
                continue;
            }

            ref readonly var pair = ref triggerPairs.At(slot);
            if (pair.A == collider || pair.B == collider)
            {
                triggerPairs.RemoveAt(slot);
            }
        }
    }

    private void DispatchTriggers()
    {
        // Index loop: a callback may disable colliders, which only marks them; the list itself is not touched.
        for (var i = 0; i < triggerEvents.Count; i++)
        {
            var e = triggerEvents[i];
            SendTrigger(e.A, e.B, e.Phase);
            SendTrigger(e.B, e.A, e.Phase);
        }

        triggerEvents.Clear();
    }

    /// <summary>Calls the behaviours on <paramref name="self"/>'s object, then on its body's object if that differs.</summary>
    private void SendTrigger(Collider self, Collider other, TriggerPhase phase)
    {
        if (!Live(self) || !Live(other))
        {
            return;
        }

        // Many pairs stay for many steps with no receiver of the call on either object: nothing would run.
        var own = self.SceneObject;
        var calls = own.ComponentCalls | (self.owner is { } body ? body.SceneObject.ComponentCalls : 0);
        if ((calls & CallOf(phase)) == 0)
        {
            return;
        }

        SendTriggerTo(own, other, phase);
        if (self.owner is { } rb && rb.SceneObject != self.SceneObject && Live(self) && Live(other))
        {
            SendTriggerTo(rb.SceneObject, other, phase);
        }
    }

    private static BehaviourCalls CallOf(TriggerPhase phase) => phase switch
    {
        TriggerPhase.Enter => BehaviourCalls.TriggerEnter,
        TriggerPhase.Stay => BehaviourCalls.TriggerStay,
        _ => BehaviourCalls.TriggerExit,
    };

    private void SendTriggerTo(SceneObject target, Collider other, TriggerPhase phase)
    {
        if (!GatherReceivers(target, CallOf(phase)))
        {
            return;
        }

        foreach (var behaviour in receivers)
        {
            if (!behaviour.IsAlive() || !behaviour.Enabled || !behaviour.SceneObject.ActiveInHierarchy || !Live(other))
            {
                continue;
            }

            switch (phase)
            {
                case TriggerPhase.Enter:
                    behaviour.OnTriggerEnter(other);
                    break;
                case TriggerPhase.Stay:
                    behaviour.OnTriggerStay(other);
                    break;
                default:
                    behaviour.OnTriggerExit(other);
                    break;
            }
        }

        receivers.Clear();
    }

    /// <summary>Copies the behaviours on <paramref name="target"/> whose type overrides <paramref name="call"/>, in
    /// component order, so a callback may add or remove components while the copy is walked. Behaviours that keep
    /// the empty base call are skipped here: calling them would do nothing.</summary>
    private bool GatherReceivers(SceneObject target, BehaviourCalls call)
    {
        receivers.Clear();
        if ((target.ComponentCalls & call) == 0)
        {
            return false;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Only behaviours have calls, so the type is tested on the few that take this one.
            var component = components[i];
            if ((component.Calls & call) != 0 && !component.IsRemoved)
            {
                receivers.Add((Behaviour)component);
            }
        }

        return receivers.Count > 0;
    }

    private static bool Live(Collider c) => c.registered && c.IsAlive();

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public int Stamp;
        public bool Entered;
    }

    private readonly record struct TriggerEvent(Collider A, Collider B, TriggerPhase Phase);

    private readonly struct CandidateSink(PhysicsWorld physics, int index, Collider trigger, JVector centre) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => physics.ConsiderHit(item, index, trigger, centre);
    }
}
