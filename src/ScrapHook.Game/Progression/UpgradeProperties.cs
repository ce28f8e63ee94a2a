namespace ScrapHook.Game.Progression;

/// <summary>
/// One shop row: an upgrade kind, its value at each level (entry i is level i + 1, the count is the maximum
/// level), the price of each step (entry i buys level i + 2) and the row's controls.
/// </summary>
[Serializable]
public sealed class UpgradeProperties
{
    public UpgradeTypes upgradeType = UpgradeTypes.Accuracy;
    public List<float> levelValues = new();
    public List<float> upgradePrices = new();
    public UIProperties uiProperties = new();

    /// <summary>Current level, from 1; copied from the saved record at start.</summary>
    public int level;
}
