using System.Numerics;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Content;

/// <summary>
/// The fighting ground every level shares: a square floor whose top face is y = 0, walls around it so no car can
/// leave, the sun and the main camera.
/// </summary>
public static class Arena
{
    /// <summary>Half the side of the floor inside the walls.</summary>
    public const float HalfSize = 40f;

    public const float WallHeight = 2.5f;
    public const float WallThickness = 1f;

    public static readonly Color SkyColor = new(0.62f, 0.8f, 0.95f);
    public static readonly Color GroundColor = new(0.82f, 0.78f, 0.66f);
    public static readonly Color WallColor = new(0.95f, 0.55f, 0.2f);

    public static void Build(Engine engine)
    {
        var world = RenderWorld.Of(engine);
        world.FogColor = SkyColor;
        world.FogStart = 60f;
        world.FogEnd = 140f;

        var cameraObject = new SceneObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = SkyColor;
        cameraObject.Transform.Position = new Vector3(0f, 30f, -34f);
        cameraObject.Transform.LookAt(Vector3.Zero);

        var sun = new SceneObject(engine, "Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);

        var side = HalfSize * 2f;
        Block(engine, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(side + 2f * WallThickness, 1f, side + 2f * WallThickness),
            GroundColor);
        var offset = HalfSize + WallThickness * 0.5f;
        var height = WallHeight * 0.5f;
        Block(engine, "WallNorth", new Vector3(0f, height, offset), new Vector3(side, WallHeight, WallThickness), WallColor);
        Block(engine, "WallSouth", new Vector3(0f, height, -offset), new Vector3(side, WallHeight, WallThickness), WallColor);
        Block(engine, "WallEast", new Vector3(offset, height, 0f), new Vector3(WallThickness, WallHeight, side), WallColor);
        Block(engine, "WallWest", new Vector3(-offset, height, 0f), new Vector3(WallThickness, WallHeight, side), WallColor);
    }

    // A static box: drawn and solid.
    private static void Block(Engine engine, string name, Vector3 position, Vector3 size, Color color)
    {
        var block = new SceneObject(engine, name);
        block.Transform.Position = position;
        block.AddComponent<BoxCollider>().size = size;
        var renderer = block.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.CreateBox(size);
        renderer.Material.Color = color;
    }
}
