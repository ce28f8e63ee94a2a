using System.Numerics;
using ScrapHook.Platform.UI;
using EngineColor = ScrapHook.Platform.Mathematics.Color;

namespace ScrapHook.Platform.Raylib.UI;

/// <summary>One placed character: top-left corner in the label's own space (canvas units, y up), size and style.</summary>
internal readonly record struct PlacedGlyph(int Codepoint, Vector2 TopLeft, float Size, int Face, EngineColor Color);

/// <summary>
/// A label's characters placed inside its rectangle: lines broken at '\n' (and at spaces with word wrap), each line
/// aligned, the block aligned vertically. Made again only when the text, its style or the rectangle size change.
/// </summary>
internal sealed class TextLayout
{
    private const float LineHeight = 1.17f;

    private readonly List<PlacedGlyph> _glyphs = new();
    private readonly List<int> _lineStarts = new();
    private readonly List<float> _lineWidths = new();
    private readonly List<float> _lineHeights = new();

    public int Version { get; private set; } = -1;
    public Vector2 RectSize { get; private set; }
    public int LastUsedFrame { get; set; }

    public List<PlacedGlyph> Glyphs => _glyphs;

    /// <summary>Forgets the label it was laid out for, so the next check builds it afresh.</summary>
    public void Reset()
    {
        Version = -1;
        RectSize = default;
        _glyphs.Clear();
    }

    public bool IsCurrent(Text text, Vector2 rectSize) => Version == text.Version && RectSize == rectSize;

    /// <summary>True when the last layout did not fit its rectangle even at the smallest size best fit allows.</summary>
    public bool Overflows { get; private set; }

    public void Build(Text text, UIRect rect, FontLibrary fonts)
    {
        Version = text.Version;
        RectSize = new Vector2(rect.Width, rect.Height);
        var scale = 1f;
        var minScale = MathF.Min(1f, text.MinFontSize / text.FontSize);
        // Straight lines shrink in proportion, so one more pass fits them; wrapped lines break again at each size.
        for (var attempt = 0; ; attempt++)
        {
            var (width, height) = Place(text, rect, fonts, scale);
            var fit = MathF.Min(rect.Width / MathF.Max(width, 1e-3f), rect.Height / MathF.Max(height, 1e-3f));
            Overflows = fit < 0.999f;
            if (!text.BestFit || !Overflows || scale <= minScale || attempt == 8)
            {
                break;
            }
            scale = MathF.Max(minScale, scale * MathF.Min(fit, 0.95f));
        }
        Align(text.Alignment, rect);
    }

    // Places the characters on lines at `scale` times their sizes; answers the widest line and the total height.
    private (float Width, float Height) Place(Text text, UIRect rect, FontLibrary fonts, float scale)
    {
        _glyphs.Clear();
        _lineStarts.Clear();
        _lineWidths.Clear();
        _lineHeights.Clear();

        var plain = text.PlainText;
        var runs = text.Runs;
        var x = 0f;
        var lineHeight = 0f;
        var lastSpace = -1;
        _lineStarts.Add(0);
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var face = (run.Bold ? 1 : 0) + (run.Italic ? 2 : 0);
            var font = fonts.Get(run.Bold, run.Italic);
            var size = run.Size * scale;
            for (var k = run.Start; k < run.Start + run.Length; k++)
            {
                var c = plain[k];
                if (char.IsHighSurrogate(c) || char.IsLowSurrogate(c))
                {
                    continue;
                }
                lineHeight = MathF.Max(lineHeight, size * LineHeight * text.LineSpacing);
                if (c == '\n')
                {
                    EndLine(x, lineHeight);
                    x = 0;
                    lineHeight = 0;
                    lastSpace = -1;
                    continue;
                }
                var advance = fonts.Advance(font, c, size);
                if (text.WordWrap && x + advance > rect.Width && lastSpace > _lineStarts[^1])
                {
                    // Move the word after the last space onto a new line.
                    var shift = _glyphs[lastSpace].TopLeft.X + fonts.Advance(fonts.Get(false, false), ' ', _glyphs[lastSpace].Size);
                    EndLine(_glyphs[lastSpace].TopLeft.X, lineHeight, lastSpace + 1);
                    for (var g = lastSpace + 1; g < _glyphs.Count; g++)
                    {
                        _glyphs[g] = _glyphs[g] with { TopLeft = _glyphs[g].TopLeft - new Vector2(shift, 0) };
                    }
                    x -= shift;
                    lastSpace = -1;
                }
                if (c == ' ')
                {
                    lastSpace = _glyphs.Count;
                }
                _glyphs.Add(new PlacedGlyph(c, new Vector2(x, 0), size, face, run.Color));
                x += advance;
            }
        }
        EndLine(x, lineHeight == 0 ? text.FontSize * scale * LineHeight : lineHeight);

        var widest = 0f;
        var total = 0f;
        for (var line = 0; line < _lineWidths.Count; line++)
        {
            widest = MathF.Max(widest, _lineWidths[line]);
            total += _lineHeights[line];
        }
        return (widest, total);
    }

    private void EndLine(float width, float height, int nextStart = -1)
    {
        _lineWidths.Add(width);
        _lineHeights.Add(height);
        _lineStarts.Add(nextStart < 0 ? _glyphs.Count : nextStart);
    }

    private void Align(TextAnchor alignment, UIRect rect)
    {
        var total = 0f;
        foreach (var h in _lineHeights)
        {
            total += h;
        }
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height * 0.5f + total * 0.5f,
            _ => rect.Y + total,
        };
        for (var line = 0; line < _lineWidths.Count; line++)
        {
            var left = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - _lineWidths[line]) * 0.5f,
                _ => rect.XMax - _lineWidths[line],
            };
            // Glyphs sit on the line's baseline band: centre smaller runs on the tallest run of the line.
            for (var g = _lineStarts[line]; g < _lineStarts[line + 1]; g++)
            {
                var glyph = _glyphs[g];
                var drop = (_lineHeights[line] - glyph.Size * LineHeight) * 0.75f;
                _glyphs[g] = glyph with { TopLeft = new Vector2(left + glyph.TopLeft.X, top - drop) };
            }
            top -= _lineHeights[line];
        }
    }
}
