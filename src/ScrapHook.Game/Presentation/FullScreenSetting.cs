using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// A toggle for fullscreen: a click flips the engine's fullscreen request (the host applies it, F11 flips the
/// same request), and the image is painted opaque while fullscreen is on and faint while it is off, as the other
/// settings toggles are, so its state label reads the same way.
/// </summary>
public sealed class FullScreenSetting : Behaviour
{
    public Button? button;
    public Image? image;

    [NonCopied]
    private Button? subscribed;

    protected override void Start()
    {
        if (button.IsAlive())
        {
            button!.OnClick.AddListener(Flip);
            subscribed = button;
        }
    }

    protected override void OnDestroy()
    {
        subscribed?.OnClick.RemoveListener(Flip);
        subscribed = null;
    }

    // F11 flips the request outside the toggle: the image follows it every frame.
    protected override void Update() => Paint();

    private void Flip()
    {
        Engine.Screen.FullScreen = !Engine.Screen.FullScreen;
        Paint();
    }

    private void Paint()
    {
        var wanted = Engine.Screen.FullScreen ? Color.White : Global.halfOpacityColor;
        if (image.IsAlive() && image!.Color != wanted)
        {
            image.Color = wanted;
        }
    }
}
