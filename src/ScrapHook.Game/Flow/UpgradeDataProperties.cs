using ScrapHook.Game.Progression;

namespace ScrapHook.Game.Flow;

/// <summary>One saved upgrade row: which upgrade and the level bought, from 1.</summary>
public sealed class UpgradeDataProperties
{
    public UpgradeTypes type;
    public int level;
}
