using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// Spells out the state of a settings toggle whose image the app services paint opaque when on and
/// half-transparent when off: the label reads the current language's text for <see cref="onKey"/> or
/// <see cref="offKey"/> in capitals, from the frame of the click on (late in the frame, after the UI has delivered
/// its clicks) and at once after a language switch.
/// </summary>
public sealed class ToggleStateLabel : Behaviour, ILanguageSetter
{
    public Image? toggleImage;
    public Text? label;
    public string onKey = "on";
    public string offKey = "off";

    [NonCopied]
    private string onText = "";

    [NonCopied]
    private string offText = "";

    [NonCopied]
    private bool hasTexts;

    public void Set()
    {
        onText = Language.GetUpper(onKey);
        offText = Language.GetUpper(offKey);
        hasTexts = true;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (!toggleImage.IsAlive() || !label.IsAlive())
        {
            return;
        }

        if (!hasTexts)
        {
            Set();
            return;
        }

        var wanted = toggleImage!.Color.a > 0.75f ? onText : offText;
        if (!string.Equals(label!.Content, wanted, StringComparison.Ordinal))
        {
            label.Content = wanted;
        }
    }
}
