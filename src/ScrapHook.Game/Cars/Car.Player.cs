/*
 * Ties the player's car to the start of the fight and to the saved upgrades. StartAsPlayer either
 * shows the range marking at once, when the level is already running, or subscribes OnLevelStart
 * to the game manager and remembers that manager so OnDisable can undo it. ApplyUpgradeLevels
 * turns saved levels into harpoon level, health and radius; a level or value that can't be found
 * is logged and leaves the car's own value. The health label comes out right whichever of the two
 * runs first, because both write the current health to it.
 */
using ScrapHook.Game.Flow;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Platform.UI;

namespace ScrapHook.Game.Cars;

/// <summary>
/// The player's car: the start platform that sinks when the fight starts, and health, attack radius and harpoon
/// level taken from the saved upgrade levels.
/// </summary>
public sealed partial class Car
{
    /// <summary>World height the start platform sinks to when the fight starts.</summary>
    public const float StartPlatformSunkHeight = -6f;

    [NonCopied]
    private Action? levelStartHandler;

    /// <summary>
    /// The manager whose event holds the handler; null means there is nothing to unsubscribe.
    /// </summary>
    [NonCopied]
    private GameManager? subscribedManager;

    protected override void OnDisable()
    {
        if (!isPlayer || subscribedManager is null)
        {
            return;
        }

        // If another manager has since become the instance, its event never received this handler,
        // so it is left alone.
        if (GameManager.Instance is { } gameManager && gameManager == subscribedManager)
        {
            gameManager.OnLevelStart -= levelStartHandler;
        }

        subscribedManager = null;
    }

    private void StartAsPlayer()
    {
        var gameManager = GameManager.Instance;
        if (gameManager is { isLevelStart: true })
        {
            radiusProjector?.SceneObject.SetActive(true);
        }
        else if (gameManager is not null)
        {
            levelStartHandler ??= OnLevelStart;
            gameManager.OnLevelStart += levelStartHandler;
            subscribedManager = gameManager;
            // The platform's animation keeps running only when a tutorial manager exists and
            // reports the opening tutorial done.
            if (TutorialManager.Instance is not { } tutorials || !tutorials.IsTutorialDone(TutorialManager.LetsStart))
            {
                startPlatform?.Parent?.SceneObject.GetComponent<Animation>()?.Stop();
                Engine.Log.Info("a");
            }
        }

        if (healthProgress is null)
        {
            return;
        }

        healthProgress.Color = playerProgressColor;
        // The label is the bar's first child, so a bar without children gets its colour but no
        // text.
        if (healthProgress.Transform.ChildCount == 0)
        {
            return;
        }

        var label = healthProgress.Transform.GetChild(0).SceneObject;
        hpText = label.GetComponent<Text>();
        label.SetActive(true);
        if (hpText is not null)
        {
            hpText.Content = HpText(health);
        }
    }

    private void OnLevelStart()
    {
        if (startPlatform.IsAlive())
        {
            // Detached before the holder below is destroyed, so a platform hanging under it
            // survives to finish sinking.
            startPlatform.SetParent(null, worldPositionStays: true);
            startPlatform.TweenPositionY(StartPlatformSunkHeight, 1f);
        }

        var container = Transform.Parent;
        var startHolder = container?.Parent;
        if (container is not null && startHolder is not null)
        {
            // The container moves up one level first, or the car would be destroyed along with the
            // holder.
            container.SetParent(startHolder.Parent, worldPositionStays: true);
            Destroy(startHolder.SceneObject);
        }

        radiusProjector?.SceneObject.SetActive(true);
    }

    // The player's health and attack radius come from the shop's level tables at the saved upgrade levels.
    // A saved accuracy level is the harpoon level; one with no harpoon (a hand-edited record) would leave the car
    // unarmed for good, so the nearest level a harpoon has is taken instead, the lower one on a tie.
    private int HarpoonLevelNearest(int saved)
    {
        var nearest = saved;
        // int.MaxValue means no live harpoon has been found; the saved level is then returned
        // unchanged.
        var distance = int.MaxValue;
        foreach (var harpoon in harpoons)
        {
            if (!harpoon.IsAlive())
            {
                continue;
            }
            // Widened to long so that extreme saved levels can't overflow the subtraction. With
            // harpoons 4 and 2 and a saved 3, both are 1 away: 4 is taken first, then 2 replaces
            // it as the lower.
            var d = Math.Abs((long)harpoon.level - saved);
            if (d < distance || (d == distance && harpoon.level < nearest))
            {
                distance = (int)Math.Min(d, int.MaxValue - 1);
                nearest = harpoon.level;
            }
        }
        if (distance is > 0 and < int.MaxValue)
        {
            Engine.Log.Error($"Car {Name}: no harpoon for the saved accuracy level {saved}; using level {nearest}");
        }
        return distance == int.MaxValue ? saved : nearest;
    }

    private void ApplyUpgradeLevels()
    {
        var record = GameManager.Instance?.gameData;
        var shop = UpgradeManager.Instance;
        if (record is null || shop is null)
        {
            Engine.Log.Error($"Car {Name}: no saved upgrade levels or upgrade shop in the scene; the car keeps its own values");
            return;
        }

        if (SavedLevel(record, UpgradeTypes.Accuracy) is { } accuracy)
        {
            harpoonLevel = HarpoonLevelNearest(accuracy);
        }

        if (LevelValue(record, shop, UpgradeTypes.Health) is { } maxHealth)
        {
            // Starting health changes together with current health, so the car begins full at the
            // upgraded value.
            health = startHealth = maxHealth;
            if (hpText.IsAlive())
            {
                hpText.Content = HpText(health);
            }
        }

        if (LevelValue(record, shop, UpgradeTypes.AttackRange) is { } radius)
        {
            SetAttackRadius(radius);
        }
    }

    /// <summary>
    /// The first row of the type wins; null means no row, which differs from a saved level of 0.
    /// </summary>
    private int? SavedLevel(GameData record, UpgradeTypes type)
    {
        foreach (var row in record.upgradeDataProperties)
        {
            if (row.type == type)
            {
                return row.level;
            }
        }

        Engine.Log.Error($"Car {Name}: the saved game has no {type} row");
        return null;
    }

    private float? LevelValue(GameData record, UpgradeManager shop, UpgradeTypes type)
    {
        if (SavedLevel(record, type) is not { } level)
        {
            return null;
        }

        var row = shop.Row(type);
        // Levels count from 1: with five values, level 1 reads index 0 and level 5 index 4, while
        // 0 and 6 are refused.
        if (row is null || level < 1 || level > row.levelValues.Count)
        {
            Engine.Log.Error($"Car {Name}: the upgrade shop has no {type} value for level {level}");
            return null;
        }

        return row.levelValues[level - 1];
    }
}
