using System.Numerics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Showcase;

/// <summary>
/// Keeps each station's stage behind the content part of its panel: after the canvas is laid out for the window,
/// the orthographic camera is sized so that a panel's content is <see cref="ToolkitStationArea.StageWidth"/> units
/// wide, and every stage is placed at the world point behind its content's centre.
/// </summary>
internal sealed class ToolkitLayout : Behaviour
{
    private readonly List<ToolkitStationArea> areas = [];
    private Camera camera = null!;
    private ToolkitStationArea? originOwner;

    internal void Init(Camera sceneCamera) => camera = sceneCamera;

    internal void Add(ToolkitStationArea area) => areas.Add(area);

    internal void ClaimOrigin(ToolkitStationArea area)
    {
        if (originOwner is not null && !ReferenceEquals(originOwner, area))
        {
            Engine.Log.Error("Toolkit scene: a second station claimed the world origin; the first one keeps it");
            return;
        }
        originOwner = area;
        Place();
    }

    protected override void LateUpdate() => Place();

    /// <summary>Places the camera and the stages for the canvas layout of this moment.</summary>
    internal void Place()
    {
        if (areas.Count == 0 || !camera.IsAlive())
            return;
        float width = Engine.Screen.Width;
        float height = Engine.Screen.Height;
        // The shown page sets the scale: its panels may be wider than another page's.
        var sizing = areas[0];
        foreach (var area in areas)
        {
            if (area.Content.SceneObject.ActiveInHierarchy)
            {
                sizing = area;
                break;
            }
        }
        float contentWidth = ScreenRect(sizing.Content, out _);
        if (contentWidth <= 1f || height <= 0f)
            return;
        float unitsPerPixel = ToolkitStationArea.StageWidth / contentWidth;
        camera.OrthographicSize = height * 0.5f * unitsPerPixel;
        var screenCentre = new Vector2(width * 0.5f, height * 0.5f);
        Vector2 cameraAt = Vector2.Zero;
        if (originOwner is not null && originOwner.Content.SceneObject.ActiveInHierarchy)
        {
            ScreenRect(originOwner.Content, out var ownerCentre);
            cameraAt = -(ownerCentre - screenCentre) * unitsPerPixel;
        }
        camera.Transform.Position = new Vector3(cameraAt, ToolkitScene.CameraDistance);
        foreach (var area in areas)
        {
            ScreenRect(area.Content, out var centre);
            var onScreen = cameraAt + (centre - screenCentre) * unitsPerPixel;
            area.Stage.Position = new Vector3(onScreen, 0f);
        }
    }

    // Screen-space canvases are in pixels from the bottom left, so a content's world corners are its screen corners.
    private static float ScreenRect(RectTransform rect, out Vector2 centre)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        centre = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        return corners[2].X - corners[0].X;
    }
}
