namespace ScrapHook.Platform.Device;

/// <summary>Display and device figures supplied by the host; the headless host keeps its defaults.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Dots per inch; 0 when the host cannot tell.</summary>
    public float Dpi { get; set; } = 96f;

    public int SystemMemoryMb { get; set; } = 8192;

    /// <summary>The window fills the display. The game sets it to ask; the host applies it and reports F11 through it.</summary>
    public bool FullScreen { get; set; }

    public float AspectRatio => Height <= 0 ? 1f : (float)Width / Height;
}
