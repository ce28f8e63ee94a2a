/*
 * Holds one stored value as a kind tag plus one field per kind, built through three factories that
 * leave the other kinds' fields at 0, 0f or null. Equality can therefore compare the fields
 * without choosing by tag, and the store uses it to tell whether a set changes anything.
 */
namespace ScrapHook.Platform.Storage;

internal enum PreferenceKind
{
    Int,
    Float,
    String,
}

/// <summary>One typed value of the preference store.</summary>
internal readonly struct PreferenceEntry : IEquatable<PreferenceEntry>
{
    private PreferenceEntry(PreferenceKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        IntValue = intValue;
        FloatValue = floatValue;
        StringValue = stringValue;
    }

    public PreferenceKind Kind { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    public string? StringValue { get; }

    public static PreferenceEntry OfInt(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceEntry OfFloat(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceEntry OfString(string value) => new(PreferenceKind.String, 0, 0f, value);

    // Floats compare by bits so that -0 replaces 0.
    public bool Equals(PreferenceEntry other) =>
        Kind == other.Kind
        && IntValue == other.IntValue
        && BitConverter.SingleToInt32Bits(FloatValue) == BitConverter.SingleToInt32Bits(other.FloatValue)
        && string.Equals(StringValue, other.StringValue, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PreferenceEntry other && Equals(other);

    /// <summary>
    /// Hashes the float's bits, as Equals compares them, so equal entries share a hash code.
    /// </summary>
    public override int GetHashCode() =>
        HashCode.Combine(Kind, IntValue, BitConverter.SingleToInt32Bits(FloatValue), StringValue);
}
