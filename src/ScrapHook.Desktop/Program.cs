using System.Globalization;
using ScrapHook.Desktop;
using ScrapHook.Platform.Raylib.Hosting;

var options = LaunchOptions.Parse(args, Console.Error.WriteLine);
if (options.ShowHelp)
{
    Console.WriteLine(LaunchOptions.HelpText);
    return 0;
}
var frameTimes = options.ReportFrameTimes ? new List<float>(4096) : null;
var captureFrames = options.ReportFrameTimes ? new List<int>() : null;
var frameSplits = options.ReportFrameTimes && options.FrameSplit ? new List<FrameSplit>(4096) : null;
DesktopHost? running = null;
Action<ScrapHook.Platform.Engine, float>? script = options.ScriptedDrag
    ? new ScriptedInput(options.ScriptedPause, path => running?.RequestCapture(path), options.EndWithScript).Play
    : options.WalkScreens ? new ScreenWalk(path => running?.RequestCapture(path), options.WalkShots).Play
    : null;
using var host = new DesktopHost(new DesktopHostOptions
{
    Width = options.WindowWidth,
    Height = options.WindowHeight,
    VSync = options.VSync,
    RunSeconds = options.RunSeconds,
    ScreenshotPath = options.ScreenshotPath,
    InputScript = script,
    FrameTimes = frameTimes,
    CaptureFrames = captureFrames,
    FrameSplits = frameSplits,
});
running = host;
var result = host.Run(engine => GameSetup.Build(engine, options.Scene, options.Capture));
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
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame: {result.FirstFrameSeconds:F3} s after launch"));
}
return result.ErrorLines == 0 ? 0 : 1;
