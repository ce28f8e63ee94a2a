using ScrapHook.Platform.Tweening;

namespace ScrapHook.Platform;

public sealed partial class Engine
{
    /// <summary>The tween runner: frame-clock tweens after the timed routines, physics-clock ones in each step.</summary>
    public Tweens Tweens { get; }
}
