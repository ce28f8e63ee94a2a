/*
 * Holds a colour as four floats, with named constants, blending and hex parsing. Construction
 * clamps nothing, so keeping channels in 0..1 is up to the caller. FromHex relies on TryFromHex,
 * which reads the text as one uint with red in the top byte, then splits it into channels.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace ScrapHook.Platform.Mathematics;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f);

    public static Color Green => new(0f, 1f, 0f);

    public static Color Blue => new(0f, 0f, 1f);

    public static Color Yellow => new(1f, 0.92f, 0.016f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    // Inlined: particles blend their colour with it every frame.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color Lerp(Color from, Color to, float t)
    {
        // Keeps the blend between the two ends: a t of 1.5 gives the same colour as 1.
        t = MathX.Clamp01(t);
        return new Color(
            from.r + ((to.r - from.r) * t),
            from.g + ((to.g - from.g) * t),
            from.b + ((to.b - from.b) * t),
            from.a + ((to.a - from.a) * t));
    }

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or the same without '#'; anything else answers false.</summary>
    public static bool TryFromHex(string? hex, out Color color)
    {
        // Set before the checks, so each early return hands back white.
        color = White;
        if (string.IsNullOrEmpty(hex))
        {
            return false;
        }

        var digits = hex[0] == '#' ? hex.AsSpan(1) : hex.AsSpan();
        if ((digits.Length != 6 && digits.Length != 8)
            || !uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (digits.Length == 6)
        {
            // Moves RGB up one byte and adds opaque alpha, so both lengths share the unpacking
            // below: FF8000 becomes FF8000FF, giving 1, about 0.502, 0 and 1.
            value = (value << 8) | 0xFF;
        }

        color = new Color(
            ((value >> 24) & 0xFF) / 255f,
            ((value >> 16) & 0xFF) / 255f,
            ((value >> 8) & 0xFF) / 255f,
            (value & 0xFF) / 255f);
        return true;
    }

    /// <summary>Parses a hex colour; malformed text answers white.</summary>
    public static Color FromHex(string? hex) => TryFromHex(hex, out var color) ? color : White;
}
