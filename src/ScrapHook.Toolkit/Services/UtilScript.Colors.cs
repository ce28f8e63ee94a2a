using System.Globalization;
using ScrapHook.Platform.Mathematics;

namespace ScrapHook.Toolkit.Services;

public static partial class UtilScript
{
    /// <summary>Red, green and blue as "RRGGBB" upper-case hex, each channel rounded to a byte; alpha is left out.</summary>
    public static string ColorToHex(Color color) =>
        ToByte(color.r).ToString("X2", CultureInfo.InvariantCulture)
        + ToByte(color.g).ToString("X2", CultureInfo.InvariantCulture)
        + ToByte(color.b).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// The opaque colour of the hex digit pairs at 0-1, 2-3 and 4-5 (no leading "#"). Text that does not start with
    /// six hex digits is logged and gives opaque white.
    /// </summary>
    public static Color HexToColor(string hex)
    {
        if (hex is null || hex.Length < 6
            || !byte.TryParse(hex.AsSpan(0, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte r)
            || !byte.TryParse(hex.AsSpan(2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte g)
            || !byte.TryParse(hex.AsSpan(4, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
        {
            LogError(logTag, "HexToColor: \"" + hex + "\" does not start with six hex digits; using white");
            return Color.White;
        }
        return new Color(r / 255f, g / 255f, b / 255f, 1f);
    }

    /// <summary>Black on light colours, white on dark ones, by the BT.709 relative luminance.</summary>
    public static Color ContrastColor(Color c)
    {
        float luminance = (0.2126f * c.r) + (0.7152f * c.g) + (0.0722f * c.b);
        return luminance > 0.5f ? Color.Black : Color.White;
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
