/*
 * Checks the rendering side against a headless host, with no graphics device behind it. The render
 * target, mesh, globals and material tests work on objects built directly, while the read-back and
 * gizmo tests take the engine's RenderWorld and use Step to run the frame in which queued or drawn
 * work is dealt with. Where a renderer would finish a request, the test sets HasDevice and calls
 * Complete itself. Each test builds its own host or objects, so none depends on another.
 */
using System.Numerics;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tests.Rendering;

public class RenderTextureAndGpuQueueTests
{
    [Fact]
    public void A_camera_with_a_target_texture_takes_its_size_and_its_picture_shows_as_a_texture()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.Width = 1280;
        host.Engine.Screen.Height = 720;
        var camera = new SceneObject(host.Engine, "monitor camera").AddComponent<Camera>();
        // Without a target the camera measures the screen, here 1280 / 720 or about 1.78; the same
        // camera must answer 1 once the square target is set.
        Assert.Equal(1280f / 720f, camera.Aspect, 1e-5f);

        var target = new RenderTexture(256, 256);
        camera.TargetTexture = target;
        Assert.Equal((256, 256, 1f), (camera.PixelWidth, camera.PixelHeight, camera.Aspect));
        Assert.Same(target, target.Texture.RenderTarget);
        Assert.Equal((256, 256), (target.Texture.Width, target.Texture.Height));
        // A zero side is refused in the constructor, before a camera could divide by a zero
        // height.
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
    }

    [Fact]
    public void Without_a_device_a_queued_read_back_fails_in_the_next_frame_and_runs_its_completion_once()
    {
        using var host = new HeadlessHost();
        var gpu = RenderWorld.Of(host.Engine).Gpu;
        var texture = new RenderTexture(2, 2, 0);
        var completions = new List<bool>();
        gpu.CaptureScreen(texture);
        // The buffer fits exactly: 2 x 2 pixels at 4 bytes make 16. The error seen below therefore
        // comes from the absent device and not from the size.
        var request = gpu.RequestReadback(texture, new byte[16], r => completions.Add(r.HasError));
        Assert.False(request.IsDone);

        host.Step();
        Assert.Equal([true], completions);
        Assert.Equal(0, gpu.Count);
        // A second Complete must not run the callback again, so the list keeps its single entry.
        request.Complete(true);
        Assert.Single(completions);
    }

    [Fact]
    public void A_read_back_into_a_buffer_too_small_for_the_texture_reports_an_error_and_a_failing_completion_is_logged()
    {
        using var host = new HeadlessHost().ExpectError("boom");
        var gpu = RenderWorld.Of(host.Engine).Gpu;
        // With a device reported, Step leaves the request pending instead of failing it, so the
        // test can finish it by hand.
        gpu.HasDevice = true;
        // The buffer has 3 bytes a pixel, 48 in all, where a 4 x 4 texture needs 64.
        var small = gpu.RequestReadback(new RenderTexture(4, 4, 0), new byte[4 * 4 * 3], _ => throw new InvalidOperationException("boom"));
        host.Step();
        Assert.False(small.IsDone);

        // Success is claimed here, yet the short buffer turns the result into an error. The
        // exception from the callback ends up in the log and does not reach the caller of
        // Complete.
        small.Complete(true);
        Assert.True(small.HasError);
        Assert.Contains(host.Log.Errors, l => l.Text.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_line_mesh_keeps_its_arrays_while_its_counts_stay_and_refuses_bad_indices()
    {
        var mesh = Mesh.CreateLines("lines");
        var points = new List<Vector3> { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // Indices are read in pairs, one pair a line: 0 to 1, then 1 to 2.
        mesh.SetLines(points, [0, 1, 1, 2]);
        var vertices = mesh.Vertices;
        var version = mesh.Version;
        points[2] = new Vector3(0, 5, 0);
        // The counts are still three points and four indices, so the values are written into the
        // existing arrays. Whoever holds the array sees the new points, and the raised Version is
        // what tells of the change.
        mesh.SetLines(points, [0, 1, 1, 2]);

        Assert.Same(vertices, mesh.Vertices);
        Assert.Equal(new Vector3(0, 5, 0), mesh.Vertices[2]);
        // The bounds follow the new points: the highest Y was 1 and is now 5.
        Assert.Equal(5f, mesh.Bounds.Max.Y);
        Assert.True(mesh.Version > version);
        Assert.Equal(MeshTopology.Lines, mesh.Topology);
        // Three indices leave the last line without an end, and with three points the highest
        // valid index is 2, so 3 is out of range.
        Assert.Throws<ArgumentException>(() => mesh.SetLines(points, [0, 1, 2]));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetLines(points, [0, 3]));
    }

    [Fact]
    public void The_overlay_holds_only_the_latest_frame_and_nothing_while_off_and_an_empty_one_costs_nothing()
    {
        using var host = new HeadlessHost();
        var gizmos = RenderWorld.Of(host.Engine).Gizmos;
        gizmos.DrawSphere(Vector3.Zero, 1, Color.White);
        // The overlay starts switched off, and a draw made then is dropped, not kept for later.
        Assert.Empty(gizmos.Spheres);

        gizmos.Enabled = true;
        gizmos.DrawSphere(Vector3.Zero, 1, Color.White);
        gizmos.DrawSphere(Vector3.One, 1, Color.White);
        Assert.Equal(2, gizmos.Spheres.Count);
        host.Step();
        Assert.Empty(gizmos.Spheres);
        // The renderer asks every frame, overlay on or off.
        Assert.Equal(0, AllocationMeter.FewestBytes(3, () => _ = gizmos.Spheres));
        gizmos.DrawSphere(Vector3.One, 2, Color.White);
        Assert.Equal(2f, Assert.Single(gizmos.Spheres).Radius);
    }

    [Fact]
    public void Material_values_win_over_globals_and_find_knows_the_project_shaders()
    {
        var globals = new ShaderGlobals();
        globals.SetFloat("_GLOBALMaskRadius", 3f);
        globals.SetColor("_Tint", Color.Red);
        Assert.Equal(3f, globals.GetFloat("_GLOBALMaskRadius"));
        // A colour set by name can be read as a vector, red becoming (1, 0, 0, 1).
        Assert.Equal(new Vector4(1, 0, 0, 1), globals.GetVector("_Tint"));

        var blur = Shader.Find("GaussianBlur");
        Assert.Equal(2, blur!.PassCount);
        Assert.Null(Shader.Find("Hidden/Nothing"));
        var material = new Material(Shader.Find("MaskedLit")!);
        Assert.Equal(ShaderKind.MaskedLit, material.Shader);
        material.SetFloat("_GLOBALMaskRadius", 1f);
        Assert.True(material.TryGetFloat("_GLOBALMaskRadius", out var own) && own == 1f);
        // The Try methods answer for values set on this material, so a name it was not given
        // yields false instead of a default value.
        Assert.False(material.TryGetVector("_GLOBALMaskPosition", out _));
    }
}
