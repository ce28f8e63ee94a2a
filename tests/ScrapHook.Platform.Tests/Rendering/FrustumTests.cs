/*
 * Tests view culling of spheres and placed boxes against a frustum, and the farthest-corner
 * distance of a placed box. The frustum tests share one fixed camera, and the distance tests share
 * one box that is moved, turned or scaled by a matrix.
 */
using System.Numerics;
using ScrapHook.Platform.Rendering;

namespace ScrapHook.Platform.Tests.Rendering;

public class FrustumTests
{
    // A camera at the origin looking down -z: 60 degrees vertical, 16:9, near 0.3, far 100. At 10 units away the view
    // reaches 10.26 to each side and 5.77 up and down.
    private static readonly Frustum View = new(
        Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9f, 0.3f, 100f));

    /// <summary>
    /// The side planes slant, so a sphere's distance to them is shorter than its sideways
    /// overshoot. At x = 11.5 the overshoot of 1.24 is only about 0.87 from the plane, less than
    /// the radius of 1, so the sphere is kept. At x = 12 it is about 1.21 and the sphere is culled.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f, 1f, true)]
    [InlineData(0f, 0f, 10f, 1f, false)]
    [InlineData(0f, 0f, -200f, 1f, false)]
    [InlineData(0f, 0f, -200f, 150f, true)]
    [InlineData(11.5f, 0f, -10f, 1f, true)]
    [InlineData(12f, 0f, -10f, 1f, false)]
    [InlineData(-12f, 0f, -10f, 1f, false)]
    [InlineData(0f, 6.5f, -10f, 1f, true)]
    [InlineData(0f, 7f, -10f, 1f, false)]
    [InlineData(0f, -7f, -10f, 1f, false)]
    public void A_sphere_is_kept_unless_wholly_outside_one_plane(float x, float y, float z, float radius, bool kept)
    {
        Assert.Equal(kept, View.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Mesh_bounds_follow_the_placement_and_scale_of_the_object()
    {
        var unitBox = new Bounds(Vector3.Zero, Vector3.One);
        var offCentre = new Bounds(new Vector3(-6, 0, 0), Vector3.One);
        // The unit box spans x from 12 to 13 here, beyond the view's edge of about 10.26 to 10.8
        // at its depth. Scaled by 4 it spans 10.5 to 14.5 and reaches back to where the view is
        // wider, while the off-centre box lands around x = 6.5.
        var outsideRight = Matrix4x4.CreateTranslation(12.5f, 0, -10);

        Assert.False(View.Intersects(unitBox, outsideRight));
        Assert.True(View.Intersects(unitBox, Matrix4x4.CreateScale(4) * outsideRight));
        Assert.True(View.Intersects(offCentre, outsideRight));
    }

    [Fact]
    public void A_degenerate_camera_matrix_culls_nothing()
    {
        // A zero matrix yields no usable planes, and keeping everything is the outcome that hides
        // no object by mistake.
        var broken = new Frustum(default);
        Assert.True(broken.Intersects(new Vector3(0, 0, 1000), 0.1f));
    }
}

public class BoundsDistanceTests
{
    // A box 2 x 4 x 6 around (1, 0, 0), seen from (10, 0, 0): its farthest corners are (0, ±2, ±3).
    private static readonly Bounds Box = new(new Vector3(1, 0, 0), new Vector3(2, 4, 6));

    /// <summary>
    /// The sums are squared x, y and z distances to the farthest corner. In "moved away" the box
    /// spans x -5 to -3, so x gives 15² = 225. In "scaled" the far corner is (0, ±4, ±6), giving
    /// 100 + 16 + 36.
    /// </summary>
    public static TheoryData<string, Matrix4x4, Vector3, float> Placements => new()
    {
        { "in place", Matrix4x4.Identity, new Vector3(10, 0, 0), 100 + 4 + 9 },
        { "point inside", Matrix4x4.Identity, new Vector3(1, 0, 0), 1 + 4 + 9 },
        { "moved away", Matrix4x4.CreateTranslation(-5, 0, 0), new Vector3(10, 0, 0), 225 + 4 + 9 },
        // Turned a quarter about y, (x, z) becomes (z, -x): the box spans x -3..3 and z -2..0.
        { "turned", Matrix4x4.CreateRotationY(MathF.PI / 2), new Vector3(10, 0, 0), 169 + 4 + 4 },
        { "scaled", Matrix4x4.CreateScale(2), new Vector3(10, 0, 0), 100 + 16 + 36 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_farthest_corner_of_the_placed_box_gives_the_distance(string placement, Matrix4x4 localToWorld, Vector3 point, float expected)
    {
        Assert.True(MathF.Abs(Box.FarthestDistanceSquared(localToWorld, point) - expected) < 1e-3f, placement);
    }
}
