/*
 * Turns the preference file into the entries dictionary and back. At construction, Load reads the
 * store file, then the backup if needed, and each read goes down from ReadDocument through
 * ReadSection to ReadValue, filling entries on the way. For a save, Serialize writes entries into
 * nextBytes on the caller's thread, and HandOff passes that buffer to the writer thread, which
 * calls WriteAtomically. Loading must finish before that thread starts, because KeepAsOnDisk fills
 * a buffer the thread uses without a lock.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace ScrapHook.Platform.Storage;

/// <summary>
/// The store's file: one JSON object with a section per value type. Writes go to a temporary file that is flushed to
/// disk and then renamed over the store, so a crash leaves either the old or the new file, never a mix; the previous
/// save is kept as a backup, written the same way. A store file that is missing or does not parse is replaced by the
/// backup; a damaged file is moved aside first.
/// </summary>
public sealed partial class PreferenceStore
{
    private const int FormatVersion = 1;
    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    /// <summary>
    /// Missing is silent when there is no backup either, as on a first run; Damaged covers both a
    /// file that cannot be read and one whose content is refused.
    /// </summary>
    private enum LoadOutcome
    {
        Missing,
        Loaded,
        Damaged,
    }

    private void Load()
    {
        var outcome = ReadFile(FilePath);
        if (outcome == LoadOutcome.Loaded)
        {
            return;
        }

        // ReadFile clears entries first, so nothing from the store file mixes with the backup. On
        // success the backup's bytes are kept as the on-disk bytes, so the next write puts them
        // back as the backup.
        if (ReadFile(BackupPath) == LoadOutcome.Loaded)
        {
            var why = outcome == LoadOutcome.Missing ? "the store file is missing" : "the store file is unusable";
            logError($"PreferenceStore: {why}; restored the preferences from the backup \"{BackupPath}\".");

            // Write the store file back at the next flush.
            HasUnsavedChanges = true;
            return;
        }

        if (outcome == LoadOutcome.Damaged)
        {
            logError("PreferenceStore: no usable backup; starting with empty preferences.");
        }
    }

    private LoadOutcome ReadFile(string path)
    {
        entries.Clear();
        if (!File.Exists(path))
        {
            return LoadOutcome.Missing;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logError($"PreferenceStore: cannot read \"{path}\": {e.Message}");
            return LoadOutcome.Damaged;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            ReadDocument(document.RootElement);
            // Reached only once the whole document was accepted, so refused bytes never become the
            // next backup.
            KeepAsOnDisk(bytes);
            return LoadOutcome.Loaded;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException)
        {
            // InvalidOperationException: a string that is not valid UTF-8, or a lone surrogate escape.
            entries.Clear();
            KeepAside(path, e.Message);
            return LoadOutcome.Damaged;
        }
    }

    private void ReadDocument(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the file is not a JSON object");
        }

        foreach (var property in root.EnumerateObject())
        {
            // Other names, "version" among them, are passed over, and an absent section just adds
            // no entries.
            switch (property.Name)
            {
                case IntsSection:
                    ReadSection(property.Value, PreferenceKind.Int);
                    break;
                case FloatsSection:
                    ReadSection(property.Value, PreferenceKind.Float);
                    break;
                case StringsSection:
                    ReadSection(property.Value, PreferenceKind.String);
                    break;
            }
        }
    }

    private void ReadSection(JsonElement section, PreferenceKind kind)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"section of kind {kind} is not an object");
        }

        foreach (var property in section.EnumerateObject())
        {
            // A key met again replaces the earlier entry, even across sections: with "a" under
            // ints and later under strings, the string stays.
            if (ReadValue(property.Name, property.Value, kind) is { } entry)
            {
                entries[property.Name] = entry;
            }
        }
    }

    // Null for a float that is not finite: that one entry is left out (its getter answers the default), the rest of
    // the file stands.
    private PreferenceEntry? ReadValue(string key, JsonElement value, PreferenceKind kind)
    {
        // A value that fails its guard falls to the default case, whose exception makes ReadFile
        // refuse the whole file: 3000000000 under ints is too big for an int, so TryGetInt32
        // answers false and the file counts as damaged.
        switch (kind)
        {
            case PreferenceKind.Int when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                return PreferenceEntry.OfInt(i);
            // A number too large for a float, such as 1e39, parses as infinity and is dropped by
            // FiniteOrNull.
            case PreferenceKind.Float when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f):
                return FiniteOrNull(key, f, value.GetRawText());
            case PreferenceKind.Float when value.ValueKind == JsonValueKind.String
                && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var g):
                return FiniteOrNull(key, g, value.GetString()!);
            case PreferenceKind.String when value.ValueKind == JsonValueKind.String:
                return PreferenceEntry.OfString(value.GetString()!);
            default:
                throw new InvalidDataException($"key \"{key}\" does not hold a {kind} value");
        }
    }

    /// <summary>
    /// Keeps non-finite floats out of entries, since Utf8JsonWriter.WriteNumber throws on them and
    /// Serialize would fail.
    /// </summary>
    private PreferenceEntry? FiniteOrNull(string key, float value, string stored)
    {
        if (float.IsFinite(value))
        {
            return PreferenceEntry.OfFloat(value);
        }

        logError($"PreferenceStore: \"{key}\" holds {stored}, not a finite number; it reads as its default.");
        return null;
    }

    private void KeepAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        // A second damaged copy within the same second finds the name taken and gets "-1", then
        // "-2" and so on.
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        try
        {
            File.Move(path, aside);
            logError($"PreferenceStore: \"{path}\" is damaged ({reason}); kept aside as \"{aside}\".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logError($"PreferenceStore: \"{path}\" is damaged ({reason}) and could not be moved aside: {e.Message}");
        }
    }

    // A temporary file, flushed to disk, then renamed over the target: a crash leaves the old file or the new one.
    private static void WriteAtomically(string path, string temporary, ReadOnlySpan<byte> bytes)
    {
        // Create empties a temporary file left by an interrupted write. The handle must be closed
        // before the rename, as FileShare.None would block it on Windows.
        using (var handle = File.OpenHandle(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, bytes, 0);
            // Without this flush the rename could reach the disk before the data, and a crash
            // would leave a cut-short file under the real name.
            RandomAccess.FlushToDisk(handle);
        }

        File.Move(temporary, path, overwrite: true);
    }

    private void Serialize()
    {
        nextBytes.ResetWrittenCount();
        if (jsonWriter is null)
        {
            jsonWriter = new Utf8JsonWriter(nextBytes, new JsonWriterOptions { Indented = true });
        }
        else
        {
            // HandOff swaps nextBytes with another buffer, so the reused writer must be pointed at
            // the current one.
            jsonWriter.Reset(nextBytes);
        }

        WriteDocument(jsonWriter);
        // The JSON writer holds its last bytes back until flushed; without this, WrittenSpan would
        // miss them.
        jsonWriter.Flush();
    }

    private void WriteDocument(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        WriteSection(writer, IntsSection, PreferenceKind.Int);
        WriteSection(writer, FloatsSection, PreferenceKind.Float);
        WriteSection(writer, StringsSection, PreferenceKind.String);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Goes through all entries once per kind; a kind with no entries still gets an empty object.
    /// </summary>
    private void WriteSection(Utf8JsonWriter writer, string name, PreferenceKind kind)
    {
        writer.WriteStartObject(name);
        foreach (var (key, entry) in entries)
        {
            if (entry.Kind != kind)
            {
                continue;
            }

            switch (kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber(key, entry.IntValue);
                    break;
                case PreferenceKind.Float:
                    writer.WriteNumber(key, entry.FloatValue);
                    break;
                default:
                    writer.WriteString(key, entry.StringValue);
                    break;
            }
        }

        writer.WriteEndObject();
    }
}
