/*
 * Checks three recording helpers on a headless host: a key-driven fade of a canvas group, an
 * on-screen hand that stands in for the pointer, and a component that saves the window as numbered
 * PNG files. The tests add a component, then press keys and step the host, because time only moves
 * when it is stepped. In the tests that set up a device, the test plays its part by reading the
 * queued commands, filling the read-back buffer and completing the request. Pictures go to a Test
 * folder under the working directory.
 */
using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Tests.Support;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Tests.Util;

public class CaptureAidTests
{
    /// <summary>
    /// A fade gets 0.6 s to finish. The third press is followed by only 0.2 s, which leaves alpha
    /// between its ends, so the fourth press must restart from hidden and not go on from the
    /// current value.
    /// </summary>
    [Fact]
    public void Repeated_fade_presses_alternate_and_a_group_caught_mid_fade_jumps_to_hidden_and_fades_in()
    {
        using var toolkit = new ToolkitHost();
        var host = toolkit.Host;
        var holder = new SceneObject(toolkit.Engine, "cta");
        var group = new SceneObject(toolkit.Engine, "overlay", holder.Transform).AddComponent<CanvasGroup>();
        holder.AddComponent<CTAFadeInputCatcher>();
        host.Step();

        Press(host, Key.F);
        host.StepSeconds(0.6f);
        Assert.Equal(0f, group.Alpha, 1e-4f);

        Press(host, Key.F);
        host.StepSeconds(0.6f);
        Assert.Equal(1f, group.Alpha, 1e-4f);

        Press(host, Key.F);
        host.StepSeconds(0.2f);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        // Press itself runs one step, so the new fade-in may already have raised alpha a little;
        // hence a bound of 0.1 and not an exact 0.
        Press(host, Key.F);
        Assert.True(group.Alpha < 0.1f, $"alpha {group.Alpha} after the mid-fade press");
        host.StepSeconds(0.6f);
        Assert.Equal(1f, group.Alpha, 1e-4f);
    }

    [Fact]
    public void The_hand_swings_between_its_stored_points_until_the_mouse_goes_down_and_its_moves_ignore_time_scale()
    {
        using var toolkit = new ToolkitHost();
        var host = toolkit.Host;
        var hand = new SceneObject(toolkit.Engine, "recorder").AddComponent<RecorderHand>();
        host.Step();
        var rect = hand.handRectTransform!;
        Assert.Equal(new Vector2(72, 96), rect.SizeDelta);
        Assert.False(hand.handImage!.RaycastTarget);
        Assert.Equal(9999, rect.SceneObject.Transform.Parent!.SceneObject.GetComponent<Canvas>()!.SortingOrder);

        host.PointerMove(new Vector2(100, 100));
        Press(host, Key.T);
        host.PointerMove(new Vector2(500, 300));
        Press(host, Key.I);
        // Scaled time now stands still, so the movement seen below can only come from unscaled
        // time.
        toolkit.Engine.Time.TimeScale = 0f;
        Press(host, Key.P);
        Assert.False(hand.followMousePos);
        var seen = new List<Vector2>();
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            seen.Add(rect.AnchoredPosition);
        }
        // The pointer still rests at (500, 300), so coming near (100, 100) proves that the hand
        // left it for the other stored point. Positions are sampled once a step, hence the
        // tolerance of 20.
        Assert.Contains(seen, p => Vector2.Distance(p, new Vector2(500, 300)) < 20);
        Assert.Contains(seen.Skip(20), p => Vector2.Distance(p, new Vector2(100, 100)) < 20);

