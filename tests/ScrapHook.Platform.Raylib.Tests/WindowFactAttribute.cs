namespace ScrapHook.Platform.Raylib.Tests;

/// <summary>
/// A test that needs an X display. It runs when Xvfb is installed (the test starts a display of its own) or DISPLAY
/// is set, and always when CI=true (a CI machine without a display is a failure to see, not a test to skip);
/// otherwise it is skipped with the reason.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayAccess.CanRun && !DisplayAccess.IsCi)
        {
            Skip = "no X display: Xvfb is not installed and DISPLAY is unset (set CI=true to make this a failure)";
        }
    }
}

internal static class DisplayAccess
{
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? InheritedDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } name ? name : null;

    public static string? Xvfb => FindOnPath("Xvfb");

    public static bool CanRun => Xvfb is not null || InheritedDisplay is not null;

    public static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}

/// <summary>
/// A window test that also records the program's sound: it needs what a <see cref="WindowFactAttribute"/> needs and a
/// sound server with its recorder (pulseaudio and parec, which the CI script installs); without them it is skipped.
/// </summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (!DisplayAccess.CanRun && !DisplayAccess.IsCi)
        {
            Skip = "no X display: Xvfb is not installed and DISPLAY is unset (set CI=true to make this a failure)";
        }
        else if (!SoundServer.Installed)
        {
            Skip = "no sound server can be started here: pulseaudio, pactl or parec is not installed";
        }
    }
}
