using System.Text.Json.Serialization;

namespace ScrapHook.Game.Flow;

/// <summary>One saved unlock row. Stored and loaded with the record; no game rule reads it yet.</summary>
public sealed class UnlockDataProperties
{
    [JsonConverter(typeof(StoredIntConverter))] public int id;
    public bool isUnlocked;
    public bool isSetted;
    public float price;
}
