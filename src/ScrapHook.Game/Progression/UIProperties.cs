using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Progression;

/// <summary>The controls of one shop row. Any of the button and labels may be left out; the background is needed.</summary>
[Serializable]
public sealed class UIProperties
{
    public Button? button;
    public Text? priceText;
    public Text? fromText;
    public Text? toText;
    public Image? bg;
}
