using System.Globalization;
using System.Text.Json.Serialization;
using ScrapHook.Game.Progression;
using ScrapHook.Platform;

namespace ScrapHook.Game.Flow;

/// <summary>
/// The player's saved game record. One instance lives on <see cref="GameManager"/>; it is stored as one compact
/// JSON text under <see cref="StoreKey"/> in the plain preference store.
/// </summary>
public sealed class GameData
{
    public const string StoreKey = "GameData";

    [JsonPropertyOrder(0)] public List<UpgradeDataProperties> upgradeDataProperties = new();
    [JsonPropertyOrder(1)] public List<UnlockDataProperties> machineDataProperties = new();
    [JsonPropertyOrder(2)] public List<UnlockDataProperties> platformDataProperties = new();
    [JsonPropertyOrder(3)] public List<string> completedTutorials = new();

    /// <summary>
    /// The record's stored form. Never throws: a number JSON cannot hold (a price that is not finite) is mended first,
    /// with a log line.
    /// </summary>
    public string ToJson()
    {
        MendNumbers(null);
        return GameDataJson.Write(this);
    }

    public void SetData() => RunningEngine().Prefs.SetString(StoreKey, ToJson());

    /// <summary>
    /// Loads the stored record into this one. The lists present before the call are the authored defaults: they
    /// are stored (every upgrade at level 1) when nothing is stored yet, or when the stored text is not a valid
    /// record, which is logged and replaced.
    /// </summary>
    public void GetData()
    {
        var engine = RunningEngine();
        if (!engine.Prefs.HasKey(StoreKey))
        {
            StoreAuthoredRows();
        }
        var stored = GameDataJson.TryRead(engine.Prefs.GetString(StoreKey, ""), out var error);
        if (stored is null)
        {
            // The authored lists stay in place; storing them again makes the next load valid.
            engine.Log.Error($"GameData: the stored record is not valid ({error}); starting over from the authored rows");
            StoreAuthoredRows();
            return;
        }
        var mended = stored.MendNumbers(this);
        upgradeDataProperties = stored.upgradeDataProperties;
        machineDataProperties = stored.machineDataProperties;
        platformDataProperties = stored.platformDataProperties;
        completedTutorials = stored.completedTutorials;
        if (mended)
        {
            SetData();
        }
    }

    /// <summary>The first row of the given upgrade, in list order; null when the record has none.</summary>
    public UpgradeDataProperties? GetUpgrade(UpgradeTypes type)
    {
        foreach (var row in upgradeDataProperties)
        {
            if (row.type == type) return row;
        }
        return null;
    }

    // A damaged number spoils only its own row: a level below 1 (or one that was not a whole number in range) goes
    // back to the first level, a price that is not finite to the authored row's price (by id), else 0; a row whose
    // kind or id was not a whole number in range cannot be told apart from any other and is dropped.
    private bool MendNumbers(GameData? authored)
    {
        var mended = false;
        for (var i = upgradeDataProperties.Count - 1; i >= 0; i--)
        {
            var row = upgradeDataProperties[i];
            if (row.type == StoredUpgradeTypeConverter.Unusable)
            {
                Engine.Current?.Log.Error("GameData: an upgrade row's kind is not a whole number in range; the row is dropped");
                upgradeDataProperties.RemoveAt(i);
                mended = true;
            }
            else if (row.level < 1)
            {
                var held = row.level == StoredIntConverter.Unusable ? "no whole number in range" : row.level.ToString(CultureInfo.InvariantCulture);
                Engine.Current?.Log.Error($"GameData: the {row.type} upgrade row holds level {held}; it goes back to level 1");
                row.level = 1;
                mended = true;
            }
        }
        mended |= MendUnlocks(machineDataProperties, authored?.machineDataProperties, "machine");
        mended |= MendUnlocks(platformDataProperties, authored?.platformDataProperties, "platform");
        return mended;
    }

    private static bool MendUnlocks(List<UnlockDataProperties> rows, List<UnlockDataProperties>? authored, string kind)
    {
        var mended = false;
        for (var i = rows.Count - 1; i >= 0; i--)
        {
            var row = rows[i];
            if (row.id == StoredIntConverter.Unusable)
            {
                Engine.Current?.Log.Error($"GameData: a {kind} row's id is not a whole number in range; the row is dropped");
                rows.RemoveAt(i);
                mended = true;
                continue;
            }
            if (float.IsFinite(row.price)) continue;
            var price = 0f;
            foreach (var original in authored ?? [])
            {
                if (original.id == row.id && float.IsFinite(original.price))
                {
                    price = original.price;
                    break;
                }
            }
            Engine.Current?.Log.Error(FormattableString.Invariant(
                $"GameData: the {kind} row {row.id} holds the price {row.price}, not a finite number; it goes back to {price}"));
            row.price = price;
            mended = true;
        }
        return mended;
    }

    private static Engine RunningEngine() =>
        Engine.Current ?? throw new InvalidOperationException("The game record is stored in a running engine's preferences");

    private void StoreAuthoredRows()
    {
        foreach (var row in upgradeDataProperties)
        {
            row.level = 1;
        }
        SetData();
    }
}
