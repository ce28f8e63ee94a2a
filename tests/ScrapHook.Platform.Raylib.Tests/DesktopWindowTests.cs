using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace ScrapHook.Platform.Raylib.Tests;

public partial class DesktopWindowTests
{
    [WindowFact]
    public void Desktop_program_draws_a_real_window_through_a_scripted_press_and_drag()
    {
        var folder = Directory.CreateTempSubdirectory("scraphook-window-");
        try
        {
            var shot = Path.Combine(folder.FullName, "frame.bmp");
            var (exit, output, errors) = RunDesktop(folder.FullName, "--seconds", "3", "--scripted-drag", "--screenshot", shot);

            var report = RunReport().Match(output);
            Assert.True(report.Success, $"no run report; exit {exit}\nstdout:\n{output}\nstderr:\n{errors}");
            var frames = int.Parse(report.Groups["frames"].Value, CultureInfo.InvariantCulture);
            Assert.True(frames >= 30, $"only {frames} frames drawn in 3 s");
            Assert.True(report.Groups["errors"].Value == "0", $"errors were logged:\n{errors}");
            Assert.DoesNotContain("ERROR ", errors, StringComparison.Ordinal);
            Assert.Equal(0, exit);
            // The script presses Play where the UI puts it and drags only once the game reports the fight on.
            Assert.Contains("scripted: pressing Play at", output, StringComparison.Ordinal);
            Assert.Contains("scripted: the fight started", output, StringComparison.Ordinal);
            Assert.Contains("scripted: drag released", output, StringComparison.Ordinal);

            var frame = BitmapFile.Read(shot);
            Assert.Equal((1280, 720), (frame.Width, frame.Height));
            var counts = new Dictionary<uint, int>();
            foreach (var pixel in frame.Pixels)
            {
                counts[pixel] = counts.GetValueOrDefault(pixel) + 1;
            }
            var commonest = counts.Values.Max();
            Assert.True(counts.Count > 50, $"the frame has only {counts.Count} colours");
            Assert.True(commonest < frame.Pixels.Length * 0.9, "one colour covers nine tenths of the frame");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void A_font_file_full_of_garbage_is_reported_and_the_regular_face_draws_in_its_place()
    {
        var folder = Directory.CreateTempSubdirectory("scraphook-font-");
        try
        {
            // A copy of the program whose bold face is seeded garbage.
            var program = Path.Combine(folder.FullName, "program");
            CopyFolder(AppContext.BaseDirectory, program);
            var garbage = new byte[200_000];
            new Random(11).NextBytes(garbage);
            File.WriteAllBytes(Path.Combine(program, "assets", "fonts", "DejaVuSans-Bold.ttf"), garbage);

            var (exit, output, errors) = RunProgram(folder.FullName, program, ["--seconds", "1"]);

            var report = RunReport().Match(output);
            Assert.True(report.Success, $"no run report; exit {exit}\nstdout:\n{output}\nstderr:\n{errors}");
            Assert.Equal("1", report.Groups["errors"].Value);
            Assert.Contains("ERROR Fonts: cannot load DejaVuSans-Bold.ttf from", errors, StringComparison.Ordinal);
            Assert.Contains("using the regular face", errors, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var directory in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    private static (int Exit, string Output, string Errors) RunDesktop(string workingFolder, params string[] arguments) =>
        RunProgram(workingFolder, AppContext.BaseDirectory, arguments);

    // A virtual display on a busy machine now and then refuses the program's connection (one started by xvfb-run may
    // not be up yet); that says nothing about the game, so the run is tried again a couple of times.
    private static (int Exit, string Output, string Errors) RunProgram(string workingFolder, string programFolder,
        string[] arguments)
    {
        const int Attempts = 3;
        for (var attempt = 1; ; attempt++)
        {
            var run = RunDesktopOnce(workingFolder, programFolder, arguments);
            var noDisplay = (run.Output + run.Errors).Contains("Failed to open display", StringComparison.Ordinal);
            if (!noDisplay || attempt == Attempts)
            {
                return run;
            }
        }
    }

    private static (int Exit, string Output, string Errors) RunDesktopOnce(string workingFolder, string programFolder,
        string[] arguments)
    {
        var program = Path.Combine(programFolder, "ScrapHook.Desktop.dll");
        Assert.True(File.Exists(program), $"{program} is missing");
        var start = new ProcessStartInfo
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!DisplayAccess.HasDisplay && DisplayAccess.XvfbRun is { } xvfb)
        {
            start.FileName = xvfb;
            // Several test runs may start a virtual display at once on a shared machine: each searches for a free
            // display number from its own starting point instead of all racing for the first one.
            var firstDisplay = (100 + Random.Shared.Next(800)).ToString(CultureInfo.InvariantCulture);
            foreach (var arg in (string[])["-a", "-n", firstDisplay, "-s", "-screen 0 1280x720x24", "dotnet"])
            {
                start.ArgumentList.Add(arg);
            }
        }
        else
        {
            start.FileName = "dotnet";
        }
        start.ArgumentList.Add(program);
        foreach (var arg in arguments)
        {
            start.ArgumentList.Add(arg);
        }
        // Keep the player's real preferences out of the test.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(workingFolder, "data");
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the desktop program");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the desktop program did not close within two minutes");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    [GeneratedRegex(@"run: frames=(?<frames>\d+) errors=(?<errors>\d+) screenshot=(?<shot>\S+)")]
    private static partial Regex RunReport();
}
