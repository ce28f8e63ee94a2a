using ScrapHook.Game.Content;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// A toggle for fullscreen: a click flips the engine's fullscreen request (the host applies it, F11 flips the
/// same request), and the label and the image's opacity show the state in force.
/// </summary>
public sealed class FullScreenSetting : Behaviour
{
    public Button? button;
    public Image? image;
    public Text? stateText;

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

    protected override void LateUpdate()
    {
        var on = Engine.Screen.FullScreen;
        if (stateText.IsAlive())
        {
            var wanted = on ? ScreenTexts.On : ScreenTexts.Off;
            if (!string.Equals(stateText!.Content, wanted, StringComparison.Ordinal))
            {
                stateText.Content = wanted;
            }
        }

        if (image.IsAlive())
        {
            image!.Color = on ? Color.White : Global.halfOpacityColor;
        }
    }

    private void Flip() => Engine.Screen.FullScreen = !Engine.Screen.FullScreen;
}
