namespace ScrapHook.Platform.Raylib.Tests;

/// <summary>
/// A test that needs an X display. It runs when DISPLAY is set or xvfb-run can make one, and always when CI=true
/// (a CI machine without a display is a failure to see, not a test to skip); otherwise it is skipped with the reason.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayAccess.CanRun && !DisplayAccess.IsCi)
        {
            Skip = "no X display: DISPLAY is unset and xvfb-run is not installed (set CI=true to make this a failure)";
        }
    }
}

internal static class DisplayAccess
{
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public static bool CanRun => HasDisplay || XvfbRun is not null;

    private static string? FindOnPath(string program)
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
