using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// Shows the current language's picture <see cref="key"/> (under "Localization/Assets/" + language) on the image of
/// its object, at creation and after every language switch. A language without that picture leaves the image as
/// it was, with one line saying so.
/// </summary>
public sealed class LanguageSetterImage : Behaviour, ILanguageSetter
{
    public const string logTag = "LanguageSetterImage";

    public string key = "";
    public Sprite? sp;

    protected override void Awake() => Set();

    public void Set()
    {
        if (string.IsNullOrEmpty(key))
            return;
        if (Language.GetAsset(key) is not Texture picture)
        {
            UtilScript.LogError(logTag, "no picture \"" + key + "\" for \"" + Language.currentLanguage
                + "\"; the image stays as it was");
            return;
        }
        if (sp is null || !ReferenceEquals(sp.Texture, picture))
            sp = new Sprite(picture);
        if (GetComponent<Image>() is { } image)
            image.Sprite = sp;
    }
}
