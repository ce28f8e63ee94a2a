using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.UI;

/// <summary>
/// A pressable control: a press and release over it calls <see cref="OnClick"/> while it is interactable (and every
/// canvas group above it allows interaction). Its target graphic is tinted by state; the tint multiplies the
/// graphic's own colour when drawn, so colour tweens on the graphic keep working.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [NonCopied]
    private bool _pressed;

    public bool Interactable { get; set; } = true;
    public UIEvent OnClick { get; set; } = new();

    /// <summary>The graphic tinted by state; the image on the button's own object when unset.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed => _pressed;

    /// <summary>The state tint now: disabled, pressed or normal.</summary>
    public Color CurrentTint => !IsInteractableInHierarchy() ? DisabledColor : _pressed ? PressedColor : NormalColor;

    public bool IsInteractableInHierarchy()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Interactable: false })
            {
                return false;
            }
        }
        return true;
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= SceneObject.GetComponent<Image>();
    }

    protected internal override void OnDisable() => _pressed = false;

    public void OnPointerDown(PointerEventData eventData) => _pressed = IsInteractableInHierarchy();

    public void OnPointerUp(PointerEventData eventData) => _pressed = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractableInHierarchy())
        {
            OnClick.Invoke(Engine.Log.Error);
        }
    }
}
