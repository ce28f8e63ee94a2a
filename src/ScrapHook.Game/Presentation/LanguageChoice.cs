using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// One segment of the settings card's language switch: a click switches the app to <see cref="languageCode"/>
/// (stored, and every label and picture refreshed at once); the segment of the current language is opaque, the
/// other half-transparent, like the sound and vibration toggles.
/// </summary>
public sealed class LanguageChoice : Behaviour, ILanguageSetter
{
    public string languageCode = "";
    public Image? image;

    protected override void Awake() => Set();

    public void Choose()
    {
        if (!string.Equals(Language.currentLanguage, languageCode, StringComparison.Ordinal))
        {
            Language.SwitchLanguage(languageCode);
        }
    }

    public void Set()
    {
        if (image.IsAlive())
        {
            var current = string.Equals(Language.currentLanguage, languageCode, StringComparison.Ordinal);
            image!.Color = current ? Platform.Mathematics.Color.White : Global.halfOpacityColor;
        }
    }
}
