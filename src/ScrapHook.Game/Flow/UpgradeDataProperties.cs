using System.Text.Json;
using System.Text.Json.Serialization;
using ScrapHook.Game.Progression;

namespace ScrapHook.Game.Flow;

/// <summary>One saved upgrade row: which upgrade and the level bought, from 1.</summary>
public sealed class UpgradeDataProperties
{
    public UpgradeTypes type;
    [JsonConverter(typeof(StoredLevelConverter))] public int level;
}

/// <summary>
/// Reads a stored level that is a number but not a whole one in the int range as 0, so that loading mends that row
/// alone instead of refusing the whole record.
/// </summary>
internal sealed class StoredLevelConverter : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw new JsonException("a level is not a number");
        }
        return reader.TryGetInt32(out var level) ? level : 0;
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);
}
