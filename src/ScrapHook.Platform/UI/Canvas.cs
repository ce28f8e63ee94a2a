using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything; canvas world space is screen pixels from the bottom left.</summary>
    ScreenSpaceOverlay,

    /// <summary>Fills the view of <see cref="Canvas.WorldCamera"/> on a plane <see cref="Canvas.PlaneDistance"/> ahead.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle placed in the world by its transform (health bars over cars).</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of UI elements. Screen canvases take the screen's size divided by <see cref="ScaleFactor"/>,
/// which follows the window: the ratio of the screen to <see cref="ReferenceResolution"/>, blended between width
/// and height by <see cref="MatchWidthOrHeight"/> (0 = width, 1 = height), so the layout keeps its proportions at
/// any size or aspect. Canvases draw in order of <see cref="SortingOrder"/>, world canvases with the 3D scene's
/// camera; a canvas nested in another draws as part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public Camera? WorldCamera { get; set; }
    public float PlaneDistance { get; set; } = 10f;
    public int SortingOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas rectangle's size in canvas units.</summary>
    public Vector2 CanvasSize { get; private set; } = new(1280, 720);

    public RectTransform RectTransform => SceneObject.RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>True when this canvas is not inside another canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            // GetComponentInParent<Canvas>() from the parent, written out: the UI asks every canvas every frame.
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var obj = t.SceneObject;
                if (obj.ActiveInHierarchy && HasCanvas(obj))
                {
                    return false;
                }
            }

            return true;
        }
    }

    private static bool HasCanvas(SceneObject obj)
    {
        if (!obj.MayHoldCanvas)
        {
            return false;
        }

        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is Canvas { IsRemoved: false })
            {
                return true;
            }
        }

        return false;
    }

    public bool IsVisible => Enabled && SceneObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>The camera that turns this canvas's world space into screen points; null for overlay canvases.</summary>
    public Camera? EventCamera => RenderMode switch
    {
        RenderMode.ScreenSpaceOverlay => null,
        _ => WorldCamera is { } camera && !camera.IsDestroyed ? camera : Camera.MainOf(Engine),
    };

    /// <summary>Sizes and places a screen canvas for a screen of the given pixel size (any size, even 0).</summary>
    public void Layout(int screenWidth, int screenHeight)
    {
        var width = Math.Max(1, screenWidth);
        var height = Math.Max(1, screenHeight);
        if (RenderMode == RenderMode.WorldSpace)
        {
            ScaleFactor = 1;
            CanvasSize = RectTransform.SizeDelta;
            return;
        }
        var reference = Vector2.Max(ReferenceResolution, Vector2.One);
        var match = MathX.Clamp01(MatchWidthOrHeight);
        var logWidth = MathF.Log2(width / reference.X);
        var logHeight = MathF.Log2(height / reference.Y);
        ScaleFactor = MathF.Max(1e-4f, MathF.Pow(2, logWidth + (logHeight - logWidth) * match));
        CanvasSize = new Vector2(width, height) / ScaleFactor;
        var rect = RectTransform;
        rect.SizeDelta = CanvasSize;
        if (RenderMode == RenderMode.ScreenSpaceCamera && EventCamera is { } camera)
        {
            // Put the canvas on a plane ahead of the camera, scaled so it exactly fills the view.
            var viewHeight = camera.Orthographic
                ? camera.OrthographicSize * 2
                : 2 * PlaneDistance * MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f);
            var unit = viewHeight / CanvasSize.Y;
            Transform.Position = camera.Transform.Position + camera.Transform.Forward * PlaneDistance
                - Vector3.Transform(new Vector3((rect.Pivot.X - 0.5f) * CanvasSize.X * unit, (rect.Pivot.Y - 0.5f) * CanvasSize.Y * unit, 0), camera.Transform.Rotation);
            Transform.Rotation = camera.Transform.Rotation;
            Transform.LocalScale = new Vector3(unit, unit, unit);
            return;
        }
        Transform.Position = new Vector3(rect.Pivot.X * width, rect.Pivot.Y * height, 0);
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1);
    }

    /// <summary>A point of this canvas's world space on the screen (pixels from the bottom left, y up).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var camera = EventCamera;
        if (camera is null)
        {
            return new Vector2(world.X, world.Y);
        }
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    protected internal override void Awake()
    {
        _ = RectTransform;
        RenderWorld.Of(Engine).Canvases.Add(this);
    }

    protected internal override void OnDestroy() => RenderWorld.Remove(RenderWorld.Of(Engine).Canvases, this);
}
