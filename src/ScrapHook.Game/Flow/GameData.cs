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

    /// <summary>The record's stored form.</summary>
    public string ToJson() => GameDataJson.Write(this);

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
        upgradeDataProperties = stored.upgradeDataProperties;
        machineDataProperties = stored.machineDataProperties;
        platformDataProperties = stored.platformDataProperties;
        completedTutorials = stored.completedTutorials;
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
