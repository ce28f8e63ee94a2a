using System.Numerics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Press feedback: the target shrinks to <see cref="Global.popScaleDown"/> of its rest scale while a finger is down
/// on it and springs back when the finger lifts, 0.15 s each way on real time (so it also answers on a paused
/// screen).
/// </summary>
public sealed class ButtonPopAnim : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float PopSeconds = 0.15f;

    public RectTransform? thisRect;
    public Vector3 scaleDefault = Vector3.One;

    /// <summary>The transform to scale; this object's when unset.</summary>
    public Transform? target;

    /// <summary>Rest at (1, 1, 1) instead of the scale found at creation.</summary>
    public bool isScaleForcedToOne;

    /// <summary>The rest scale becomes the target's present scale.</summary>
    public void ResetScaleToDefault() => scaleDefault = Target.LocalScale;

    public void OnPointerDown(PointerEventData eventData) => ScaleTo(scaleDefault * Global.popScaleDown);

    public void OnPointerUp(PointerEventData eventData) => ScaleTo(scaleDefault);

    private Transform Target => target ??= Transform;

    protected override void Awake()
    {
        thisRect = Target.SceneObject.GetComponent<RectTransform>();
        scaleDefault = isScaleForcedToOne ? Vector3.One : Target.LocalScale;
    }

    protected override void OnEnable()
    {
        if (thisRect is not null)
        {
            Target.LocalScale = scaleDefault;
        }
    }

    private void ScaleTo(Vector3 scale)
    {
        var transform = Target;
        Engine.Tweens.Kill(transform);
        transform.TweenScale(scale, PopSeconds).SetUnscaled();
    }
}
