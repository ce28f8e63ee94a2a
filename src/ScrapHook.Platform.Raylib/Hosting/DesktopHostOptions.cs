namespace ScrapHook.Platform.Raylib.Hosting;

/// <summary>How the desktop host opens its window and runs; every value has a sound default.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "ScrapHook";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool VSync { get; init; } = true;

    /// <summary>The shipped assets folder (fonts, Resources); default: "assets" found from the program's folder upward.</summary>
    public string? AssetsRoot { get; init; }

    public EngineOptions EngineOptions { get; init; } = new();

    /// <summary>Close this many seconds of real time after the first frame; 0 runs until the window closes.</summary>
    public float RunSeconds { get; init; }

    /// <summary>Where to write the last drawn frame on close (PNG or BMP by extension); null writes nothing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Called before each frame, after the real input is read: lets a test drive the input instead.</summary>
    public Action<Engine, float>? InputScript { get; init; }

    /// <summary>Frame-time records for benchmarking; null keeps none.</summary>
    public List<float>? FrameTimes { get; init; }

    /// <summary>Indices into <see cref="FrameTimes"/> of the frames that ran captures or read-backs.</summary>
    public List<int>? CaptureFrames { get; init; }

    /// <summary>When set, each drawn frame's split (see <see cref="FrameSplit"/>) is added; the drawing is waited for
    /// after the scene and after the canvases, which slows the frame a little.</summary>
    public List<FrameSplit>? FrameSplits { get; init; }
}
