using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace ScrapHook.Platform.Physics;

/// <summary>
/// Takes every shape off a Jitter2 body in the same steps, and the same order, as the library's own
/// <c>ClearShapes</c> (keeping mass and inertia), without the set of shape ids and the boxed enumerator it makes
/// each time: a car's compound is cleared at every rip. The order matters: contacts and tree proxies removed in
/// another order would replay a seeded fight differently.
/// </summary>
internal static class CompoundClearing
{
    public static void ClearShapes(RigidBody body)
    {
        var shapes = ShapesOf(body);
        var world = body.World;
        foreach (var shape in shapes)
        {
            RemoveDeferredArbitersForShape(world, body, shape.ShapeId);
        }

        foreach (var contact in ContactsOf(body))
        {
            var key = contact.Handle.Data.Key;
            if (Holds(shapes, key.Key1) || Holds(shapes, key.Key2))
            {
                world.Remove(contact);
            }
        }

        for (var i = shapes.Count - 1; i >= 0; i--)
        {
            var shape = shapes[i];
            world.DynamicTree.RemoveProxy(shape);
            SetRigidBody(shape, null);
            shapes.RemoveAt(i);
        }
    }

    private static bool Holds(List<RigidBodyShape> shapes, ulong shapeId)
    {
        foreach (var shape in shapes)
        {
            if (shape.ShapeId == shapeId)
            {
                return true;
            }
        }

        return false;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref readonly List<RigidBodyShape> ShapesOf(RigidBody body);

    // Also read by JitterRoom, which gives the set its room.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    internal static extern ref readonly HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "RemoveDeferredArbitersForShape")]
    private static extern void RemoveDeferredArbitersForShape(Jitter2.World world, RigidBody body, ulong shapeId);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_RigidBody")]
    private static extern void SetRigidBody(RigidBodyShape shape, RigidBody? body);
}
