using ScrapHook.Platform;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Content;

/// <summary>Builds a scene object that carries one component whose authored values are set before it wakes.</summary>
public static class ConfiguredObject
{
    // Creation calls run as soon as a component joins an active object, so the authored values go in while the
    // object is still inactive.
    public static T Create<T>(Engine engine, string name, Action<T> configure, Transform? parent = null)
        where T : Component, new()
    {
        var sceneObject = new SceneObject(engine, name, parent);
        sceneObject.SetActive(false);
        var component = sceneObject.AddComponent<T>();
        configure(component);
        sceneObject.SetActive(true);
        return component;
    }
}
