/*
 * Builds a small scene in which CameraManager can run: a headless engine, a GameManager, a target
 * at (0, 0, 10) and the rig with the rows of the test. Tests make rows with Row, advance time with
 * Frames and read Rig; disposing the scene disposes the host.
 */
using System.Numerics;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Tests.Presentation;

/// <summary>A headless scene with a game manager, a target object and the camera rig over the given rows; 0.02 s frames.</summary>
internal sealed class CameraRigScene : IDisposable
{
    public const float Step = 0.02f;

    public CameraRigScene(params CamSettings[] rows)
    {
        Host = new HeadlessHost(5);
        Engine = Host.Engine;
        Engine.MakeCurrent();
        var gameObject = new SceneObject(Engine, "GameManager");
        Game = gameObject.AddComponent<GameManager>();
        Target = new SceneObject(Engine, "Target").Transform;
        Target.Position = new Vector3(0f, 0f, 10f);

        var rig = new SceneObject(Engine, "MainCamera") { Tag = Camera.MainCameraTag };
        // The rig stays off while its components and rows are put in, so that it is switched on
        // with the full list and an existing GameManager.
        rig.SetActive(false);
        Camera = rig.AddComponent<Camera>();
        Rig = rig.AddComponent<CameraManager>();
        foreach (var row in rows)
        {
            // Fills in the target on the caller's own row object; a row that names a target keeps
            // it.
            row.target ??= Target;
            Rig.camSettings.Add(row);
        }

        rig.SetActive(true);
    }

    public HeadlessHost Host { get; }

    public Engine Engine { get; }

    public GameManager Game { get; }

    public Transform Target { get; }

    public Camera Camera { get; }

    public CameraManager Rig { get; }

    /// <summary>
    /// offsetStartValue starts equal to offset because zooming back in ends there.
    /// </summary>
    public static CamSettings Row(CamTypes type, float smoothSpeed, Vector3 offset = default, bool canRotate = false,
        Vector3 constantRotation = default) =>
        new()
        {
            camType = type,
            smoothSpeed = smoothSpeed,
            offset = offset,
            offsetStartValue = offset,
            canRotate = canRotate,
            constantRotation = constantRotation,
        };

    public void Frames(int frames = 1) => Host.Step(frames, Step);

    public void Dispose() => Host.Dispose();
}
