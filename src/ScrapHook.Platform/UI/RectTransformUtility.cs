using System.Numerics;
using ScrapHook.Platform.Rendering;

namespace ScrapHook.Platform.UI;

/// <summary>Conversions between screen points and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point (pixels from the bottom left) as a point in the rectangle's own space. With no camera the
    /// canvas is an overlay and its world space is the screen; with a camera the point is where the camera's ray
    /// through it meets the rectangle's plane. False when the ray runs parallel to the plane or away from it.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = default;
            return false;
        }
        var local = rect.Transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (camera is null)
        {
            worldPoint = new Vector3(screenPoint, rect.Transform.Position.Z);
            return true;
        }
        var ray = camera.ScreenPointToRay(screenPoint);
        var normal = rect.Transform.Forward;
        var facing = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(facing) < 1e-6f)
        {
            worldPoint = default;
            return false;
        }
        var distance = Vector3.Dot(rect.Transform.Position - ray.Origin, normal) / facing;
        if (distance < 0)
        {
            worldPoint = default;
            return false;
        }
        worldPoint = ray.GetPoint(distance);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera)
    {
        return ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);
    }
}
