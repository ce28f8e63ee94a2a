using System.Text.Json;
using System.Text.Json.Serialization;

namespace ScrapHook.Game.Flow;

/// <summary>
/// The stored form of <see cref="GameData"/>: compact JSON, members by field name in declaration order,
/// enumerations as integers. Generated at build time so saving and loading use no reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(GameData))]
internal sealed partial class GameDataJson : JsonSerializerContext
{
    public static string Write(GameData data) => JsonSerializer.Serialize(data, Default.GameData);

    /// <summary>
    /// Parses a stored record. Answers null with the reason when the text is not a JSON object of the record's
    /// form; a member missing from the text keeps its empty list, an explicit null is refused.
    /// </summary>
    public static GameData? TryRead(string text, out string error)
    {
        GameData? data;
        try
        {
            data = JsonSerializer.Deserialize(text, Default.GameData);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
        if (data is null)
        {
            error = "the text is null";
            return null;
        }
        error = FindNull(data);
        return error.Length == 0 ? data : null;
    }

    private static string FindNull(GameData data)
    {
        if (data.upgradeDataProperties is null || data.machineDataProperties is null
            || data.platformDataProperties is null || data.completedTutorials is null)
        {
            return "a list is null";
        }
        foreach (var row in data.upgradeDataProperties)
        {
            if (row is null) return "an upgrade row is null";
        }
        foreach (var row in data.machineDataProperties)
        {
            if (row is null) return "a machine row is null";
        }
        foreach (var row in data.platformDataProperties)
        {
            if (row is null) return "a platform row is null";
        }
        foreach (var name in data.completedTutorials)
        {
            if (name is null) return "a tutorial name is null";
        }
        return "";
    }
}
