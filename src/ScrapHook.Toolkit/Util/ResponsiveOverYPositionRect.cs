using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Util;

/// <summary>On a tall phone, moves this element to the anchored position of <see cref="overYRectTransform"/> before the first frame.</summary>
public sealed class ResponsiveOverYPositionRect : Behaviour
{
    public RectTransform? overYRectTransform;

    protected override void Start()
    {
        if (Global.isOverYPhone && overYRectTransform.IsAlive() && GetComponent<RectTransform>() is { } own)
        {
            own.AnchoredPosition = overYRectTransform!.AnchoredPosition;
        }
    }
}
