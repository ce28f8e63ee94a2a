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
        var outsideRight = Matrix4x4.CreateTranslation(12.5f, 0, -10);

        Assert.False(View.Intersects(unitBox, outsideRight));
        Assert.True(View.Intersects(unitBox, Matrix4x4.CreateScale(4) * outsideRight));
        Assert.True(View.Intersects(offCentre, outsideRight));
    }

    [Fact]
    public void A_degenerate_camera_matrix_culls_nothing()
    {
        var broken = new Frustum(default);
        Assert.True(broken.Intersects(new Vector3(0, 0, 1000), 0.1f));
    }
}
