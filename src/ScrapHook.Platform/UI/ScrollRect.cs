using System.Numerics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.UI;

/// <summary>
/// A scroll view: dragging over this element (its rectangle is the viewport) slides <see cref="Content"/> along the
/// allowed axes, kept so the content never leaves a gap inside the viewport where it is larger, and never leaves the
/// viewport where it is smaller. Switching the component off freezes the content where it is.
/// </summary>
public sealed class ScrollRect : Behaviour, IDragHandler
{
    public RectTransform? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is not { } content || content.IsDestroyed)
        {
            return;
        }
        var scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var delta = eventData.Delta / MathF.Max(scale, 1e-4f);
        var move = new Vector2(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f);
        content.AnchoredPosition += move;
        Clamp(content);
    }

    // Measured in the viewport's space: how far the content's edges may go past the viewport's edges.
    private void Clamp(RectTransform content)
    {
        var viewport = SceneObject.RectTransform;
        if (viewport is null)
        {
            return;
        }
        var view = viewport.Rect;
        var rect = content.Rect;
        var local = content.Transform.LocalPosition;
        var min = new Vector2(local.X + rect.X, local.Y + rect.Y);
        var max = new Vector2(min.X + rect.Width, min.Y + rect.Height);
        var shift = new Vector2(Push(min.X, max.X, view.X, view.XMax), Push(min.Y, max.Y, view.Y, view.YMax));
        if (shift != Vector2.Zero)
        {
            content.AnchoredPosition += shift;
        }
    }

    private static float Push(float min, float max, float viewMin, float viewMax)
    {
        var larger = max - min >= viewMax - viewMin;
        var low = larger ? max < viewMax : min < viewMin;
        var high = larger ? min > viewMin : max > viewMax;
        if (low)
        {
            return larger ? viewMax - max : viewMin - min;
        }
        return high ? (larger ? viewMin - min : viewMax - max) : 0f;
    }
}
