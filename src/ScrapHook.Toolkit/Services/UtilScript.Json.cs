/*
 * Turns one field of a JsonElement into a string, int, bool, float or long without throwing for a
 * missing or mistyped field. Each getter first goes through TryGetField, then converts by the
 * field's JSON kind, and answers "", 0 or false when nothing fits. Float and long share GetNumber,
 * while GetInt reads text through GetString.
 */
using System.Globalization;
using System.Text.Json;

namespace ScrapHook.Toolkit.Services;

// Typed getters over a JSON object. A field that is absent or JSON null counts as missing, and so does any field
// of something that is not a JSON object.
public static partial class UtilScript
{
    public static string GetString(string key, JsonElement data, bool catcher)
    {
        if (!TryGetField(key, data, out JsonElement field))
            return "";
        // Other kinds give their JSON source text, so 12 becomes "12" and an array keeps its
        // brackets.
        return field.ValueKind == JsonValueKind.String ? field.GetString() ?? "" : field.GetRawText();
    }

    public static int GetInt(string key, JsonElement data, bool catcher)
    {
        if (!TryGetField(key, data, out JsonElement field))
            return 0;
        if (field.ValueKind == JsonValueKind.Number && field.TryGetInt32(out int value))
            return value;
        // With catcher set, only a JSON integer in int range counts; without it the text "12" also
        // gives 12, while 3.5 gives 0 either way.
        if (catcher)
            return 0;
        return int.TryParse(GetString(key, data, true), NumberStyles.Integer, CultureInfo.InvariantCulture,
            out int parsed) ? parsed : 0;
    }

    public static bool GetIntAsBool(string key, JsonElement data) =>
        TryGetField(key, data, out _) && GetInt(key, data, false) != 0;

    public static bool GetBool(string key, JsonElement data)
    {
        if (!TryGetField(key, data, out JsonElement field))
            return false;
        // Numbers give false, even 1, and the text must match exactly: "True" is false.
        return field.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.String => string.Equals(field.GetString(), "true", StringComparison.Ordinal),
            _ => false,
        };
    }

    public static float GetFloat(string key, JsonElement data) => (float)GetNumber(key, data);

    /// <summary>
    /// Cuts toward zero: 2.9 gives 2 and -2.9 gives -2.
    /// </summary>
    public static long GetLong(string key, JsonElement data) => (long)Math.Truncate(GetNumber(key, data));

    // The field's number value: a JSON number, or a JSON text holding one; 0 otherwise.
    private static double GetNumber(string key, JsonElement data)
    {
        if (!TryGetField(key, data, out JsonElement field))
            return 0;
        if (field.ValueKind == JsonValueKind.Number && field.TryGetDouble(out double number))
            return number;
        if (field.ValueKind == JsonValueKind.String && double.TryParse(field.GetString(), NumberStyles.Float,
                CultureInfo.InvariantCulture, out double parsed))
            return parsed;
        return 0;
    }

    private static bool TryGetField(string key, JsonElement data, out JsonElement field)
    {
        field = default;
        // The object check must come first, because TryGetProperty throws on any other kind.
        return data.ValueKind == JsonValueKind.Object && key is not null && data.TryGetProperty(key, out field)
            && field.ValueKind != JsonValueKind.Null;
    }
}
