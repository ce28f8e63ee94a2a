using System.Numerics;
using Jitter2.Dynamics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Physics;

/// <summary>Solid contacts that begin during a step are noted as Jitter2 reports them and sent to the behaviours of
/// both sides once the step is over, when game code may change the world again.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Action<Arbiter> beginCollide;
    private readonly List<PendingCollision> pendingCollisions = new(TriggerPairCapacity);
    private Arbiter? lastArbiter;

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Jitter2 raises the event on both bodies of a pair, one right after the other.
        if (ReferenceEquals(arbiter, lastArbiter))
        {
            return;
        }

        lastArbiter = arbiter;
        ref var data = ref arbiter.Handle.Data;
        if (!shapesById.TryGetValue(data.Key.Key1, out var first) || !shapesById.TryGetValue(data.Key.Key2, out var second))
        {
            return;
        }

        var a = arbiter.Body1;
        var b = arbiter.Body2;
        var point = JitterMath.ToV(a.Position);
        var normal = Vector3.UnitY;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point += JitterMath.ToV(data.Contact0.RelativePosition1);
            normal = JitterMath.ToV(data.Contact0.Normal);
        }

        // Key1 names Body1's shape; keep the colliders in the bodies' order.
        if (first.RigidBody != a)
        {
            (first, second) = (second, first);
        }

        var relative = JitterMath.ToV(a.Velocity) - JitterMath.ToV(b.Velocity);
        pendingCollisions.Add(new PendingCollision(first.Owner, second.Owner, point, normal, relative));
    }

    private void DispatchCollisions()
    {
        lastArbiter = null;
        for (var i = 0; i < pendingCollisions.Count; i++)
        {
            var c = pendingCollisions[i];

            // The normal pushes the second body away from the first.
            SendCollision(c.A, new Collision(c.B, c.RelativeVelocity, c.Point, -c.Normal));
            SendCollision(c.B, new Collision(c.A, -c.RelativeVelocity, c.Point, c.Normal));
        }

        pendingCollisions.Clear();
    }

    private void SendCollision(Collider self, Collision collision)
    {
        if (!Live(self) || !Live(collision.collider))
        {
            return;
        }

        SendCollisionTo(self.SceneObject, collision);
        if (self.owner is { } rb && rb.SceneObject != self.SceneObject && Live(self) && Live(collision.collider))
        {
            SendCollisionTo(rb.SceneObject, collision);
        }
    }

    private void SendCollisionTo(SceneObject target, Collision collision)
    {
        if (!GatherReceivers(target, BehaviourCalls.CollisionEnter))
        {
            return;
        }

        foreach (var behaviour in receivers)
        {
            if (behaviour.IsAlive() && behaviour.Enabled && behaviour.SceneObject.ActiveInHierarchy && Live(collision.collider))
            {
                behaviour.OnCollisionEnter(collision);
            }
        }

        receivers.Clear();
    }

    private readonly record struct PendingCollision(Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
}
