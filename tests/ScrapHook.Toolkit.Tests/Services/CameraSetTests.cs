/*
 * Checks how CameraSet.Apply adapts a camera to the screen of the toolkit's engine. An
 * orthographic camera has its size multiplied by a scale taken from the screen and the reference
 * resolution; a perspective one gets a field of view instead. Each test sets up the host and a
 * camera from NewCamera, applies a CameraSet, and reads back the camera and the engine log.
 */
using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Tests.Support;

namespace ScrapHook.Toolkit.Tests.Services;

public class CameraSetTests
{
    /// <summary>
    /// Against the 1080x1920 reference, match 0 takes the width ratio and match 1 the height ratio.
    /// For 540x1920 these are 0.5 and 1, and match 0.5 gives the square root of 0.5 × 1, about
    /// 0.7071, not the plain average 0.75. Match 3 acts like 1: unclamped, the same blend would
    /// give 4.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 1920, 1f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(540, 1920, 0.5f, 0.70710677f)]
    [InlineData(540, 1920, 3f, 1f)]
    public void An_orthographic_size_scales_by_the_blended_screen_ratio(int width, int height, float match,
        float scale)
    {
        using var toolkit = new ToolkitHost();
        toolkit.Engine.Screen.Width = width;
        toolkit.Engine.Screen.Height = height;
        var camera = NewCamera(toolkit, orthographicSize: 4f);

        new CameraSet
        {
            Camera = camera,
            isOrthographic = true,
            ReferenceResolution = new Vector2(1080, 1920),
            MatchWidthOrHeight = match,
        }.Apply();

        Assert.Equal(4f * scale, camera.OrthographicSize, 4);
        Assert.StartsWith("Camera Size : ", toolkit.Engine.Log.Lines[^1].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_line_shows_the_new_size_and_the_scale()
    {
        using var toolkit = new ToolkitHost();
        toolkit.Engine.Screen.Width = 540;
        var camera = NewCamera(toolkit, orthographicSize: 5f);

        new CameraSet { Camera = camera, ReferenceResolution = new Vector2(1080, 1920), isOrthographic = true }.Apply();

        // The scale is 540 / 1080 = 0.5, and 5 × 0.5 gives the logged size 2.5.
        Assert.Equal("Camera Size : 2.5 // Scale Factor : 0.5", toolkit.Engine.Log.Lines[^1].Text);
    }

    [Fact]
    public void A_perspective_camera_on_a_tall_phone_takes_the_tall_field_of_view()
    {
        using var toolkit = new ToolkitHost();
        var camera = NewCamera(toolkit, orthographicSize: 5f);
        // The tall-phone flag is static, so its old value is put back even when Apply throws;
        // later tests would otherwise see a tall phone.
        bool tall = Global.isOverYPhone;
        Global.isOverYPhone = true;
        try
        {
            new CameraSet { Camera = camera, OverYFov = 72f, ReferenceResolution = new Vector2(1080, 1920) }.Apply();
        }
        finally
        {
            Global.isOverYPhone = tall;
        }

        Assert.Equal(72f, camera.FieldOfView);
        // isOrthographic is left unset here, so the orthographic size must stay as it was.
        Assert.Equal(5f, camera.OrthographicSize);
    }

    [Fact]
    public void No_camera_does_nothing_and_a_zero_reference_is_logged_and_skipped()
    {
        using var toolkit = new ToolkitHost();
        toolkit.Host.ExpectError("#CameraSet: Reference resolution 0x0");
        var camera = NewCamera(toolkit, orthographicSize: 5f);

        new CameraSet { ReferenceResolution = new Vector2(1080, 1920) }.Apply();
        // ReferenceResolution is left at its default of 0x0, which cannot serve as a divisor. The
        // camera keeps its size and one error is logged; the call above, without a camera, must
        // log none.
        new CameraSet { Camera = camera, isOrthographic = true }.Apply();

        Assert.Equal(5f, camera.OrthographicSize);
        Assert.Single(toolkit.Lines(LogLevel.Error));
    }

    private static Camera NewCamera(ToolkitHost toolkit, float orthographicSize)
    {
        var camera = new SceneObject(toolkit.Engine, "camera").AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        return camera;
    }
}
