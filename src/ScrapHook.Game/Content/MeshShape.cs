using System.Numerics;
using ScrapHook.Platform;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Content;

/// <summary>Builds the plain visible pieces of the content: a named child object that only draws one mesh.</summary>
internal static class MeshShape
{
    public static Transform Add(Engine engine, string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition)
    {
        var shape = new SceneObject(engine, name, parent);
        shape.Transform.LocalPosition = localPosition;
        var renderer = shape.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return shape.Transform;
    }
}
