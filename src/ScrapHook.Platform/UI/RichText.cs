using System.Globalization;
using ScrapHook.Platform.Mathematics;

namespace ScrapHook.Platform.UI;

/// <summary>One stretch of text with a single style.</summary>
public readonly record struct TextRun(int Start, int Length, bool Bold, bool Italic, float Size, Color Color);

/// <summary>
/// Parses the label markup tags b, i, size=N and color=#RRGGBB[AA] or a colour name into styled runs over the plain
/// text. Unknown or malformed tags stay in the text as written, and an unclosed tag styles the rest of the text, so
/// bad markup never loses characters.
/// </summary>
public sealed class RichText
{
    private readonly List<TextRun> _runs = new();
    private readonly List<Style> _stack = new();
    private readonly System.Text.StringBuilder _plain = new();

    public string Plain { get; private set; } = "";
    public IReadOnlyList<TextRun> Runs => _runs;

    public void Parse(string text, bool richText, float baseSize, Color baseColor, bool bold = false, bool italic = false)
    {
        _runs.Clear();
        _stack.Clear();
        _plain.Clear();
        var baseStyle = new Style(bold, italic, baseSize, baseColor, "");
        var style = baseStyle;
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (richText && text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryApplyTag(text.AsSpan(i + 1, close - i - 1), baseStyle, ref style))
                {
                    AddRun(runStart, _previous);
                    runStart = _plain.Length;
                    i = close + 1;
                    continue;
                }
            }
            _plain.Append(text[i]);
            i++;
        }
        AddRun(runStart, style);
        // Text without markup is its own plain text: no copy of it is made.
        Plain = _plain.Length == text.Length ? text : _plain.ToString();
    }

    private Style _previous;

    private void AddRun(int start, Style style)
    {
        var length = _plain.Length - start;
        if (length > 0)
        {
            _runs.Add(new TextRun(start, length, style.Bold, style.Italic, style.Size, style.Color));
        }
    }

    // Applies an opening or closing tag. The style in force before the tag is kept in `_previous` so the text before
    // the tag becomes its own run. Closing an outer tag also ends the tags opened inside it.
    private bool TryApplyTag(ReadOnlySpan<char> tag, Style baseStyle, ref Style style)
    {
        tag = tag.Trim();
        if (tag.Length == 0)
        {
            return false;
        }
        if (tag[0] == '/')
        {
            var name = tag[1..].Trim();
            for (var k = _stack.Count - 1; k >= 0; k--)
            {
                if (name.Equals(_stack[k].Tag, StringComparison.OrdinalIgnoreCase))
                {
                    _previous = style;
                    _stack.RemoveRange(k, _stack.Count - k);
                    style = _stack.Count == 0 ? baseStyle : _stack[^1];
                    return true;
                }
            }
            return false;
        }
        var eq = tag.IndexOf('=');
        var tagName = (eq < 0 ? tag : tag[..eq]).Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : tag[(eq + 1)..].Trim().Trim('"');
        Style next;
        if (tagName.Equals("b", StringComparison.OrdinalIgnoreCase) && eq < 0)
        {
            next = style with { Bold = true, Tag = "b" };
        }
        else if (tagName.Equals("i", StringComparison.OrdinalIgnoreCase) && eq < 0)
        {
            next = style with { Italic = true, Tag = "i" };
        }
        else if (tagName.Equals("size", StringComparison.OrdinalIgnoreCase)
            && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0)
        {
            next = style with { Size = size, Tag = "size" };
        }
        else if (tagName.Equals("color", StringComparison.OrdinalIgnoreCase) && TryParseColor(value, out var color))
        {
            next = style with { Color = color, Tag = "color" };
        }
        else
        {
            return false;
        }
        _previous = style;
        _stack.Add(next);
        style = next;
        return true;
    }

    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8)
                || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits))
            {
                return false;
            }
            if (hex.Length == 6)
            {
                bits = (bits << 8) | 0xFF;
            }
            color = new Color(((bits >> 24) & 0xFF) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f,
                (bits & 0xFF) / 255f);
            return true;
        }
        foreach (var (name, named) in NamedColors)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = named;
                return true;
            }
        }
        return false;
    }

    private static readonly (string Name, Color Color)[] NamedColors =
    [
        ("white", new Color(1, 1, 1, 1)), ("black", new Color(0, 0, 0, 1)), ("red", new Color(1, 0, 0, 1)),
        ("green", new Color(0, 0.5f, 0, 1)), ("blue", new Color(0, 0, 1, 1)), ("yellow", new Color(1, 1, 0, 1)),
        ("orange", new Color(1, 0.647f, 0, 1)), ("grey", new Color(0.5f, 0.5f, 0.5f, 1)),
        ("gray", new Color(0.5f, 0.5f, 0.5f, 1)), ("cyan", new Color(0, 1, 1, 1)), ("magenta", new Color(1, 0, 1, 1)),
        ("lime", new Color(0, 1, 0, 1)),
    ];

    private readonly record struct Style(bool Bold, bool Italic, float Size, Color Color, string Tag);
}
