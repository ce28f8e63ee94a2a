using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Util;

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

    /// <summary>Shows the buy button usable or not; without one only the button's interactable flag follows.</summary>
    public ActiveSetter? activeSetter;
}
