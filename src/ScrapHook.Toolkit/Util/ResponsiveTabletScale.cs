using System.Numerics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Util;

/// <summary>On a tablet, scales this object to <see cref="scale"/> before the first frame; a press animation on it rests at that scale.</summary>
public sealed class ResponsiveTabletScale : Behaviour
{
    /// <summary>0..1.</summary>
    public float scale = 0.85f;

    protected override void Start()
    {
        if (!Global.isTablet)
        {
            return;
        }
        Transform.LocalScale = new Vector3(scale);
        GetComponent<ButtonPopAnim>()?.ResetScaleToDefault();
    }
}
