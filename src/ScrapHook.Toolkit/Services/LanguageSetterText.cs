using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// Fills the label on its object with the current language's text for <see cref="key"/>, at creation and after
/// every language switch; an empty key leaves the label alone. <see cref="upperCase"/> shows the text in capitals
/// as the language writes them.
/// </summary>
public sealed class LanguageSetterText : Behaviour, ILanguageSetter
{
    public string key = "";
    public Text? text;
    public bool upperCase;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        Set();
    }

    public void Set()
    {
        if (string.IsNullOrEmpty(key))
            return;
        text ??= GetComponent<Text>();
        if (text is not null)
            text.Content = upperCase ? Language.GetUpper(key) : Language.Get(key);
    }

    public void SetKey(string _key)
    {
        key = _key;
        Set();
    }

    /// <summary>Shows a literal text; with <paramref name="eraseKey"/> later switches leave it as it is.</summary>
    public void SetText(string _text, bool eraseKey)
    {
        text ??= GetComponent<Text>();
        if (eraseKey)
            key = "";
        if (text is not null)
            text.Content = _text;
    }
}
