using System.Globalization;

namespace ScrapHook.Desktop;

/// <summary>
/// The few switches the executable takes, for tests and measurements; a plain start needs none.
/// --seconds N closes after N seconds, --screenshot PATH saves the last frame, --scripted-drag plays a press and
/// a drag by itself, --no-vsync runs unthrottled, --frame-times prints frame-time figures on exit, --capture writes
/// a picture of the window every second as Test/testN.png under the working folder.
/// </summary>
internal sealed record LaunchOptions(float RunSeconds, string? ScreenshotPath, bool ScriptedDrag, bool VSync, bool ReportFrameTimes,
    bool Capture = false)
{
    public static LaunchOptions Parse(string[] args, Action<string> warn)
    {
        float seconds = 0;
        string? screenshot = null;
        bool scripted = false, vsync = true, frameTimes = false, capture = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds" when i + 1 < args.Length
                    && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0:
                    seconds = s;
                    i++;
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                case "--scripted-drag":
                    scripted = true;
                    break;
                case "--no-vsync":
                    vsync = false;
                    break;
                case "--frame-times":
                    frameTimes = true;
                    break;
                case "--capture":
                    capture = true;
                    break;
                default:
                    warn($"ScrapHook: ignoring unknown or incomplete option \"{args[i]}\"");
                    break;
            }
        }
        return new LaunchOptions(seconds, screenshot, scripted, vsync, frameTimes, capture);
    }
}
