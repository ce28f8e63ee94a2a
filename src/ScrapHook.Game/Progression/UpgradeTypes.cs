namespace ScrapHook.Game.Progression;

/// <summary>The three upgrades of the player's car; stored as their integer values in the saved record.</summary>
public enum UpgradeTypes
{
    Accuracy = 0,
    Health = 1,
    AttackRange = 2,
}
