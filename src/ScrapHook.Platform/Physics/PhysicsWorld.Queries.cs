/*
 * Answers ray casts in two passes that share one result. The public cast checks its input, brings
 * attachments up to date and makes the direction unit length, so every distance is in world units.
 * Solid shapes are then searched through the tree, with the layer mask handed to the filter in a
 * field. Triggers, if wanted, are walked one by one and replace the solid hit only when nearer.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace ScrapHook.Platform.Physics;

/// <summary>Ray casts through Jitter2's tree, filtered by a layer mask; triggers (not in the tree) are tested one by one
/// when asked for.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    private readonly DynamicTree.RayCastFilterPre rayPreFilter;
    /// <summary>
    /// Set by CastTree before each cast, because the filter callback receives only the proxy.
    /// </summary>
    private int rayMask = AllLayers;

    /// <summary>Casts a ray and answers the nearest collider hit on the layers of <paramref name="layerMask"/>
    /// (bit n = layer n) within <paramref name="maxDistance"/>; triggers only when <paramref name="queryTriggers"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        // NaN needs its own test, since it would pass the comparison with zero; the length floor
        // keeps the division below from blowing up. An infinite distance is valid.
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || length < 1e-12f || float.IsNaN(maxDistance)
            || maxDistance <= 0f)
        {
            return false;
        }

        // Colliders registered or changed since the last step get their shapes and owners here, so
        // the ray can meet them before the next step.
        ResolveAttachments();
        var dir = direction / length;
        var best = float.PositiveInfinity;
        if (CastTree(origin, dir, maxDistance, layerMask, out var proxy, out var normal, out var lambda))
        {
            best = lambda;
            hit = new RaycastHit
            {
                point = origin + (dir * lambda),
                normal = JitterMath.ToV(normal),
                distance = lambda,
                collider = ((ColliderShape)proxy!).Owner,
            };
        }

        if (queryTriggers)
        {
            // A solid hit at 4 with a limit of 10 leaves triggers only distances below 4; without
            // one, best is infinite and the limit stays 10.
            CastTriggers(origin, dir, MathF.Min(best, maxDistance), layerMask, ref hit);
        }

        return hit.collider is not null;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    private bool CastTree(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, out IDynamicTreeProxy? proxy,
        out JVector normal, out float lambda)
    {
        rayMask = layerMask;
        var o = JitterMath.ToJ(origin);
        var d = JitterMath.ToJ(dir);
        return float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(o, d, rayPreFilter, null, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(o, d, maxDistance, rayPreFilter, null, out proxy, out normal, out lambda);
    }

    internal int LayerMaskFor(int layer) => matrix.MaskFor(layer);

    /// <summary>
    /// With mask 4, layer 2 passes (4 &gt;&gt; 2 is 1) and layer 1 does not (4 &gt;&gt; 1 is 2,
    /// lowest bit 0).
    /// </summary>
    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && ((rayMask >> (shape.Owner.SceneObject.Layer & 31)) & 1) != 0;

    private void CastTriggers(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, ref RaycastHit hit)
    {
        var o = JitterMath.ToJ(origin);
        var d = JitterMath.ToJ(dir);
        foreach (var c in colliders)
        {
            if (!c.isTrigger || c.shape is null || !c.Enabled || ((layerMask >> (c.SceneObject.Layer & 31)) & 1) == 0)
            {
                continue;
            }

            c.UpdateTriggerPose();
            // Turning the ray into the shape's frame keeps its length, so lambda is also the world
            // distance.
            var localOrigin = JVector.ConjugatedTransform(o - c.triggerPosition, c.triggerOrientation);
            var localDirection = JVector.ConjugatedTransform(d, c.triggerOrientation);
            if (c.shape.LocalRayCast(localOrigin, localDirection, out var localNormal, out var lambda) && lambda < maxDistance)
            {
                var normal = JVector.Transform(localNormal, c.triggerOrientation);
                // Shrinking the limit makes the nearest trigger win whatever the list order; on a
                // tie the earlier hit stays.
                maxDistance = lambda;
                hit = new RaycastHit
                {
                    point = origin + (dir * lambda),
                    normal = JitterMath.ToV(normal),
                    distance = lambda,
                    collider = c,
                };
            }
        }
    }
}
