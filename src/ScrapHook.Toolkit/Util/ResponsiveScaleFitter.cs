using System.Numerics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Shrinks this element in steps of <see cref="lowerVector3Scale"/> before the first frame until its width
/// (<see cref="Axis.Horizontal"/>) or height (<see cref="Axis.Vertical"/>) times its scale fits the canvas. Each
/// pass tests the size measured before that pass's step, so a too-large element ends one step below the first
/// scale that fits; one that fits is left alone.
/// </summary>
public sealed class ResponsiveScaleFitter : Behaviour
{
    public const string logTag = "ResponsiveScaleFitter";

    /// <summary>The canvas rectangle; the root canvas above this element when unset.</summary>
    public RectTransform? mainCanvasRect;

    public RectTransform? currentRect;

    /// <summary>The scale step; must be positive.</summary>
    public float lowerVector3Scale = 0.01f;

    public Vector3 lowerVector3;
    public Axis axis = Axis.Vertical;

    public float GetRectX() => Own.Width * Transform.LocalScale.X;

    public float GetRectY() => Own.Height * Transform.LocalScale.Y;

    private RectTransform Own => currentRect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected override void Start()
    {
        currentRect = GetComponent<RectTransform>();
        var canvas = mainCanvasRect ?? FindRootCanvas()?.RectTransform;
        if (currentRect is null || canvas is null)
        {
            return;
        }
        if (!(lowerVector3Scale > 0f))
        {
            UtilScript.LogError(logTag, "the scale step must be positive; the scale is left as it is");
            return;
        }
        lowerVector3 = new Vector3(lowerVector3Scale);
        var limit = axis == Axis.Horizontal ? canvas.Width : canvas.Height;
        var a = Measure();
        while (a > limit)
        {
            a = Measure();
            Transform.LocalScale -= lowerVector3;
        }
    }

    private float Measure() => axis == Axis.Horizontal ? GetRectX() : GetRectY();

    private Canvas? FindRootCanvas()
    {
        Canvas? root = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            root = t.SceneObject.GetComponent<Canvas>() ?? root;
        }
        return root;
    }
}
