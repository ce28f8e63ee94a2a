namespace ScrapHook.Platform.Tweening;

/// <summary>Answers whether a tween's target still exists; a tween stops silently once it does not.</summary>
internal static class TweenTargets
{
    internal static bool IsAlive(object? target) => target is not ITweenTarget owned || owned.IsTweenTargetAlive;
}

/// <summary>An object that can go away while tweens still write to it.</summary>
public interface ITweenTarget
{
    bool IsTweenTargetAlive { get; }
}
