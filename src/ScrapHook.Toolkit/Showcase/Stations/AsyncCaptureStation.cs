/*
 * Lets K switch an AsyncCapture on and off while a label follows its progress. Build adds a
 * CaptureToggle to the stage object and hands it the label. The toggle creates a fresh child
 * object for each run and destroys it to stop, polling the capture's iterator each frame for the
 * count.
 */
using System.Globalization;
using System.Numerics;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>Timed captures of the window, started and stopped by a key.</summary>
public sealed class AsyncCaptureStation : IToolkitStation
{
    public string Title => "AsyncCapture";

    public string Hint => "K starts or stops a picture a second as Test/testN.png in the working folder.";

    public void Build(ToolkitStationArea area)
    {
        var toggle = area.Stage.SceneObject.AddComponent<CaptureToggle>();
        toggle.state = area.AddLabel("State", "Not capturing", 18f, Vector2.Zero, new Vector2(1f, 0.45f));
    }
}

/// <summary>K makes or removes the capture; the label counts the files it wrote.</summary>
public sealed class CaptureToggle : Behaviour
{
    public Text state = null!;
    private AsyncCapture? capture;
    private int shown = -1;

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.K))
        {
            if (capture.IsAlive())
            {
                Destroy(capture!.SceneObject);
                // Dropping the reference keeps the counter block below from overwriting "Not
                // capturing" in this frame.
                capture = null;
                state.Content = "Not capturing";
                // No count from 0 up equals -1, so the next run writes its label at once.
                shown = -1;
            }
            else
            {
                capture = new SceneObject(Engine, "AsyncCapture", Transform).AddComponent<AsyncCapture>();
            }
        }
        if (capture.IsAlive() && capture!.iterator != shown)
        {
            shown = capture.iterator;
            state.Content = string.Create(CultureInfo.InvariantCulture, $"Capturing: {shown} written to {AsyncCapture.Folder}/");
        }
    }
}
