using System.Numerics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform;

/// <summary>Making, copying and finding scene objects.</summary>
public sealed partial class Engine
{
    private readonly ObjectCloner cloner = new();

    /// <summary>A dormant object to copy with Instantiate; its components get no calls. Children made under it are dormant too.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, null, isTemplate: true);

    /// <summary>
    /// Copies <paramref name="template"/> and its children with every component's fields, under
    /// <paramref name="parent"/> with the template's local pose. References into the copied hierarchy are
    /// remapped to the copies. When the copy is active its creation and enable calls run before this returns.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        current = this;
        return cloner.Clone(template, parent, null);
    }

    /// <summary>Copies <paramref name="template"/> at a world pose.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        current = this;
        return cloner.Clone(template, parent, (position, rotation));
    }

    /// <summary>Copies the object of <paramref name="template"/> and answers the copy's matching component.</summary>
    public T Instantiate<T>(T template, Transform? parent = null)
        where T : Component
    {
        current = this;
        return cloner.Clone(template, parent);
    }

    /// <summary>The first component of type T on an active object of the scene (depth first, in child order).</summary>
    public T? FindFirstObjectByType<T>()
        where T : class
    {
        var scene = Scenes.ActiveScene;
        for (var i = 0; i < scene.RootCount; i++)
        {
            var found = FindFirst<T>(scene.GetRoot(i));
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of type T in the scene, active or not (templates included), to <paramref name="results"/>.</summary>
    public void FindObjectsOfTypeAll<T>(List<T> results)
        where T : class
    {
        var scene = Scenes.ActiveScene;
        for (var i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            if (!root.IsDestroyed)
            {
                root.GetComponentsInChildren(results, includeInactive: true);
            }
        }
    }

    /// <summary>The first active object named <paramref name="name"/>, or a '/'-separated path from a root.</summary>
    public SceneObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var scene = Scenes.ActiveScene;
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        for (var i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            if (slash >= 0)
            {
                if (root.Name == name[..slash] && root.Transform.Find(name[(slash + 1)..]) is { } byPath
                    && byPath.SceneObject.ActiveInHierarchy && !byPath.SceneObject.IsDestroyed)
                {
                    return byPath.SceneObject;
                }

                continue;
            }

            var found = FindByName(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static T? FindFirst<T>(SceneObject sceneObject)
        where T : class
    {
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed)
        {
            return null;
        }

        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                return match;
            }
        }

        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var found = FindFirst<T>(transform.GetChild(i).SceneObject);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindByName(SceneObject sceneObject, string name)
    {
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed)
        {
            return null;
        }

        if (sceneObject.Name == name)
        {
            return sceneObject;
        }

        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var found = FindByName(transform.GetChild(i).SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
