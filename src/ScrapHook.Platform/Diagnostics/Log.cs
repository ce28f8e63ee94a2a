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
/// are escaped (<see cref="LogText.Escape"/>).
/// </summary>
public sealed class Log
{
    public const int Capacity = 4096;

    /// <summary>How many error lines are kept apart from the rolling window, so a long run cannot push an early
    /// error out of sight of the checks that read <see cref="Errors"/>.</summary>
    public const int ErrorCapacity = 1024;

    private readonly List<LogLine> lines = [];
    private readonly List<LogLine> errors = [];

    public IReadOnlyList<LogLine> Lines => lines;

    /// <summary>The first <see cref="ErrorCapacity"/> error lines written since the log was made or cleared.</summary>
    public IReadOnlyList<LogLine> Errors => errors;

    /// <summary>Every error line written since the log was made or cleared, including any beyond <see cref="Errors"/>.</summary>
    public int ErrorCount { get; private set; }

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

    public void Clear()
    {
        lines.Clear();
        errors.Clear();
        ErrorCount = 0;
    }

    // Every line is escaped here, once, so no caller has to remember which of its parts came from outside.
    private void Write(LogLevel level, string? text)
    {
        var line = new LogLine(level, LogText.Escape(text));
        if (lines.Count == Capacity)
        {
            lines.RemoveAt(0);
        }

        lines.Add(line);
        if (level == LogLevel.Error)
        {
            ErrorCount++;
            if (errors.Count < ErrorCapacity)
            {
                errors.Add(line);
            }
        }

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
            Write(LogLevel.Error, "Log: sink failed and was removed: " + ex.Message);
        }
    }
}
