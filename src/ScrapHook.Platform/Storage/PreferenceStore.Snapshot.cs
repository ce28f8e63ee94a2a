namespace ScrapHook.Platform.Storage;

public sealed partial class PreferenceStore
{
    /// <summary>The whole store as its file would hold it now: a replay carries the saved state it started from,
    /// and a store made over a file of these bytes reads the same values.</summary>
    public byte[] Snapshot()
    {
        // The next write serialises again, so the scratch buffer may be borrowed here.
        Serialize();
        return nextBytes.WrittenSpan.ToArray();
    }
}
