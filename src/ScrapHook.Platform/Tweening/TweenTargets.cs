using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Tweening;

/// <summary>Answers whether a tween's target still exists; a tween stops silently once it does not.</summary>
internal static class TweenTargets
{
    internal static bool IsAlive(object? target) => target switch
    {
        Transform transform => transform.IsAlive(),
        SceneObject sceneObject => sceneObject.IsAlive(),
        Component component => component.IsAlive(),
        _ => true,
    };
}
