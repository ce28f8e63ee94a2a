using System.Numerics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Holds a scroll view's content at its first position while the panel above it plays its opening animation:
/// when enabled, the content goes back to that position and the scroll view is switched off for the animation's
/// length, then on again.
/// </summary>
public sealed class ScrollContentStabilizer : Behaviour
{
    public float uiAnimLength;
    public RectTransform? rect;
    public Vector2 defaultPos;
    public ScrollRect? scrollRect;

    protected override void Awake()
    {
        uiAnimLength = GetComponentInParent<Animation>()?.Clip?.length ?? 0f;
        scrollRect = GetComponentInParent<ScrollRect>();
        rect = GetComponent<RectTransform>();
        defaultPos = rect?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void OnEnable()
    {
        if (rect is null)
        {
            return;
        }
        var content = rect;
        content.AnchoredPosition = defaultPos;
        if (scrollRect is not null)
        {
            scrollRect.Enabled = false;
        }
        var view = scrollRect;
        Engine.Tweens.Kill(content);
        Engine.Tweens.To(content, () => content.AnchoredPosition, v => content.AnchoredPosition = v, defaultPos, uiAnimLength)
            .OnComplete(() =>
            {
                if (view.IsAlive())
                {
                    view!.Enabled = true;
                }
            });
    }
}
