using System.Globalization;
using ScrapHook.Platform.Tweening;
using ScrapHook.Platform.UI;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Counts a number up or down inside a text label: each operation tweens from its initial to its final value
/// (the label's present text is never parsed) and writes the converted value into the label on every update, from
/// the first update on. Integer counts advance in whole steps and rewrite the label only when the number changed.
/// The label is the tween's target, so killing the label's tweens stops the count. Every operation answers the tween
/// for further settings (ease, delay, callbacks).
/// </summary>
public static class TextTweenEx
{
    private static Func<int, string>? intText;
    private static Func<float, string>? floatText;
    private static Func<long, string>? longText;
    private static Func<double, string>? doubleText;

    private static Func<int, string> IntText => intText ??= static v => v.ToString(CultureInfo.InvariantCulture);
    private static Func<float, string> FloatText => floatText ??= static v => v.ToString(CultureInfo.InvariantCulture);
    private static Func<long, string> LongText => longText ??= static v => v.ToString(CultureInfo.InvariantCulture);
    private static Func<double, string> DoubleText => doubleText ??= static v => v.ToString(CultureInfo.InvariantCulture);

    public static Tween DOTextInt(Text label, int initialValue, int finalValue, float duration, Func<int, string> converter) =>
        CountInt(label, initialValue, finalValue, duration, converter);

    public static Tween DOTextInt(Text label, int initialValue, int finalValue, float duration) =>
        CountInt(label, initialValue, finalValue, duration, IntText);

    /// <summary>As <see cref="DOTextInt(Text, int, int, float, Func{int, string})"/>, for a label that shows rich-text
    /// markup (the converter writes the tags).</summary>
    public static Tween DORichTextInt(Text label, int initialValue, int finalValue, float duration, Func<int, string> converter)
    {
        label.RichText = true;
        return CountInt(label, initialValue, finalValue, duration, converter);
    }

    public static Tween DOTextFloat(Text label, float initialValue, float finalValue, float duration, Func<float, string> converter)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(converter);
        return label.Engine.Tweens.To(label, () => initialValue, v => label.Content = converter(v), finalValue, duration);
    }

    public static Tween DOTextFloat(Text label, float initialValue, float finalValue, float duration) =>
        DOTextFloat(label, initialValue, finalValue, duration, FloatText);

    public static Tween DOTextLong(Text label, long initialValue, long finalValue, float duration, Func<long, string> converter)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(converter);
        // The engine's tweens carry floats; a 64-bit count is placed from the eased fraction so large totals stay exact
        // at both ends.
        var span = (double)finalValue - initialValue;
        var shown = (long?)null;
        return Fraction(label, t =>
        {
            var value = t >= 1f ? finalValue : initialValue + (long)Math.Round(span * t);
            if (shown != value)
            {
                shown = value;
                label.Content = converter(value);
            }
        }, duration);
    }

    public static Tween DOTextLong(Text label, long initialValue, long finalValue, float duration) =>
        DOTextLong(label, initialValue, finalValue, duration, LongText);

    public static Tween DOTextDouble(Text label, double initialValue, double finalValue, float duration, Func<double, string> converter)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(converter);
        var span = finalValue - initialValue;
        return Fraction(label, t => label.Content = converter(t >= 1f ? finalValue : initialValue + span * t), duration);
    }

    public static Tween DOTextDouble(Text label, double initialValue, double finalValue, float duration) =>
        DOTextDouble(label, initialValue, finalValue, duration, DoubleText);

    private static Tween CountInt(Text label, int initialValue, int finalValue, float duration, Func<int, string> converter)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(converter);
        var shown = (int?)null;
        return label.Engine.Tweens.To(label, () => initialValue, v =>
        {
            if (shown != v)
            {
                shown = v;
                label.Content = converter(v);
            }
        }, finalValue, duration);
    }

    // A 0..1 fraction tween (eased like any other) targeted at the label.
    private static Tween Fraction(Text label, Action<float> write, float duration) =>
        label.Engine.Tweens.To(label, static () => 0f, write, 1f, duration);
}
