using System.Globalization;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Presentation;

/// <summary>Owner of the game's screens and of the labels the game code writes; so far the cars-left label.</summary>
public sealed class UIManager : Singleton<UIManager>
{
    /// <summary>Number of enemy cars left.</summary>
    public Text? leftCarsText;

    /// <summary>The money won in this level, written when the player's fight ends.</summary>
    public Text? moneyToAddText;

    /// <summary>Writes the number of enemy cars left: "1 Car", "2 Cars"; 0 also takes the singular.</summary>
    public void SetLeftCarsCountText(int leftCars)
    {
        if (leftCarsText is null) return;
        var count = leftCars.ToString(CultureInfo.InvariantCulture);
        leftCarsText.Content = leftCars > 1 ? count + " Cars" : count + " Car";
    }
}
