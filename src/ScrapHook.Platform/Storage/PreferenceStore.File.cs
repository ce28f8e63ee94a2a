using System.Globalization;
using System.Text.Json;

namespace ScrapHook.Platform.Storage;

/// <summary>
/// The store's file: one JSON object with a section per value type. Writes go to a temporary file that is flushed to
/// disk and then renamed over the store, so a crash leaves either the old or the new file, never a mix; the previous
/// file is kept as a backup. A file that does not parse is moved aside and the backup is tried.
/// </summary>
public sealed partial class PreferenceStore
{
    private const int FormatVersion = 1;
    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    private enum LoadOutcome
    {
        Missing,
        Loaded,
        Damaged,
    }

    private void Load()
    {
        if (ReadFile(FilePath) != LoadOutcome.Damaged)
        {
            return;
        }

        if (ReadFile(BackupPath) == LoadOutcome.Loaded)
        {
            logError($"PreferenceStore: restored the preferences from the backup \"{BackupPath}\".");

            // The store file was moved aside: write it back at the next flush.
            HasUnsavedChanges = true;
            return;
        }

        logError("PreferenceStore: no usable backup; starting with empty preferences.");
    }

    private LoadOutcome ReadFile(string path)
    {
        entries.Clear();
        if (!File.Exists(path))
        {
            return LoadOutcome.Missing;
        }

        try
        {
            var bytes = File.ReadAllBytes(path);
            using var document = JsonDocument.Parse(bytes);
            ReadDocument(document.RootElement);
            return LoadOutcome.Loaded;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            entries.Clear();
            KeepAside(path, e.Message);
            return LoadOutcome.Damaged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            entries.Clear();
            logError($"PreferenceStore: cannot read \"{path}\": {e.Message}");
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
            entries[property.Name] = ReadValue(property.Name, property.Value, kind);
        }
    }

    private static PreferenceEntry ReadValue(string key, JsonElement value, PreferenceKind kind)
    {
        switch (kind)
        {
            case PreferenceKind.Int when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                return PreferenceEntry.OfInt(i);
            case PreferenceKind.Float when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f):
                return PreferenceEntry.OfFloat(f);
            case PreferenceKind.Float when value.ValueKind == JsonValueKind.String
                && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var g):
                return PreferenceEntry.OfFloat(g);
            case PreferenceKind.String when value.ValueKind == JsonValueKind.String:
                return PreferenceEntry.OfString(value.GetString()!);
            default:
                throw new InvalidDataException($"key \"{key}\" does not hold a {kind} value");
        }
    }

    private void KeepAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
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

    private void Write()
    {
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    WriteDocument(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(FilePath))
            {
                File.Copy(FilePath, BackupPath, overwrite: true);
            }

            File.Move(TempPath, FilePath, overwrite: true);
            HasUnsavedChanges = false;
            lastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The changes stay in memory and the next flush tries again; one line per run of failures.
            if (!lastSaveFailed)
            {
                logError($"PreferenceStore: cannot write \"{FilePath}\": {e.Message}");
            }

            lastSaveFailed = true;
        }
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
                case PreferenceKind.Float when float.IsFinite(entry.FloatValue):
                    writer.WriteNumber(key, entry.FloatValue);
                    break;
                case PreferenceKind.Float:
                    // JSON has no NaN or infinity; they travel as invariant text.
                    writer.WriteString(key, entry.FloatValue.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString(key, entry.StringValue);
                    break;
            }
        }

        writer.WriteEndObject();
    }
}
