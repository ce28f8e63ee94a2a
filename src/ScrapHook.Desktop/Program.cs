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
using var host = new DesktopHost(new DesktopHostOptions
{
    VSync = options.VSync,
    RunSeconds = options.RunSeconds,
    ScreenshotPath = options.ScreenshotPath,
    InputScript = options.ScriptedDrag ? new ScriptedInput().Play : null,
    FrameTimes = frameTimes,
    CaptureFrames = captureFrames,
});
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
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated: {result.AllocatedBytesPerFrame:F0} bytes per frame"));
}
return result.ErrorLines == 0 ? 0 : 1;
