using System.Text.Json;
using System.Text.Json.Serialization;
using ScrapHook.Game.Progression;

namespace ScrapHook.Game.Flow;

/// <summary>One saved upgrade row: which upgrade and the level bought, from 1.</summary>
public sealed class UpgradeDataProperties
{
    [JsonConverter(typeof(StoredUpgradeTypeConverter))] public UpgradeTypes type;
    [JsonConverter(typeof(StoredIntConverter))] public int level;
}

/// <summary>
/// Reads a stored whole number that is a number but not a whole one in the int range as <see cref="int.MinValue"/>,
/// so that loading mends or drops that row alone instead of refusing the whole record.
/// </summary>
internal sealed class StoredIntConverter : JsonConverter<int>
{
    public const int Unusable = int.MinValue;

    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw new JsonException("a whole number field does not hold a number");
        }
        return reader.TryGetInt32(out var value) ? value : Unusable;
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);
}

/// <summary>An upgrade kind stored as its integer; one beyond the int range reads as an unusable kind.</summary>
internal sealed class StoredUpgradeTypeConverter : JsonConverter<UpgradeTypes>
{
    public const UpgradeTypes Unusable = (UpgradeTypes)StoredIntConverter.Unusable;

    public override UpgradeTypes Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw new JsonException("an upgrade kind is not a number");
        }
        return reader.TryGetInt32(out var value) ? (UpgradeTypes)value : Unusable;
    }

    public override void Write(Utf8JsonWriter writer, UpgradeTypes value, JsonSerializerOptions options) =>
        writer.WriteNumberValue((int)value);
}
