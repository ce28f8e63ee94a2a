using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace ScrapHook.Platform.Physics;

/// <summary>Wheels find the ground once per step, all wheels of a body through one query of the tree, and push their
/// body in every substep.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<WheelCollider> probing = [];

    /// <summary>Every wheel finds the ground before any pushes, so each knows how many wheels share its body's weight.
    /// The tree is asked once per body for the shapes near all its wheel rays; each ray then meets only those.</summary>
    private void ProbeWheels()
    {
        foreach (var rb in bodies)
        {
            rb.groundedWheels = 0;
        }

        foreach (var rb in bodies)
        {
            if (rb.wheels.Count == 0)
            {
                continue;
            }

            probing.Clear();
            var min = new JVector(float.PositiveInfinity);
            var max = new JVector(float.NegativeInfinity);
            foreach (var w in rb.wheels)
            {
                if (w.BeginProbe())
                {
                    probing.Add(w);
                    var start = JitterMath.ToJ(w.probeMount);
                    var end = JitterMath.ToJ(w.probeMount - (w.probeUp * w.probeLength));
                    min = JVector.Min(min, JVector.Min(start, end));
                    max = JVector.Max(max, JVector.Max(start, end));
                }
            }

            if (probing.Count == 0)
            {
                continue;
            }

            treeHits.Clear();
            var sink = new GroundSink(treeHits, rb);
            var box = new JBoundingBox(min, max);
            TreeWalk.Query(world.DynamicTree, ref treeStack, ref sink, in box);
            foreach (var w in probing)
            {
                var ground = CastAmong(JitterMath.ToJ(w.probeMount), JitterMath.ToJ(-w.probeUp), w.probeLength,
                    w.probeMask, out var normal, out var distance);
                w.EndProbe(ground, JitterMath.ToV(normal), distance);
            }
        }

        probing.Clear();
        treeHits.Clear();
    }

    /// <summary>The nearest of the queried shapes (none of them the wheel's own body's) a wheel ray meets within
    /// <paramref name="length"/>, skipping layers it does not collide with.</summary>
    private ColliderShape? CastAmong(in JVector origin, in JVector direction, float length, int layerMask,
        out JVector normal, out float distance)
    {
        ColliderShape? nearest = null;
        normal = JVector.Zero;
        distance = length;
        foreach (var proxy in treeHits)
        {
            if (proxy is not ColliderShape shape
                || ((layerMask >> (shape.Owner.SceneObject.Layer & 31)) & 1) == 0
                || !RayMeetsBox(origin, direction, distance, shape.WorldBoundingBox))
            {
                continue;
            }

            if (shape.RayCast(origin, direction, out var n, out var lambda) && lambda <= distance)
            {
                nearest = shape;
                normal = n;
                distance = lambda;
            }
        }

        return nearest;
    }

    /// <summary>Whether the ray from <paramref name="origin"/> meets the box within <paramref name="length"/>.</summary>
    private static bool RayMeetsBox(in JVector origin, in JVector direction, float length, in JBoundingBox box)
    {
        var enter = 0f;
        var leave = length;
        return RaySlab(origin.X, direction.X, box.Min.X, box.Max.X, ref enter, ref leave)
            && RaySlab(origin.Y, direction.Y, box.Min.Y, box.Max.Y, ref enter, ref leave)
            && RaySlab(origin.Z, direction.Z, box.Min.Z, box.Max.Z, ref enter, ref leave);
    }

    private static bool RaySlab(float origin, float direction, float min, float max, ref float enter, ref float leave)
    {
        if (MathF.Abs(direction) < 1e-12f)
        {
            return origin >= min && origin <= max;
        }

        var inverse = 1f / direction;
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        enter = MathF.Max(enter, MathF.Min(t1, t2));
        leave = MathF.Min(leave, MathF.Max(t1, t2));
        return enter <= leave;
    }

    /// <summary>Wheels push in every substep, before Jitter2 adds gravity: the suspension answers gravity in the same
    /// substep, so a resting car really reads as resting.</summary>
    private void OnPreSubStep(TimeStep ts)
    {
        var start = Stopwatch.GetTimestamp();
        foreach (var w in wheels)
        {
            w.Simulate(ts.SubstepDt);
        }

        foreach (var w in wheels)
        {
            w.ApplyPending();
        }

        wheelTicks += Stopwatch.GetTimestamp() - start;
    }

    // The shapes near a body's wheel rays, without the body's own: every wheel of the body would pass over them.
    private readonly struct GroundSink(List<IDynamicTreeProxy> list, Rigidbody own) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is ColliderShape shape && shape.Owner.owner != own)
            {
                list.Add(item);
            }
        }
    }
}
