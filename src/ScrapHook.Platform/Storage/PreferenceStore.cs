using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace ScrapHook.Platform.Storage;

/// <summary>
/// The player's persistent string-keyed store of ints, floats and strings, kept in one file.
/// Changes live in memory until <see cref="Save"/> or the end-of-frame flush writes the whole store atomically.
/// A key holds one value of one type; a getter asked for another type answers its default. Floats are always finite.
/// </summary>
public sealed partial class PreferenceStore
{
    private readonly Dictionary<string, PreferenceEntry> entries = new(StringComparer.Ordinal);
    private readonly Action<string> logError;
    private bool lastSaveFailed;

    // The store file's bytes as last read or written (they become the backup at the next write), and the next
    // save's bytes: two buffers that trade places after each write, so a save in the middle of a fight reuses them.
    private ArrayBufferWriter<byte> diskBytes = new();
    private ArrayBufferWriter<byte> nextBytes = new();
    private bool hasDiskBytes;
    private Utf8JsonWriter? jsonWriter;
    private bool folderMade;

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
    }

    public string FilePath { get; }

    public string BackupPath { get; }

    public string TempPath { get; }

    private string BackupTempPath { get; }

    /// <summary>True when the store differs from what was last written to disk.</summary>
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

    /// <summary>Writes the store now if it changed since the last write.</summary>
    public void Save()
    {
        if (HasUnsavedChanges)
        {
            Write();
        }
    }

    /// <summary>The end-of-frame and shutdown hook: writes only when something changed.</summary>
    public void FlushIfChanged() => Save();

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
