using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace ScrapHook.Platform.Storage;

/// <summary>
/// The player's persistent string-keyed store of ints, floats and strings, kept in one file.
/// Changes live in memory until <see cref="Save"/> or the end-of-frame flush writes the whole store atomically; the
/// end-of-frame flush leaves the file work to a writer thread of the store's own (see PreferenceStore.Writer.cs).
/// A key holds one value of one type; a getter asked for another type answers its default. Floats are always finite.
/// </summary>
public sealed partial class PreferenceStore : IDisposable
{
    private readonly Dictionary<string, PreferenceEntry> entries = new(StringComparer.Ordinal);
    private readonly Action<string> logError;

    // Room each serialising buffer starts with. The JSON writer asks for 4 KB of free room whenever it runs short (and
    // for three bytes per character of a long text), so a buffer sized for the bytes alone would still grow at its
    // first use: the session's first saves, at the end of fight frames. A store of a few keys and the game record fits
    // well within it; one loaded from a bigger file gets room for three times the file.
    private const int BufferRoom = 16 * 1024;

    // The bytes of the next save, serialised on the caller's thread; the buffer then trades places with the writer's
    // pending one, so saves in the middle of a fight reuse the same few buffers.
    private ArrayBufferWriter<byte> nextBytes = new(BufferRoom);
    private Utf8JsonWriter? jsonWriter;

    /// <param name="filePath">The store's file; its backup and temporary files sit next to it.</param>
    /// <param name="logError">Where error lines go (a damaged file, a failed write).</param>
    public PreferenceStore(string filePath, Action<string> logError)
    {
        FilePath = Path.GetFullPath(filePath);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        BackupTempPath = BackupPath + ".tmp";
        this.logError = logError;
        Load();
        ReserveRoom((3 * diskBytes.WrittenCount) + BufferRoom);
    }

    public string FilePath { get; }

    public string BackupPath { get; }

    public string TempPath { get; }

    private string BackupTempPath { get; }

    /// <summary>True when the store differs from what was last handed to the writer, or that write failed.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public bool HasKey(string key) => key is not null && entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var entry) ? entry.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var entry) ? entry.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var entry) ? entry.StringValue! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceEntry.OfInt(value));

    /// <summary>Stores a finite value; NaN and the infinities are refused with a log line, the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            logError($"PreferenceStore: refused the non-finite value {value.ToString(CultureInfo.InvariantCulture)} for \"{key}\".");
            return;
        }

        Set(key, PreferenceEntry.OfFloat(value));
    }

    public void SetString(string key, string value)
    {
        if (value is null)
        {
            logError($"PreferenceStore: null value for key \"{key}\" stored as an empty string.");
        }

        Set(key, PreferenceEntry.OfString(value ?? string.Empty));
    }

    public void DeleteKey(string key)
    {
        if (key is not null && entries.Remove(key))
        {
            HasUnsavedChanges = true;
        }
    }

    public void DeleteAll()
    {
        if (entries.Count > 0)
        {
            entries.Clear();
            HasUnsavedChanges = true;
        }
    }

    /// <summary>Writes the store now if it changed, and returns once every write handed on so far is on disk (or
    /// failed, with its line logged).</summary>
    public void Save()
    {
        FlushIfChanged();
        WaitForPendingWrite();
    }

    /// <summary>The end-of-frame hook: when something changed, hands the store's bytes to the writer thread and
    /// returns without waiting for the disk. A failed earlier write is logged here and tried again.</summary>
    public void FlushIfChanged()
    {
        TakeWriteOutcome();
        if (HasUnsavedChanges)
        {
            Serialize();
            HandOff();
            HasUnsavedChanges = false;
        }
    }

    /// <summary>Waits for the pending write, then stops the writer thread; a later save starts it again.</summary>
    public void Dispose()
    {
        Save();
        StopWriter();
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceEntry entry) =>
        entries.TryGetValue(key ?? string.Empty, out entry) && entry.Kind == kind;

    private void Set(string key, PreferenceEntry entry)
    {
        if (key is null)
        {
            logError("PreferenceStore: a value was set with a null key and ignored.");
            return;
        }

        if (entries.TryGetValue(key, out var current) && current.Equals(entry))
        {
            return;
        }

        entries[key] = entry;
        HasUnsavedChanges = true;
    }
}
