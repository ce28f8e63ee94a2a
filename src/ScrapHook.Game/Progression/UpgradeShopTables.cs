namespace ScrapHook.Game.Progression;

/// <summary>
/// The shop's authored tables. A first place pays 150 and a second 80, so the first step of every row is within
/// reach after one or two fights and the last steps take several wins. Accuracy values are the hit chance in
/// percent of the player's harpoon of that level.
/// </summary>
public static class UpgradeShopTables
{
    public static readonly UpgradeTypes[] Kinds = [UpgradeTypes.Accuracy, UpgradeTypes.Health, UpgradeTypes.AttackRange];

    public static readonly float[] AccuracyValues = [55f, 65f, 75f, 82f, 90f, 95f];
    public static readonly float[] AccuracyPrices = [60f, 120f, 200f, 300f, 450f];

    // Health tops out at 250: with more, a player who had bought most upgrades won nearly every fight of a
    // random level after the table's end.
    public static readonly float[] HealthValues = [100f, 130f, 160f, 190f, 220f, 250f];
    public static readonly float[] HealthPrices = [50f, 100f, 180f, 280f, 400f];

    public static readonly float[] AttackRangeValues = [8f, 9f, 10f, 11f, 12.5f, 14f];
    public static readonly float[] AttackRangePrices = [70f, 130f, 210f, 320f, 460f];

    /// <summary>The highest level of any row: the player's car carries a harpoon for every accuracy level up to it.</summary>
    public static int MaxAccuracyLevel => AccuracyValues.Length;

    public static UpgradeProperties CreateRow(UpgradeTypes type)
    {
        var (values, prices) = type switch
        {
            UpgradeTypes.Accuracy => (AccuracyValues, AccuracyPrices),
            UpgradeTypes.Health => (HealthValues, HealthPrices),
            _ => (AttackRangeValues, AttackRangePrices),
        };
        return new UpgradeProperties { upgradeType = type, levelValues = [.. values], upgradePrices = [.. prices] };
    }

    public static string TitleKey(UpgradeTypes type) => type switch
    {
        UpgradeTypes.Accuracy => "shop_accuracy",
        UpgradeTypes.Health => "shop_health",
        _ => "shop_range",
    };
}
