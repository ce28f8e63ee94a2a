using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Util;

/// <summary>The axis an extension works on.</summary>
public enum Axes
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>Small helpers over numbers, texts, colours and layers.</summary>
public static partial class Extensions
{
    public const string logTag = "Extensions";

    /// <summary>English number rules without user overrides.</summary>
    public static readonly CultureInfo culture = new("en-US", useUserOverride: false);

    /// <summary>The culture's number format with "." as both the decimal and the group separator.</summary>
    public static readonly NumberFormatInfo nfi = DottedFormat();

    /// <summary>The value cut toward zero to <paramref name="digitCount"/> decimals.</summary>
    public static float Format(this float value, int digitCount) => value - value % MathF.Pow(10f, -digitCount);

    public static bool IsEven(this int x) => (x & 1) == 0;

    public static bool Between(this int num, int lower, int upper, bool inclusive) =>
        inclusive ? lower <= num && num <= upper : lower < num && num < upper;

    /// <summary>Linear remap from [inMin, inMax] to [outMin, outMax], not clamped.</summary>
    public static float RemapFloat(this float value, float inMin, float inMax, float outMin, float outMax) =>
        (value - inMin) * (outMax - outMin) / (inMax - inMin) + outMin;

    /// <summary>Up to the next multiple of ten (47 gives 50, 50 stays 50), dividing toward zero.</summary>
    public static int RoundUp(this int value) => (value + 9) / 10 * 10;

    /// <summary>A decimal number text written with "." between thousands and no decimals ("1234567" gives
    /// "1.234.567"); "0" stays as it is. Text that is no number is answered unchanged with a log line.</summary>
    public static string FormatAsDotted(this string text)
    {
        if (string.Equals(text, "0", StringComparison.Ordinal))
            return text;
        if (!decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out decimal number))
        {
            UtilScript.Log(logTag, "FormatAsDotted: \"" + text + "\" is not a number; left as it is");
            return text;
        }
        return number.ToString("N0", nfi);
    }

    /// <summary>The integer with "," between thousands: 1234567 gives "1,234,567".</summary>
    public static string FormatAsComma(this int text) =>
        text == 0 ? "0" : string.Format(CultureInfo.InvariantCulture, "{0:n0}", text);

    /// <summary>True when the name of <paramref name="value"/> is the name of any of <paramref name="values"/>.</summary>
    public static bool OrCheck(this Enum value, params Enum[] values)
    {
        string name = value.ToString();
        foreach (var other in values)
        {
            if (string.Equals(name, other.ToString(), StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>True when the name of <paramref name="value"/> is the name of every one of <paramref name="values"/>
    /// (so true for none).</summary>
    public static bool AndCheck(this Enum value, params Enum[] values)
    {
        string name = value.ToString();
        foreach (var other in values)
        {
            if (!string.Equals(name, other.ToString(), StringComparison.Ordinal))
                return false;
        }
        return true;
    }

    /// <summary>Each element blended from <paramref name="src"/> toward <paramref name="to"/>, time clamped to 0..1.</summary>
    public static Matrix4x4 MatrixLerp(this Matrix4x4 src, Matrix4x4 to, float time) =>
        Matrix4x4.Lerp(src, to, Math.Clamp(time, 0f, 1f));

    public static string Bold(this string s) => "<b>" + s + "</b>";

    public static string Italic(this string s) => "<i>" + s + "</i>";

    public static string Size(this string s, int size) =>
        "<size=" + size.ToString(CultureInfo.InvariantCulture) + ">" + s + "</size>";

    public static string SetColor(this string s, string color) => "<color=" + color + ">" + s + "</color>";

    /// <summary>The colour written as six hexadecimal digits of red, green and blue (no alpha).</summary>
    public static string SetColor(this string s, Color color) => s.SetColor(UtilScript.ColorToHex(color));

    public static string ColorWhite(this string s) => s.SetColor("white");

    public static string ColorBlack(this string s) => s.SetColor("black");

    public static string ColorRed(this string s) => s.SetColor("red");

    public static string ColorGreen(this string s) => s.SetColor("green");

    public static string ColorBlue(this string s) => s.SetColor("blue");

    /// <summary>A space before every capital letter A to Z, the first one included ("HelloWorld" gives " Hello World").</summary>
    public static string AddSpacesToSentence(this string Input) => CapitalLetter().Replace(Input, " $0");

    public static bool IsNullOrEmpty(this string? s) => string.IsNullOrEmpty(s);

    public static Color WithAlpha(this Color color, float alpha) => color with { a = alpha };

    public static Color SetAlpha(this Color color, float alpha) => color with { a = alpha };

    /// <summary>True when the mask has the bit of the object's layer.</summary>
    public static bool IsInLayerMask(this SceneObject obj, int layerMask) => (layerMask & (1 << obj.Layer)) != 0;

    [GeneratedRegex("[A-Z]", RegexOptions.CultureInvariant)]
    private static partial Regex CapitalLetter();

    private static NumberFormatInfo DottedFormat()
    {
        var format = (NumberFormatInfo)culture.NumberFormat.Clone();
        format.NumberDecimalSeparator = ".";
        format.NumberGroupSeparator = ".";
        return format;
    }
}
