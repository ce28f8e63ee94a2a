using System.Numerics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.UI;

/// <summary>
/// A horizontal value control: pressing or dragging anywhere over its own rectangle sets <see cref="Value"/> from
/// the pointer's position across it (0 at the left edge, 1 at the right). The fill image's fill amount and the
/// handle's horizontal anchor follow the value.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler
{
    private float _value;

    /// <summary>Filled from the left to the value; may be null.</summary>
    public Image? Fill { get; set; }

    /// <summary>Moved along the track to the value (its anchors are set); may be null.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>Raised with the new value when the player moves the slider (not when code sets it).</summary>
    public event Action<float>? OnValueChanged;

    public bool Interactable { get; set; } = true;

    /// <summary>0..1; a value from code is clamped and shown without raising <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Show();
        }
    }

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.Position);

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    private void SetFromPointer(Vector2 screenPoint)
    {
        if (!Interactable || SceneObject.RectTransform is not { } rect)
        {
            return;
        }

        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, canvas?.EventCamera, out var local))
        {
            return;
        }

        var area = rect.Rect;
        var picked = area.Width <= 0f ? 0f : Math.Clamp((local.X - area.X) / area.Width, 0f, 1f);
        if (picked == _value)
        {
            return;
        }

        Value = picked;
        OnValueChanged?.Invoke(_value);
    }

    private void Show()
    {
        if (Fill.IsAlive())
        {
            Fill!.FillAmount = _value;
        }

        if (Handle.IsAlive())
        {
            Handle!.AnchorMin = new Vector2(_value, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(_value, Handle.AnchorMax.Y);
        }
    }
}
