using System.Globalization;

namespace ScrapHook.Desktop;

/// <summary>
/// The few switches the executable takes, for tests and measurements; a plain start needs none. <see cref="HelpText"/>
/// lists them.
/// </summary>
internal sealed record LaunchOptions(float RunSeconds, string? ScreenshotPath, bool ScriptedDrag, bool VSync, bool ReportFrameTimes,
    bool ScriptedPause = false, bool ShowHelp = false)
{
    public const string HelpText = """
        Usage: ScrapHook.Desktop [options]

          --help                 print these options and exit
          --seconds N            close after N seconds of real time
          --screenshot PATH      save the last drawn frame to PATH (.png or .bmp)
          --scripted-drag        press Play and drag the stick by itself
          --scripted-pause       as --scripted-drag, then pause with ESC, save frames, and resume
          --no-vsync             run unthrottled
          --frame-times          print frame-time figures on exit

        Keys: hold the left mouse button and drag to steer (or WASD, the arrow keys, a gamepad's left stick);
        ESC or P pauses, F11 switches fullscreen, Enter or Space presses Play and Next.
        """;

    public static LaunchOptions Parse(string[] args, Action<string> warn)
    {
        float seconds = 0;
        string? screenshot = null;
        bool scripted = false, vsync = true, frameTimes = false, pause = false, help = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    help = true;
                    break;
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
                case "--scripted-pause":
                    scripted = true;
                    pause = true;
                    break;
                case "--no-vsync":
                    vsync = false;
                    break;
                case "--frame-times":
                    frameTimes = true;
                    break;
                default:
                    warn($"ScrapHook: ignoring unknown or incomplete option \"{args[i]}\" (--help lists the options)");
                    break;
            }
        }
        return new LaunchOptions(seconds, screenshot, scripted, vsync, frameTimes, pause, help);
    }
}
