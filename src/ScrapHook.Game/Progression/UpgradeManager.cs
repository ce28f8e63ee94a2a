using ScrapHook.Game.Cars;
using ScrapHook.Game.Flow;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Progression;

/// <summary>
/// The upgrade shop: one row per upgrade kind with its value and price per level. It shows each row's value now,
/// the value after buying and the price, enables a row's buy button only while the money covers the price, and
/// buys one level at a time. The player's car reads its health and attack radius from these tables.
/// </summary>
public sealed class UpgradeManager : Singleton<UpgradeManager>
{
    public const string MaxText = "MAX";

    public List<UpgradeProperties> upgradeProperties = new();
    public Car? playerCar;

    /// <summary>Row background while the next level is affordable.</summary>
    public Sprite? bgOn;

    /// <summary>Row background while the next level is too dear or the row is at its maximum.</summary>
    public Sprite? bgOff;

    protected override void Start()
    {
        SetLevelData();
        UpdateUI();
    }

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

    /// <summary>Copies each row's level from the saved game record.</summary>
    public void SetLevelData()
    {
        var record = GameManager.Instance?.gameData;
        foreach (var row in upgradeProperties)
        {
            var saved = record?.GetUpgrade(row.upgradeType);
            if (saved is null)
            {
                Engine.Log.Error($"UpgradeManager: the saved game has no {row.upgradeType} row; the shop shows level 1");
                row.level = 1;
                continue;
            }

            row.level = saved.level;
            // A table shortened since the record was written must not put the row past its last value.
            var maxLevel = Math.Max(row.levelValues.Count, 1);
            if (row.level < 1 || row.level > maxLevel)
            {
                var shown = Math.Clamp(row.level, 1, maxLevel);
                Engine.Log.Error($"UpgradeManager: saved {row.upgradeType} level {row.level} is outside the table (1..{maxLevel}); the shop shows level {shown}");
                row.level = shown;
            }
        }
    }

    /// <summary>Refreshes every row: values, price or "MAX", button state and background.</summary>
    public void UpdateUI()
    {
        var total = MoneyManager.Instance?.GetTotalMoney() ?? 0f;
        foreach (var row in upgradeProperties)
        {
            UpdateRow(row, total);
        }
    }

    public void UpgradeAccuracy() => Buy(UpgradeTypes.Accuracy);

    public void UpgradeHealth() => Buy(UpgradeTypes.Health);

    public void UpgradeAttackRange() => Buy(UpgradeTypes.AttackRange);

    private void UpdateRow(UpgradeProperties row, float total)
    {
        var values = row.levelValues;
        var ui = row.uiProperties;
        if (values.Count == 0 || row.level < 1 || row.level > values.Count)
        {
            Engine.Log.Error($"UpgradeManager: the {row.upgradeType} row has no value for level {row.level}; its controls are left as they are");
            return;
        }

        var current = values[row.level - 1];
        if (NextPrice(row) is { } price)
        {
            SetText(ui.fromText, Car.FormatNumber(current));
            SetText(ui.toText, Car.FormatNumber(values[row.level]));
            SetText(ui.priceText, "$" + Car.FormatNumber(price));
            if (ui.button is not null)
            {
                var affordable = price <= total;
                SetUsable(ui, affordable);
                SetBackground(row, affordable ? bgOn : bgOff);
            }

            return;
        }

        var shown = Car.FormatNumber(current);
        SetText(ui.fromText, shown);
        SetText(ui.toText, shown);
        SetText(ui.priceText, MaxText);
        if (ui.button is not null)
        {
            SetUsable(ui, false);
        }

        SetBackground(row, bgOff);
    }

    private static void SetUsable(UIProperties ui, bool usable)
    {
        if (ui.activeSetter.IsAlive())
        {
            ui.activeSetter!.SetState(usable);
        }
        else
        {
            ui.button!.Interactable = usable;
        }
    }

    // Charges the price, raises the level in the shop and the saved record, re-applies the car and refreshes.
    // A purchase the button would not allow is refused here too, so the total never goes below zero and no
    // level passes the table.
    private void Buy(UpgradeTypes type)
    {
        var row = Row(type);
        if (row is null)
        {
            Engine.Log.Error($"UpgradeManager: no {type} row in the shop; nothing bought");
            return;
        }

        if (NextPrice(row) is not { } price)
        {
            Engine.Log.Error($"UpgradeManager: {type} is at its maximum level {row.level}; nothing bought");
            return;
        }

        var money = MoneyManager.Instance;
        if (money is null)
        {
            Engine.Log.Error($"UpgradeManager: no MoneyManager in the scene; {type} not bought");
            return;
        }

        var total = money.GetTotalMoney();
        if (price > total)
        {
            Engine.Log.Error($"UpgradeManager: {type} level {row.level + 1} costs {Car.FormatNumber(price)} but the total is {Car.FormatNumber(total)}; nothing bought");
            return;
        }

        money.SetMoney(-price);
        row.level++;
        if (GameManager.Instance?.gameData is { } record)
        {
            if (record.GetUpgrade(type) is { } saved)
            {
                // Kept equal to the shop's level rather than counted on, so a level mended at start stays mended.
                saved.level = row.level;
            }
            else
            {
                Engine.Log.Error($"UpgradeManager: the saved game has no {type} row; a row is added for the bought level");
                record.upgradeDataProperties.Add(new UpgradeDataProperties { type = type, level = row.level });
            }

            record.SetData();
        }
        else
        {
            Engine.Log.Error($"UpgradeManager: no GameManager in the scene; the {type} level is not saved");
        }

        if (playerCar.IsAlive())
        {
            playerCar.SetProperties(true);
        }
        else
        {
            Engine.Log.Error("UpgradeManager: no player's car to apply the upgrade to");
        }

        Maintainer.Instance?.Vibrate(true);
        UpdateUI();
    }

    /// <summary>The price of the next level of <paramref name="row"/>, or null at the maximum (no next value, or no
    /// sound price for the step).</summary>
    public float? NextPrice(UpgradeProperties row)
    {
        if (row.level < 1 || row.level >= row.levelValues.Count)
        {
            return null;
        }

        if (row.level > row.upgradePrices.Count)
        {
            Engine.Log.Error($"UpgradeManager: the {row.upgradeType} row has no price for level {row.level + 1}; it counts as maxed");
            return null;
        }

        var price = row.upgradePrices[row.level - 1];
        if (!float.IsFinite(price) || price < 0f)
        {
            Engine.Log.Error($"UpgradeManager: the {row.upgradeType} price {price} for level {row.level + 1} is not a sound amount; it counts as maxed");
            return null;
        }

        return price;
    }

    private void SetBackground(UpgradeProperties row, Sprite? sprite)
    {
        if (row.uiProperties.bg is { } bg)
        {
            bg.Sprite = sprite;
        }
        else
        {
            Engine.Log.Error($"UpgradeManager: the {row.upgradeType} row has no background image");
        }
    }

    private static void SetText(Platform.UI.Text? label, string content)
    {
        if (label is not null && label.Content != content)
        {
            label.Content = content;
        }
    }
}
