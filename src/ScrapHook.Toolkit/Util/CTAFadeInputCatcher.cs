using ScrapHook.Platform.Input;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Fades the call-to-action overlay (the canvas group of the object's first child) on a key press: shown, it fades
/// out; hidden or caught mid-fade, it jumps to hidden and fades in. Each press ends the fade still running.
/// </summary>
public sealed class CTAFadeInputCatcher : Behaviour
{
    public float duration = 0.5f;
    public Key fadeOutKey = Key.F;
    public CanvasGroup? canvasGroup;

    protected override void Awake()
    {
        canvasGroup = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<CanvasGroup>() : null;
    }

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(fadeOutKey) || !canvasGroup.IsAlive())
        {
            return;
        }
        var group = canvasGroup!;
        var seconds = Math.Clamp(duration, 0f, 2f);
        Engine.Tweens.Kill(group);
        if (group.Alpha != 1f)
        {
            group.Alpha = 0f;
            Engine.Tweens.To(group, () => group.Alpha, a => group.Alpha = a, 1f, seconds);
        }
        else
        {
            group.Alpha = 1f;
            Engine.Tweens.To(group, () => group.Alpha, a => group.Alpha = a, 0f, seconds);
        }
    }
}