        host.PointerDown(new Vector2(500, 300));
        host.StepSeconds(0.3f);
        var stopped = rect.AnchoredPosition;
        host.StepSeconds(0.3f);
        Assert.Equal(stopped, rect.AnchoredPosition);
        Assert.Equal(0.85f, rect.Transform.LocalScale.X, 1e-3f);
    }

    [Fact]
    public void A_hidden_hand_reappears_on_F_gliding_to_the_pointer()
    {
        using var toolkit = new ToolkitHost();
        var host = toolkit.Host;
        var hand = new SceneObject(toolkit.Engine, "recorder").AddComponent<RecorderHand>(h => h.followMousePos = false);
        host.Step();
        Press(host, Key.Y);
        Assert.False(hand.handImage!.Enabled);

        host.PointerMove(new Vector2(300, 200));
        Press(host, Key.F);
        Assert.True(hand.handImage.Enabled);
        host.StepSeconds(0.3f);
        // The hand settles at the pointer position (300, 200) plus an offset of (40, -80).
        Assert.Equal(new Vector2(340, 120), hand.handRectTransform!.AnchoredPosition);
    }

    /// <summary>
    /// No device is set up here, so the reads due after about 1 s and 2 s both fail within the 2.5
    /// s run. The folder is made all the same.
    /// </summary>
    [Fact]
    public void A_failed_read_back_writes_nothing_and_keeps_the_file_number()
    {
        using var toolkit = new ToolkitHost();
        toolkit.Host.ExpectError("GPU readback error detected.");
        var capture = new SceneObject(toolkit.Engine, "capture").AddComponent<AsyncCapture>();
        toolkit.Host.StepSeconds(2.5f);

        Assert.Equal(2, toolkit.Engine.Log.Errors.Count(l => l.Text == "GPU readback error detected."));
        Assert.Equal(0, capture.iterator);
        Assert.True(Directory.Exists("Test"));
        Assert.False(File.Exists(Path.Combine("Test", "test0.png")));
    }

    [Fact]
    public void Each_second_the_window_is_captured_turned_upright_read_back_and_written_as_the_next_png()
    {
        using var toolkit = new ToolkitHost();
        var engine = toolkit.Engine;
        var (gpu, capture) = CaptureOnAFourByTwoWindow(engine);
        var file = Path.Combine("Test", "test0.png");
        File.Delete(file);
        try
        {
            toolkit.Host.StepSeconds(0.5f);
            // At the start the window is copied once, unread, so the GPU side exists before the first picture.
            Assert.Equal([GpuCommandKind.CaptureScreen], Enumerable.Range(0, gpu.Count).Select(i => gpu[i].Kind));
            // Dropping the start-up copy lets the commands of the first picture begin at index 0.
            gpu.RemoveServed(1);
            toolkit.Host.StepSeconds(0.6f);

            Assert.Equal([GpuCommandKind.CaptureScreen, GpuCommandKind.Blit, GpuCommandKind.Readback],
                Enumerable.Range(0, gpu.Count).Select(i => gpu[i].Kind));
            // Scale -1 with offset 1 maps a vertical coordinate v to 1 - v, so 0 becomes 1 and 1
            // becomes 0: the picture is flipped.
            Assert.Equal((new Vector2(1, -1), new Vector2(0, 1)), (gpu[1].Scale, gpu[1].Offset));
            var request = gpu[2].Request!;
            Assert.Equal(4 * 2 * 4, request.Buffer.Length);
            // Pixel p gets red 32 * p, so its colour tells where it came from; the largest, 28 * 8
            // = 224, still fits a byte. Alpha 0 lets the check below show that the file is written
            // opaque.
            for (var i = 0; i < request.Buffer.Length; i += 4)
            {
                request.Buffer[i] = (byte)(i * 8);
                request.Buffer[i + 1] = 100;
                request.Buffer[i + 2] = 200;
                request.Buffer[i + 3] = 0;
            }
            request.Complete(true);
            gpu.RemoveServed(3);
            // The number goes up as the request completes, while the file may come later; the loop
            // below gives it up to 100 rounds of 20 ms.
            Assert.Equal(1, capture.iterator);
            for (var i = 0; i < 100 && !File.Exists(file); i++)
            {
                toolkit.Host.Step();
                Thread.Sleep(20);
            }

            Assert.True(PictureDecoder.TryDecode(File.ReadAllBytes(file), out var width, out var height, out var pixels, out var error), error);
            Assert.Equal((4, 2), (width, height));
            // The buffer holds the top row first; decoded pixels come bottom row first. A screenshot is opaque.
            Assert.Equal(new Color(0f, 100 / 255f, 200 / 255f, 1f), pixels[4]);
            // Index 5 is the second pixel of the top row, source pixel 1 with red 32. Index 0
            // starts the bottom row, source pixel 4 with red 128.
            Assert.Equal(32 / 255f, pixels[5].r, 1e-4f);
            Assert.Equal(128 / 255f, pixels[0].r, 1e-4f);
        }
        finally
        {
            engine.DestroyImmediate(capture.SceneObject);
            File.Delete(file);
        }
    }

    [Fact]
    public void A_read_that_ends_after_the_capture_was_destroyed_is_not_reported_as_a_read_back_error()
    {
        using var toolkit = new ToolkitHost();
        var engine = toolkit.Engine;
        var (gpu, capture) = CaptureOnAFourByTwoWindow(engine);
        toolkit.Host.StepSeconds(1.1f);
        var request = gpu[gpu.Count - 1].Request!;
        gpu.RemoveServed(gpu.Count);

        // A scene reload destroys the capture while its picture is still being read; the read then fails.
        engine.DestroyImmediate(capture.SceneObject);
        request.Complete(false);
        toolkit.Host.Step();

        Assert.True(request.HasError);
        Assert.DoesNotContain(engine.Log.Errors, l => l.Text == "GPU readback error detected.");
        Assert.Equal(0, capture.iterator);
    }

    /// <summary>
    /// Holds the key for one step, so on return the frame that saw it go down has already run.
    /// </summary>
    private static void Press(ScrapHook.Platform.Hosting.HeadlessHost host, Key key)
    {
        host.KeyDown(key);
        host.Step();
        host.KeyUp(key);
    }

    // A capture over a 4x2 window whose GPU commands are served by the test itself.
    private static (GpuCommands Gpu, AsyncCapture Capture) CaptureOnAFourByTwoWindow(ScrapHook.Platform.Engine engine)
    {
        engine.Screen.Width = 4;
        engine.Screen.Height = 2;
        var gpu = RenderWorld.Of(engine).Gpu;
        // With a device present the commands wait in the queue for the test to complete them,
        // instead of ending in a read-back error.
        gpu.HasDevice = true;
        return (gpu, new SceneObject(engine, "capture").AddComponent<AsyncCapture>());
    }
}
