using System.Runtime.CompilerServices;
using ScrapHook.Platform;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// The app's run-time options for one engine, which its host honours where it can: frame rate, running in the
/// background, multi-touch, screen sleep, the graphics quality level (0 = low, 1 = standard) and a resolution
/// the app asked for.
/// </summary>
public sealed class AppOptions
{
    private static readonly ConditionalWeakTable<Engine, AppOptions> Options = new();

    public int TargetFrameRate { get; set; } = -1;

    public bool RunInBackground { get; set; }

    public bool MultiTouchEnabled { get; set; }

    public bool ScreenNeverSleeps { get; set; }

    public int QualityLevel { get; set; } = 1;

    /// <summary>The last resolution asked for with <see cref="SetResolution"/>; null while none was.</summary>
    public (int Width, int Height, bool FullScreen)? RequestedResolution { get; private set; }

    public static AppOptions Of(Engine engine) => Options.GetValue(engine, _ => new AppOptions());

    public void SetResolution(int width, int height, bool fullScreen) =>
        RequestedResolution = (width, height, fullScreen);
}
