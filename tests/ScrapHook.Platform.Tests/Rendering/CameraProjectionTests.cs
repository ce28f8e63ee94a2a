/*
 * Checks that a camera's matrices agree with its own point conversion, and that an assigned
 * projection holds until it is reset. The first test projects a point by hand through
 * WorldToClipMatrix and compares the result with WorldToScreenPoint, for perspective and
 * orthographic cameras.
 */
using System.Numerics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Rendering;

public class CameraProjectionTests
{
    [Theory]
    [InlineData(false, 2f, 1f, 10f)]
    [InlineData(false, -3f, 2f, 40f)]
    [InlineData(true, 2f, 1f, 10f)]
    [InlineData(true, -6f, -3f, 50f)]
    public void The_projection_puts_world_points_where_the_screen_conversion_does(bool orthographic, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject(host.Engine, "camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = new Vector3(1, 2, -3);
        camera.Transform.Rotation = MathX.Euler(10f, 20f, 0f);

        var world = new Vector3(x, y, z);
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.WorldToClipMatrix);
        // The divide by W brings perspective points into the -1 to 1 range. The lines below map
        // that range to pixels, so 0 lands at half the width or height.
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var screen = camera.WorldToScreenPoint(world);

        Assert.Equal(screen.X, (ndc.X + 1) * 0.5f * camera.PixelWidth, 1);
        Assert.Equal(screen.Y, (ndc.Y + 1) * 0.5f * camera.PixelHeight, 1);
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void A_set_projection_stays_until_reset()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject(host.Engine, "camera").AddComponent<Camera>();
        var made = camera.ProjectionMatrix;
        var custom = Matrix4x4.CreateScale(2f);
        camera.ProjectionMatrix = custom;
        // This change must not show while the override is in place, yet must take effect after the
        // reset. That is why the final matrix differs from the first one and matches a 30 degree
        // projection.
        camera.FieldOfView = 30f;
        Assert.True(camera.HasProjectionOverride);
        Assert.Equal(custom, camera.ProjectionMatrix);

        camera.ResetProjectionMatrix();
        Assert.False(camera.HasProjectionOverride);
        Assert.NotEqual(made, camera.ProjectionMatrix);
        Assert.Equal(Camera.PerspectiveMatrix(30f, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane), camera.ProjectionMatrix);
    }
}
