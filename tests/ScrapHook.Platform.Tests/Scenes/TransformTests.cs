/*
 * Checks the transform hierarchy: how local and world poses combine, how parents and sibling order
 * change, and which values are refused. Each test builds a few objects in its own host, changes
 * their transforms and compares the result with figures worked out by hand or with an inverse
 * computed on the spot. Vectors are compared through Near, because rotations built from angles
 * carry rounding errors. Angles are in degrees, and a yaw of +90 turns +z onto +x.
 */
using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tests.Support;

namespace ScrapHook.Platform.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the whole vector and not of each
    /// axis. A NaN in the result fails too, since a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_translation_rotation_and_scale()
    {
        using var host = Hosts.Empty();
        var parent = new SceneObject(host.Engine, "parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathX.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Yaw +90 turns +z onto +x (a turn to the right); scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // Only the parent moves here. The child's offset of (2, 0, 0) is unchanged, so the world
        // position becomes (0+2, 5, 0).
        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);
    }

    [Fact]
    public void The_world_to_local_matrix_follows_each_change_of_the_transform_and_of_its_parents()
    {
        using var host = Hosts.Empty();
        var root = new SceneObject(host.Engine, "root").Transform;
        var middle = new SceneObject("middle", root).Transform;
        var point = new Vector3(3, 4, 5);
        // Reading the inverse before the first change matters: a matrix kept from this call would
        // give wrong answers further down.
        Near(point, middle.InverseTransformPoint(point));

        middle.LocalPosition = new Vector3(1, 0, 0);
        // The middle object moved by 1 along x, so the point's local x falls from 3 to 2.
        Near(new Vector3(2, 4, 5), middle.InverseTransformPoint(point));

        root.Rotation = MathX.Euler(0, 90, 0);
        Near(point, middle.TransformPoint(middle.InverseTransformPoint(point)));
        // Only the root changes here, so the middle object's matrix has to follow a change made
        // above it.
        root.LocalScale = new Vector3(2, 2, 2);
        Near(point, middle.TransformPoint(middle.InverseTransformPoint(point)));
        Assert.True(Matrix4x4.Invert(middle.LocalToWorld, out var expected));
        // Compared exactly, without a tolerance: the property must give the same bits as inverting
        // the current matrix.
        Assert.Equal(expected, middle.WorldToLocal);

        middle.SetParent(null);
        // The root is no longer a parent at this point, and both matrices of the middle object
        // must still match each other after it moves.
        root.Position = new Vector3(50, 0, 0);
        Near(point, middle.TransformPoint(middle.InverseTransformPoint(point)));
        Assert.True(Matrix4x4.Invert(middle.LocalToWorld, out expected));
        Assert.Equal(expected, middle.WorldToLocal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_world_pose_or_local_pose(bool worldPositionStays)
    {
        using var host = Hosts.Empty();
        var parent = new SceneObject(host.Engine, "parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = MathX.Euler(0, 180, 0);
        var child = new SceneObject(host.Engine, "child").Transform;
        child.Position = new Vector3(1, 2, 3);

        child.SetParent(parent, worldPositionStays);
        Assert.Same(parent, child.Parent);
        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), child.Position);
            // The offset from the parent is (1-5, 2, 3) = (-4, 2, 3), and undoing the half turn
            // flips x and z, giving (4, 2, -3).
            Near(new Vector3(4, 2, -3), child.LocalPosition);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.LocalPosition);
            // The half turn makes the kept local (1, 2, 3) into (-1, 2, -3), and adding the
            // parent's x of 5 gives (4, 2, -3).
            Near(new Vector3(4, 2, -3), child.Position);
        }

        child.SetParent(null);
        Assert.Null(child.Parent);
        // Detaching puts the child back among the scene's roots, next to its former parent.
        Assert.Equal(2, host.Engine.Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused_with_a_log_line()
    {
        using var host = Hosts.Empty();
        host.ExpectError("cannot become a child of its own descendant");
        var a = new SceneObject(host.Engine, "a").Transform;
        var b = new SceneObject("b", a).Transform;
        // Accepting this would close a loop between a and b, so both links must stay as they were.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.True(host.Log.Contains("own descendant"));
    }

    [Fact]
    public void Child_order_find_and_sibling_index()
    {
        using var host = Hosts.Empty();
        var root = new SceneObject(host.Engine, "root").Transform;
        var a = new SceneObject("a", root).Transform;
        var b = new SceneObject("b", root).Transform;
        var c = new SceneObject("c", root).Transform;
        new SceneObject("deep", b);
        // Moving c to the front shifts the others back by one: a, b, c becomes c, a, b.
        c.SetSiblingIndex(0);
        Assert.Equal([c, a, b], [root.GetChild(0), root.GetChild(1), root.GetChild(2)]);
        Assert.Equal(2, b.GetSiblingIndex());
        a.SetAsLastSibling();
        Assert.Same(a, root.GetChild(2));
        Assert.Equal("deep", root.Find("b/deep")?.Name);
        // Each part of a path names a direct child, so an object two levels down is not found by
        // its bare name.
        Assert.Null(root.Find("deep"));
        Assert.Null(root.Find("b/missing"));
    }

    /// <summary>
    /// The last case looks straight up, along the usual up reference, where a plain cross product
    /// of the two has no length to take a right axis from.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.3f, 0.8f, -0.2f)]
    [InlineData(0f, 1f, 0f)]
    public void Look_at_points_forward_at_the_target(float x, float y, float z)
    {
        using var host = Hosts.Empty();
        var t = new SceneObject(host.Engine, "t").Transform;
        t.Position = new Vector3(1, 1, 1);
        // Normalized because Forward has unit length, while (0.3, 0.8, -0.2) has a length of about
        // 0.88.
        var direction = Vector3.Normalize(new Vector3(x, y, z));
        t.LookAt(t.Position + (direction * 4f));
        Near(direction, t.Forward);
        Assert.True(Vector3.Dot(t.Right, Vector3.UnitY) < 1e-4f, "right stays level");
    }

    [Fact]
    public void Rotate_and_translate_default_to_own_axes()
    {
        using var host = Hosts.Empty();
        var t = new SceneObject(host.Engine, "t").Transform;
        t.Rotate(new Vector3(0, 90, 0));
        // After the yaw the object's own +z is world +x, so 2 along its own z lands on x; the
        // world-space step below ignores the turn.
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 1), Space.World);
        Near(new Vector3(2, 0, 1), t.Position);
    }

    [Fact]
    public void Non_finite_values_are_refused()
    {
        using var host = Hosts.Empty();
        var t = new SceneObject(host.Engine, "t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Position = new Vector3(float.NaN, 0, 0);
        // A quaternion of length zero describes no rotation, so it is refused and the identity
        // rotation stays.
        t.LocalRotation = new Quaternion(0, 0, 0, 0);
        Near(new Vector3(1, 2, 3), t.Position);
        Assert.Equal(Quaternion.Identity, t.Rotation);
    }
}
