/*
 * Checks position, direction and rotation along a BezierPath component. The Path helper puts the
 * component on a new object and sets its anchors; the tests then query it directly, without
 * stepping the host. Most expected values come from straight legs, where distances can be worked
 * out by hand.
 */
using System.Numerics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;

namespace ScrapHook.Platform.Tests.Tweening;

public class BezierPathTests
{
    private static BezierPath Path(HeadlessHost host, params Vector3[] anchors)
    {
        var path = new SceneObject(host.Engine, "path").AddComponent<BezierPath>();
        path.SetAnchors(anchors);
        return path;
    }

    [Fact]
    public void Path_time_runs_by_distance_through_every_anchor()
    {
        using var host = new HeadlessHost();
        var path = Path(host, Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0, 0, 30));

        Assert.Equal(30f, path.Length, 2);
        Assert.Equal(Vector3.Zero, path.GetPointAtTime(0f));
        Assert.Equal(10f, path.GetPointAtTime(1f / 3f).Z, 2);
        // Two thirds of 30 units is 20. Splitting time evenly between the two legs would give
        // about 16.7 instead.
        Assert.Equal(20f, path.GetPointAtTime(2f / 3f).Z, 2);
        Assert.Equal(new Vector3(0, 0, 30), path.GetPointAtTime(1f));
        // A time past 1 is held at the last anchor.
        Assert.Equal(new Vector3(0, 0, 30), path.GetPointAtTime(7f));
    }

    [Fact]
    public void The_rotation_looks_along_the_path_with_its_normal_turned_from_the_side()
    {
        using var host = new HeadlessHost();
        var path = Path(host, Vector3.Zero, new Vector3(10, 0, 0));

        var upright = path.GetRotation(0.5f);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, upright).X, 4);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitY, upright).Y, 4);

        path.NormalsAngle = 0f;
        var onItsSide = path.GetRotation(0.5f);
        // With the angle at 0 the up axis lies along world Z; the absolute value accepts either
        // side.
        Assert.Equal(1f, MathF.Abs(Vector3.Transform(Vector3.UnitY, onItsSide).Z), 4);
    }

    [Fact]
    public void A_corner_is_turned_smoothly_and_a_single_anchor_or_repeated_points_stay_finite()
    {
        using var host = new HeadlessHost();
        var corner = Path(host, Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10));
        // The path goes through the corner anchor, turning smoothly: there it heads halfway between the two legs.
        var atCorner = corner.GetPointAtTime(0.5f);
        Assert.Equal(10f, atCorner.X, 1);
        Assert.Equal(0f, atCorner.Z, 1);
        var heading = corner.GetDirection(0.5f);
        // Halfway between +X and +Z both parts are about 0.71; the range leaves room for the
        // curve's shape.
        Assert.InRange(heading.X, 0.55f, 0.85f);
        Assert.InRange(heading.Z, 0.55f, 0.85f);

        var single = Path(host, new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), single.GetPointAtTime(0.4f));
        // One anchor has no direction of its own, so the path answers with +Z.
        Assert.Equal(Vector3.UnitZ, single.GetDirection(0.4f));

        var repeated = Path(host, Vector3.One, Vector3.One, new Vector3(1, 1, 5));
        Assert.Equal(Vector3.UnitZ, repeated.GetDirection(0f));
        // The first two anchors coincide, and normalising a leg of zero length would give NaN,
        // which would spread into the quaternion.
        Assert.True(float.IsFinite(repeated.GetRotation(0f).W));
    }
}
