using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// Spells out the state of a settings toggle whose image the app services paint opaque when on and
/// half-transparent when off: the label reads <see cref="onText"/> or <see cref="offText"/> to match, from the
/// frame of the click on (late in the frame, after the UI has delivered its clicks).
/// </summary>
public sealed class ToggleStateLabel : Behaviour
{
    public Image? toggleImage;
    public Text? label;
    public string onText = "ON";
    public string offText = "OFF";

    protected override void LateUpdate()
    {
        if (!toggleImage.IsAlive() || !label.IsAlive())
        {
            return;
        }

        var wanted = toggleImage!.Color.a > 0.75f ? onText : offText;
        if (!string.Equals(label!.Content, wanted, StringComparison.Ordinal))
        {
            label.Content = wanted;
        }
    }
}
