using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;

namespace ScrapHook.Platform.Physics;

/// <summary>
/// Jitter2 bodies made ahead of need (with their sets, island and contact room) and put to sleep at once, so that a
/// rigid body added in the middle of a fight (a wreck piece, a thrown wheel) takes one instead of making one.
/// <para>
/// A body taken from here goes live in the same steps, and so into the same places, as one the library makes at that
/// moment: its data, its body entry and its island join the active end of their sets exactly where a new body's
/// would, and what the solver, the tree and the islands look at is what a new body has (no shapes, no contacts, a
/// blank island, the default mass, zero velocity, zero sleep time). Only the sleeping part of those sets is in
/// another order, and nothing reads it by position: a sleeping entry goes to the active end when it wakes, wherever
/// it slept. The body's own id was handed out when it was made; the library orders nothing by body ids.
/// </para>
/// </summary>
internal sealed class ParkedBodies(World world)
{
    private readonly Stack<RigidBody> parked = new();

    public int Count => parked.Count;

    /// <summary>Makes <paramref name="count"/> more bodies and puts each to sleep as soon as it is made.</summary>
    public void Reserve(int count)
    {
        parked.EnsureCapacity(parked.Count + count);
        for (var i = 0; i < count; i++)
        {
            var body = world.CreateRigidBody();
            JitterRoom.ForBody(body);

            // Made last, the body, its data and its island are the last active entries; sleeping moves each to the
            // front of the sleeping part and leaves the active part as it was before the body was made.
            world.ForceSleepIsland(body.Island);
            parked.Push(body);
        }
    }

    /// <summary>A body woken from here, or a new one when none is left.</summary>
    public RigidBody Take()
    {
        if (!parked.TryPop(out var body))
        {
            body = world.CreateRigidBody();
            JitterRoom.ForBody(body);
            return body;
        }

        // The steps of the library's own creation after the allocation: the data joins the active end and is
        // marked awake, then the body, then its island, marked as a new island is.
        MemRigidBodies(world).MoveToActive(body.Handle);
        body.Data.IsActive = true;
        Bodies(world).MoveToActive(body);
        var island = body.Island;
        MarkedAsActive(island) = true;
        NeedsUpdate(island) = false;
        Islands(world).MoveToActive(island);
        SleepTime(body) = 0f;
        return body;
    }

    /// <summary>Removes the bodies still asleep here (the scene they were made for is gone).</summary>
    public void Clear()
    {
        while (parked.TryPop(out var body))
        {
            world.Remove(body);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memRigidBodies")]
    private static extern ref PartitionedBuffer<RigidBodyData> MemRigidBodies(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodies")]
    private static extern ref PartitionedSet<RigidBody> Bodies(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islands")]
    private static extern ref PartitionedSet<Island> Islands(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "MarkedAsActive")]
    private static extern ref bool MarkedAsActive(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "NeedsUpdate")]
    private static extern ref bool NeedsUpdate(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalSleepTime")]
    private static extern ref float SleepTime(RigidBody body);
}
