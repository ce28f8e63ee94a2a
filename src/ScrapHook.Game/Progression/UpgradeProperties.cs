namespace ScrapHook.Game.Progression;

/// <summary>One shop row: an upgrade kind, its value at each level (entry i is level i + 1) and its prices.</summary>
[Serializable]
public sealed class UpgradeProperties
{
    public UpgradeTypes upgradeType = UpgradeTypes.Accuracy;
    public List<float> levelValues = new();
    public List<float> upgradePrices = new();

    /// <summary>Current level, from 1.</summary>
    public int level;
}
