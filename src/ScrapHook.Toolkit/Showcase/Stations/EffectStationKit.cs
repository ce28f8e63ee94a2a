using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Showcase.Stations;

/// <summary>Small pieces the visual effect stations share: lit boxes on a stage, and a slow spin.</summary>
internal static class EffectStationKit
{
    private static readonly Mesh Box = Mesh.CreateBox(Vector3.One);

    public static MeshRenderer Cube(Transform parent, string name, Color color, Vector3 position, float size = 1f,
        string shader = "Standard")
    {
        var cube = new SceneObject(parent.SceneObject.Engine, name, parent);
        cube.Transform.LocalPosition = position;
        cube.Transform.LocalScale = new Vector3(size);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Mesh = Box;
        renderer.SharedMaterial = new Material(shader) { Name = name, Color = color };
        return renderer;
    }
}

/// <summary>Turns its object about a tilted axis at a steady rate, so its faces catch the light.</summary>
public sealed class StationSpin : Behaviour
{
    public float degreesPerSecond = 40f;
    public Vector3 axis = Vector3.Normalize(new Vector3(0.4f, 1f, 0.2f));

    protected override void Update() => Transform.Rotate(axis, degreesPerSecond * Time.DeltaTime);
}
