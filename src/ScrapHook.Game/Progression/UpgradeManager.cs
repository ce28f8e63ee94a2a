using ScrapHook.Game.Cars;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Progression;

/// <summary>
/// The upgrade shop's tables: one row per upgrade kind with its value per level. The player's car reads its
/// health and attack radius from them.
/// </summary>
public sealed class UpgradeManager : Singleton<UpgradeManager>
{
    public List<UpgradeProperties> upgradeProperties = new();

    public Car? playerCar;

    /// <summary>The first row of <paramref name="type"/>, or null.</summary>
    public UpgradeProperties? Row(UpgradeTypes type)
    {
        foreach (var row in upgradeProperties)
        {
            if (row.upgradeType == type)
            {
                return row;
            }
        }

        return null;
    }
}
