using System.Globalization;
using System.Text;

namespace ScrapHook.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The engine's log: every line is kept (the newest <see cref="Capacity"/> of them) for tests and overlays,
/// and passed to an optional sink such as the console. A line is always one line: control characters in its text
/// are escaped.
/// </summary>
public sealed class Log
{
    public const int Capacity = 4096;

    private readonly List<LogLine> lines = [];

    public IReadOnlyList<LogLine> Lines => lines;

    /// <summary>Where lines go as they are written; a failing sink is dropped rather than taking the game down.</summary>
    public Action<LogLine>? Sink { get; set; }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public bool Contains(string text)
    {
        foreach (var line in lines)
        {
            if (line.Text.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public int Count(LogLevel level)
    {
        var count = 0;
        foreach (var line in lines)
        {
            if (line.Level == level)
            {
                count++;
            }
        }

        return count;
    }

    public void Clear() => lines.Clear();

    /// <summary>
    /// The text with its control characters (and the Unicode line and paragraph separators) written as escapes such
    /// as \n and \u001B, so that text from outside (an address, a file name, a stored value) can neither start a
    /// line of its own nor steer a terminal. Text without them is returned as it is.
    /// </summary>
    public static string Escape(string text)
    {
        var first = 0;
        while (first < text.Length && !NeedsEscape(text[first]))
        {
            first++;
        }

        if (first == text.Length)
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 16);
        builder.Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\n':
                    builder.Append("\\n");
                    break;
                case '\r':
                    builder.Append("\\r");
                    break;
                case '\t':
                    builder.Append("\\t");
                    break;
                default:
                    if (NeedsEscape(c))
                    {
                        builder.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        builder.Append(c);
                    }

                    break;
            }
        }

        return builder.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c == '\u2028' || c == '\u2029';

    // Every line is escaped here, once, so no caller has to remember which of its parts came from outside.
    private void Write(LogLevel level, string? text)
    {
        var line = new LogLine(level, Escape(text ?? string.Empty));
        if (lines.Count == Capacity)
        {
            lines.RemoveAt(0);
        }

        lines.Add(line);
        var sink = Sink;
        if (sink is null)
        {
            return;
        }

        try
        {
            sink(line);
        }
        catch (Exception ex)
        {
            Sink = null;
            lines.Add(new LogLine(LogLevel.Error, "Log: sink failed and was removed: " + Escape(ex.Message)));
        }
    }
}
