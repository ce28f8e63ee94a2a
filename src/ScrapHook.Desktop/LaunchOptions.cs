/*
 * Reads the executable's switches into an immutable record in a single pass. Unusable arguments
 * never stop the parse: each goes to the warn callback and the defaults stay in force. Nothing is
 * acted on here, not even --help; the record only carries the choices to its reader. Switches that
 * belong together are mostly not tied to each other, the exception being --scripted-pause, which
 * turns the scripted drag on too.
 */
using System.Globalization;

namespace ScrapHook.Desktop;

/// <summary>The few switches the executable takes (see <see cref="HelpText"/>); a plain start needs none.</summary>
internal sealed record LaunchOptions(float RunSeconds, string? ScreenshotPath, bool ScriptedDrag, bool VSync, bool ReportFrameTimes)
{
    /// <summary>
    /// Written by hand and not derived from Parse, so a new switch has to be added in both places.
    /// The indentation of the closing quotes is stripped from each line.
    /// </summary>
    public const string HelpText = """
        Usage: ScrapHook.Desktop [options]
          --help            print this list and exit
          --scene toolkit   open the toolkit scene (one station per toolkit component) instead of the game
          --seconds N       close after N seconds
          --screenshot PATH save the last frame as PNG or BMP
          --scripted-drag   play a press on Play and a drag by itself
          --scripted-pause  as --scripted-drag, then pause with ESC, save frames while paused, and resume
          --end-with-script with a scripted round, close once the round is played (--seconds still bounds it);
                            without it the fight goes on after the round until --seconds runs out
          --no-vsync        run unthrottled
          --frame-times     print frame-time figures on exit
          --frame-split     with --frame-times, also where a frame's time goes (engine, scene, UI, swap)
          --window WxH      open the window at W by H pixels (default 1280x720)
          --walk-screens    switch the language on the settings card and show every screen, in both languages
          --walk-shots DIR  with --walk-screens, save a picture of every screen in DIR
          --capture         write a picture of the window every second as Test/testN.png
          --seed N          seed the game's random with N (default: taken from the clock)
          --record FILE     write the fight to FILE when it ends (from launch: seed, saved state, every
                            frame's input and delta); a later fight in the same run writes it again
          --replay FILE     play a recorded fight back in the window and say whether it matches

        Keys: hold the left mouse button and drag to steer (or WASD, the arrow keys, a gamepad's left stick);
        ESC or P pauses, Enter or Space presses Play and Next, F11 fullscreen, F12 screenshot into the pictures
        folder, F3 debug overlay.
        """;

    /// <summary>The scene to open instead of the game, by name ("toolkit"); null for the game.</summary>
    public string? Scene { get; init; }

    /// <summary>
    /// Parse carries on after --help, so the other values are filled in as usual and the caller
    /// decides what to do first.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>The scripted round also pauses and resumes the fight, saving frames on the way.</summary>
    public bool ScriptedPause { get; init; }

    /// <summary>The run closes once the scripted round is played, however many frames that took.</summary>
    public bool EndWithScript { get; init; }

    /// <summary>
    /// Parse assigns its own local default of 1280 by 720 over this, so a new default size has to
    /// change there, here and in the help text.
    /// </summary>
    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    public bool WalkScreens { get; init; }

    /// <summary>
    /// Setting this does not turn WalkScreens on; the two switches are read separately.
    /// </summary>
    public string? WalkShots { get; init; }

    /// <summary>Every scene writes a picture of the window each second under the working folder.</summary>
    public bool Capture { get; init; }

    /// <summary>Seed of the game's random; null takes one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Where to write each fight that ends, from the start of the run.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A recording to play back instead of the player's input.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Each frame's time is split into the engine's frame, the scene, the canvases and the buffer swap.</summary>
    public bool FrameSplit { get; init; }

    /// <summary>
    /// A switch whose value is missing or refused falls to the default case, and the index does not
    /// skip the value. So "--seconds abc" warns twice, once for each word, and the run time stays
    /// 0. Switches that take text accept whatever argument follows, even one that starts with
    /// dashes. A repeated switch overwrites the earlier value.
    /// </summary>
    public static LaunchOptions Parse(string[] args, Action<string> warn)
    {
        // Only values above 0 are accepted, so 0 means that no time was given.
        float seconds = 0;
        string? screenshot = null;
        bool scripted = false, vsync = true, frameTimes = false, help = false, pause = false, capture = false, split = false;
        bool endWithScript = false;
        string? scene = null;
        int width = 1280, height = 720;
        bool walk = false;
        string? walkShots = null;
        int? seed = null;
        string? record = null, replay = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The invariant culture makes "2.5" read the same on a system that writes decimals
                // with a comma.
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
                    // Pausing is part of the scripted round, so this switch implies
                    // --scripted-drag.
                    scripted = true;
                    pause = true;
                    break;
                case "--end-with-script":
                    endWithScript = true;
                    break;
                case "--no-vsync":
                    vsync = false;
                    break;
                case "--frame-times":
                    frameTimes = true;
                    break;
                case "--frame-split":
                    split = true;
                    break;
                case "--scene" when i + 1 < args.Length:
                    scene = args[++i];
                    break;
                // The size is parsed into w and h first, so a refused one leaves the default width
                // and height untouched.
                case "--window" when i + 1 < args.Length && ParseSize(args[i + 1], out var w, out var h):
                    (width, height) = (w, h);
                    i++;
                    break;
                case "--walk-screens":
                    walk = true;
                    break;
                case "--walk-shots" when i + 1 < args.Length:
                    walkShots = args[++i];
                    break;
                case "--capture":
                    capture = true;
                    break;
                // A leading minus is allowed. The local stays null without the switch, so "--seed
                // 0" is a real seed and differs from no seed.
                case "--seed" when i + 1 < args.Length
                    && int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n):
                    seed = n;
                    i++;
                    break;
                case "--record" when i + 1 < args.Length:
                    record = args[++i];
                    break;
                case "--replay" when i + 1 < args.Length:
                    replay = args[++i];
                    break;
                case "--help" or "-h":
                    help = true;
                    break;
                default:
                    // Also reached by a known switch whose guard failed, hence "unknown or
                    // incomplete" in the text.
                    warn($"ScrapHook: ignoring unknown or incomplete option \"{args[i]}\" (--help lists the options)");
                    break;
            }
        }
        return new LaunchOptions(seconds, screenshot, scripted, vsync, frameTimes)
        {
            Scene = scene,
            ShowHelp = help,
            WindowWidth = width,
            WindowHeight = height,
            WalkScreens = walk,
            WalkShots = walkShots,
            ScriptedPause = pause,
            EndWithScript = endWithScript,
            Capture = capture,
            FrameSplit = split,
            Seed = seed,
            RecordPath = record,
            ReplayPath = replay,
        };
    }

    /// <summary>
    /// Accepts two plain numbers joined by a lower-case x, such as "1280x720". "1280X720" gives one
    /// part and "1x2x3" three, so both are refused. NumberStyles.None rules out signs and spaces,
    /// and the range check then turns down sizes such as 100x100.
    /// </summary>
    private static bool ParseSize(string text, out int width, out int height)
    {
        // Both outputs need a value up front, because the chain below may stop before either
        // number is parsed. After a false result they may hold part of the input and should not be
        // used.
        width = height = 0;
        var parts = text.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && IsWindowSize(width, height);
    }

    /// <summary>A size the window may open at: from 320x240 to 7680x4320.</summary>
    public static bool IsWindowSize(int width, int height) => width is >= 320 and <= 7680 && height is >= 240 and <= 4320;
}
