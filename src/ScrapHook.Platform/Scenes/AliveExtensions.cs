using System.Diagnostics.CodeAnalysis;

namespace ScrapHook.Platform.Scenes;

/// <summary>The one way to ask "does this still exist?": false for null and from the moment Destroy is called.</summary>
public static class AliveExtensions
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? sceneObject) =>
        sceneObject is not null && !sceneObject.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Component? component) =>
        component is not null && !component.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) =>
        transform is not null && !transform.SceneObject.IsDestroyed;
}
