namespace ScrapHook.Game.Flow;

/// <summary>One saved unlock row. Stored and loaded with the record; no game rule reads it yet.</summary>
public sealed class UnlockDataProperties
{
    public int id;
    public bool isUnlocked;
    public bool isSetted;
    public float price;
}
