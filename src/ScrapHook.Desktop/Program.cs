/*
 * Runs the game in a desktop window and turns the outcome into an exit code. The launch options
 * decide the mode: a replay takes its seed and starting state from the file, while a scripted drag
 * or a screen walk feeds input frame by frame. The host calls the setup callback, which attaches
 * the recorder or player before the scenes are built. Once the run ends, the program prints its
 * summary and any measurements. It returns 2 for an unreadable replay, 1 for logged errors or a
 * replay that did not match, and 0 otherwise.
 */
using System.Globalization;
using ScrapHook.Desktop;
using ScrapHook.Game.Flow;
using ScrapHook.Platform;
using ScrapHook.Platform.Raylib.Hosting;
using ScrapHook.Platform.Replay;

var options = LaunchOptions.Parse(args, Console.Error.WriteLine);
if (options.ShowHelp)
{
    Console.WriteLine(LaunchOptions.HelpText);
    return 0;
}
ReplayFile? replay = null;
if (options.ReplayPath is { } replayPath)
{
    try
    {
        replay = ReplayFile.Load(replayPath, GameVersion.Current);
    }
    catch (ReplayFormatException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}
// A replay plays over a copy of the saved state it recorded, never over the player's own.
var replayFolder = replay is null ? null : HeadlessReplay.PrepareDataFolder(replay);
// A replay's own seed wins over the one on the command line, since another seed would make the
// fight diverge from the recording.
var seed = replay?.Seed ?? options.Seed ?? Environment.TickCount;
ReplayPlayer? player = null;
var (windowWidth, windowHeight) = replay is null
    ? (options.WindowWidth, options.WindowHeight)
    : ReplayWiring.WindowSize(replay.Screen, options, Console.Error.WriteLine);
var frameTimes = options.ReportFrameTimes ? new List<float>(4096) : null;
var captureFrames = options.ReportFrameTimes ? new List<int>() : null;
var frameSplits = options.ReportFrameTimes && options.FrameSplit ? new List<FrameSplit>(4096) : null;
// Declared ahead of the host because the script's capture callback needs the host, while the
// host's options need the script. The lambdas read this variable when called, so a request made
// before it is assigned does nothing.
DesktopHost? running = null;
// The scripted drag takes precedence when both scripts are asked for.
Action<ScrapHook.Platform.Engine, float>? script = options.ScriptedDrag
    ? new ScriptedInput(options.ScriptedPause, path => running?.RequestCapture(path), options.EndWithScript).Play
    : options.WalkScreens ? new ScreenWalk(path => running?.RequestCapture(path), options.WalkShots).Play
    : null;
using var host = new DesktopHost(new DesktopHostOptions
{
    Width = windowWidth,
    Height = windowHeight,
    EngineOptions = new EngineOptions { RandomSeed = seed, PersistentDataPath = replayFolder },
    VSync = options.VSync,
    RunSeconds = options.RunSeconds,
    ScreenshotPath = options.ScreenshotPath,
    InputScript = script,
    FrameTimes = frameTimes,
    CaptureFrames = captureFrames,
    FrameSplits = frameSplits,
});
running = host;
var result = host.Run(engine =>
{
    if (replay is not null)
    {
        player = ReplayWiring.Replay(engine, replay);
    }
    else if (options.Scene is null)
    {
        // A run that opens a named scene directly is not recorded.
        ReplayWiring.Record(engine, seed, options.RecordPath);
    }
    GameSetup.Build(engine, options.Scene, options.Capture);
});
if (replayFolder is not null)
{
    HeadlessReplay.TryDelete(replayFolder);
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"run: frames={result.FramesDrawn} errors={result.ErrorLines} screenshot={result.ScreenshotPath ?? "none"}"));
if (frameTimes is not null)
{
    Console.WriteLine(FrameStats.Describe(frameTimes));
    if (captureFrames is { Count: > 0 })
    {
        Console.WriteLine(FrameStats.DescribeCaptures(frameTimes, captureFrames));
    }
    if (frameSplits is not null)
    {
        Console.WriteLine(FrameStats.DescribeSplits(frameSplits));
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated: {result.AllocatedBytesPerFrame:F0} bytes per frame"));
    // Processor time is steadier than frame times on a busy machine: it counts the work, not the waiting.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cpu: {result.CpuMsPerFrame:F2} ms per frame, all threads"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame: {result.FirstFrameSeconds:F3} s after launch"));
}
if (player is { Matches: false })
{
    // A null verdict means the run ended early, for example at frame 300 of 900. Otherwise the
    // player's Finished handler has already printed the verdict.
    if (player.Verdict is null)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay: stopped at frame {player.FramesPlayed} of {replay!.FrameCount}, before the recording's end"));
    }
    return 1;
}
return result.ErrorLines == 0 ? 0 : 1;
