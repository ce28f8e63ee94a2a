using ScrapHook.Platform.Mathematics;

namespace ScrapHook.Platform.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text label in the shipped font. With <see cref="RichText"/> on, the markup tags b, i, size=N and
/// color=#RRGGBB[AA] (or a colour name) style parts of the text; the parsed runs are cached and parsed again only when
/// the text or the base style changes. Lines break at '\n' and, with <see cref="WordWrap"/>, at spaces to fit the
/// rectangle; with <see cref="BestFit"/> the text shrinks to fit it. An outline (<see cref="OutlineWidth"/> in canvas units) keeps labels readable over the 3D scene.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private float _fontSize = 32;
    private bool _richText = true;
    private bool _bold;
    private bool _italic;
    private bool _parsed;
    private bool _bestFit;
    private float _minFontSize = 10;
    private readonly RichText _markup = new();

    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (!string.Equals(value, _content, StringComparison.Ordinal))
            {
                _content = value;
                Changed();
            }
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            value = float.IsFinite(value) ? Math.Max(1, value) : 1;
            if (value != _fontSize)
            {
                _fontSize = value;
                Changed();
            }
        }
    }

    public bool RichText
    {
        get => _richText;
        set
        {
            if (value != _richText)
            {
                _richText = value;
                Changed();
            }
        }
    }

    public bool Bold
    {
        get => _bold;
        set
        {
            if (value != _bold)
            {
                _bold = value;
                Changed();
            }
        }
    }

    public bool Italic
    {
        get => _italic;
        set
        {
            if (value != _italic)
            {
                _italic = value;
                Changed();
            }
        }
    }

    /// <summary>
    /// Shrinks the text, never below <see cref="MinFontSize"/>, until it fits its rectangle (wrapped lines are
    /// broken again at each size), so a longer translation stays inside its button or card.
    /// </summary>
    public bool BestFit
    {
        get => _bestFit;
        set
        {
            if (value != _bestFit)
            {
                _bestFit = value;
                Changed();
            }
        }
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set
        {
            value = float.IsFinite(value) ? Math.Max(1, value) : 1;
            if (value != _minFontSize)
            {
                _minFontSize = value;
                Changed();
            }
        }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool WordWrap { get; set; }
    public float LineSpacing { get; set; } = 1f;
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Counts changes of the text or its base style; the backend lays the text out again when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>The text without markup.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return _markup.Plain;
        }
    }

    /// <summary>The styled runs over <see cref="PlainText"/>; run colours are multiplied by <see cref="Graphic.Color"/> when drawn.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return _markup.Runs;
        }
    }

    private void EnsureParsed()
    {
        if (_parsed)
        {
            return;
        }
        // Run colours are parsed against white so a colour tween on the label never forces a new parse.
        _markup.Parse(_content, _richText, _fontSize, Color.White, _bold, _italic);
        _parsed = true;
    }

    private void Changed()
    {
        _parsed = false;
        Version++;
    }
}
