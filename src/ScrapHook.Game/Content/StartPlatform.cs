using System.Numerics;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Content;

/// <summary>
/// The player's start platform: a low disc with a bright rim and four lamps under the waiting car, on a turntable
/// whose idle clip turns it slowly and breathes its size, and four unseen low walls in the start holder that keep
/// the waiting car on the platform (the player's car obeys the stick before the fight starts). The car's level
/// start sinks the disc into the ground and removes the holder with its walls.
/// </summary>
public static class StartPlatform
{
    public const string IdleClip = "idle";
    public const float Radius = 3.4f;
    public const float TurnSeconds = 12f;

    /// <summary>Builds the turntable under <paramref name="startHolder"/> and answers the platform on it.</summary>
    public static Transform Build(Engine engine, Transform startHolder)
    {
        var turntable = new SceneObject(engine, "PlatformTurntable", startHolder);
        turntable.SetActive(false);
        var idle = turntable.AddComponent<Animation>();
        idle.clips.Add(new AnimationClip(IdleClip, TurnSeconds)
        {
            loop = true,
            eulerKeys =
            [
                new(0f, Vector3.Zero), new(TurnSeconds * 0.5f, new Vector3(0f, 180f, 0f)),
                new(TurnSeconds, new Vector3(0f, 360f, 0f)),
            ],
            scaleKeys =
            [
                new(0f, Vector3.One), new(TurnSeconds * 0.25f, new Vector3(1.04f, 1f, 1.04f)),
                new(TurnSeconds * 0.5f, Vector3.One), new(TurnSeconds * 0.75f, new Vector3(1.04f, 1f, 1.04f)),
                new(TurnSeconds, Vector3.One),
            ],
        });
        idle.playAutomatically = IdleClip;

        var platform = new SceneObject(engine, "StartPlatform", turntable.Transform);
        var baseMaterial = new Material { Name = "PlatformBase", Color = new Color(0.22f, 0.25f, 0.32f) };
        var rimMaterial = new Material { Name = "PlatformRim", Color = new Color(1f, 0.78f, 0.15f) };
        var lampMaterial = new Material { Name = "PlatformLamp", Color = new Color(1f, 0.97f, 0.8f) };
        MeshShape.Add(engine, "Rim", platform.Transform, SharedMeshes.Cylinder(Radius, 0.06f, 40), rimMaterial, new Vector3(0f, -0.01f, 0f));
        MeshShape.Add(engine, "Disc", platform.Transform, SharedMeshes.Cylinder(Radius - 0.35f, 0.1f, 40), baseMaterial, new Vector3(0f, -0.01f, 0f));
        var lamp = SharedMeshes.Sphere(0.16f, 6, 10);
        for (var i = 0; i < 8; i++)
        {
            var angle = MathF.Tau * (i + 0.5f) / 8f;
            var spot = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (Radius - 0.2f);
            MeshShape.Add(engine, "Lamp" + i, platform.Transform, lamp, lampMaterial, spot + new Vector3(0f, 0.04f, 0f));
        }

        turntable.SetActive(true);
        BuildHolderWalls(engine, startHolder);
        return platform.Transform;
    }

    private static void BuildHolderWalls(Engine engine, Transform startHolder)
    {
        var walls = new (Vector3 Position, Vector3 Size)[]
        {
            (new Vector3(-1.7f, 0.6f, 0f), new Vector3(0.3f, 1.2f, 5.4f)),
            (new Vector3(1.7f, 0.6f, 0f), new Vector3(0.3f, 1.2f, 5.4f)),
            (new Vector3(0f, 0.6f, 2.7f), new Vector3(3.7f, 1.2f, 0.3f)),
            (new Vector3(0f, 0.6f, -2.7f), new Vector3(3.7f, 1.2f, 0.3f)),
        };
        foreach (var (position, size) in walls)
        {
            var wall = new SceneObject(engine, "HolderWall", startHolder);
            wall.Transform.LocalPosition = position;
            wall.AddComponent<BoxCollider>().size = size;
        }
    }
}
