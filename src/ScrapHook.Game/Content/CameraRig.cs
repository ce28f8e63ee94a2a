using System.Numerics;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Content;

/// <summary>
/// The main camera with its rig and one framing row for every situation, each following the player's car: a
/// showroom view of the car on its platform, the fight seen from behind and above (zooming out while the
/// harpoon flies), close views for the upgrade and the first harpoon lesson and the winner's close-up. The end
/// of a fight is seen over the whole arena instead: a wrecked car may be thrown anywhere.
/// </summary>
public static class CameraRig
{
    public const float FieldOfView = 55f;

    private static readonly Vector3 ArenaView = new(0f, 52f, -50f);
    private static readonly Vector3 ArenaViewRotation = new(46f, 0f, 0f);

    private static readonly CamSettings[] Rows =
    [
        Row(CamTypes.Start, new Vector3(3.2f, 3f, 6.6f), new Vector3(28f, 206f, 0f), 4f),
        Row(CamTypes.Standart, new Vector3(0f, 14f, -15f), new Vector3(38f, 0f, 0f), 4f,
            maxZoom: new Vector3(0f, 19f, -20f), zoomSpeed: 0.08f),
        Row(CamTypes.TutorialZoomCam, new Vector3(0f, 10f, -10.5f), new Vector3(36f, 0f, 0f), 3f),
        Row(CamTypes.CarZoomCam, new Vector3(0f, 5f, -7f), new Vector3(33f, 0f, 0f), 5f),
        Row(CamTypes.LevelEnd, ArenaView, ArenaViewRotation, 1.2f),
        Row(CamTypes.LevelEndPlayerWin, new Vector3(0f, 3.6f, 8f), new Vector3(20f, 180f, 0f), 2f),
        Row(CamTypes.LevelComplete, ArenaView, ArenaViewRotation, 1.2f),
        Row(CamTypes.LevelFail, ArenaView, ArenaViewRotation, 1.2f),
        Row(CamTypes.EndGame, ArenaView, ArenaViewRotation, 1.2f),
        Row(CamTypes.HRUpgrade, new Vector3(0f, 5f, -7f), new Vector3(33f, 0f, 0f), 5f),
        Row(CamTypes.BossUpgrade, new Vector3(0f, 5f, -7f), new Vector3(33f, 0f, 0f), 5f),
        Row(CamTypes.Upgrade, new Vector3(0f, 5f, -7f), new Vector3(33f, 0f, 0f), 5f),
    ];

    /// <summary>
    /// Builds the camera and its rig, already at the start framing of <paramref name="playerCar"/>; the end
    /// framings look at <paramref name="arenaCentre"/>.
    /// </summary>
    public static CameraManager Build(Engine engine, Transform playerCar, Transform arenaCentre, Color sky)
    {
        var cameraObject = new SceneObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.SetActive(false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = sky;
        camera.FieldOfView = FieldOfView;
        camera.FarClipPlane = 400f;
        // The picture behind a panel is only ever blurred, so it is drawn and blurred at a third of the size.
        camera.ImageEffectScale = 0.33f;

        var rig = cameraObject.AddComponent<CameraManager>();
        cameraObject.AddComponent<GaussianBlur>(blur => blur.Enabled = false);
        cameraObject.AddComponent<SightLineFade>(sight => sight.cameraManager = rig);
        cameraObject.AddComponent<ScreenshotKey>();
        foreach (var row in Rows)
        {
            rig.camSettings.Add(Copy(row, IsArenaView(row.camType) ? arenaCentre : playerCar));
        }

        var start = Rows[0];
        cameraObject.Transform.Position = playerCar.Position + start.offset;
        cameraObject.Transform.Rotation = MathX.Euler(start.constantRotation);
        cameraObject.SetActive(true);
        return rig;
    }

    private static bool IsArenaView(CamTypes type) =>
        type is CamTypes.LevelEnd or CamTypes.LevelComplete or CamTypes.LevelFail or CamTypes.EndGame;

    private static CamSettings Row(CamTypes type, Vector3 offset, Vector3 rotation, float smoothSpeed,
        Vector3 maxZoom = default, float zoomSpeed = 0f)
    {
        var row = new CamSettings
        {
            camType = type,
            offset = offset,
            offsetStartValue = offset,
            constantRotation = rotation,
            maxZoom = maxZoom == default ? offset : maxZoom,
            zoomSpeed = zoomSpeed,
            smoothSpeed = smoothSpeed,
        };
        row.OnBeforeSerialize();
        return row;
    }

    // Each scene gets its own rows: the zoom and the game write into them.
    private static CamSettings Copy(CamSettings row, Transform target) => new()
    {
        name = row.name,
        camType = row.camType,
        target = target,
        offset = row.offset,
        offsetStartValue = row.offsetStartValue,
        constantRotation = row.constantRotation,
        maxZoom = row.maxZoom,
        zoomSpeed = row.zoomSpeed,
        canRotate = row.canRotate,
        smoothSpeed = row.smoothSpeed,
    };
}
