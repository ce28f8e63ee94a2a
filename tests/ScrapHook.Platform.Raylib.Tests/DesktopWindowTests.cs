/*
 * Runs the built desktop program as a child process and judges it by its exit code, its printed
 * lines and, in one test, the screenshot it saves. Each test here makes a temporary folder that
 * serves as the program's working directory and data home, and deletes it in a finally block.
 * RunDesktop, which other test classes call too, starts a virtual display and goes through
 * RunDesktopOn to RunProgramOn, which sets the environment, waits for the exit and returns a
 * ProgramRun. Two tests enter lower down: one names a display with no server, the other runs an
 * altered copy of the program.
 */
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
            // The script ends the run once its round is played; the time limit only guards against a hang.
            var run = RunDesktop(folder.FullName, "--seconds", "90", "--scripted-drag", "--end-with-script", "--screenshot", shot);

            var report = RunReport().Match(run.Output);
            // Checked before the groups are read, because a failed match leaves them empty and
            // int.Parse would then throw without showing what the program printed.
            Assert.True(report.Success, $"no run report\n{run}");
            // How many frames fit in 3 s depends on how busy the machine is, so the run is judged by what it drew
            // and what the script saw happen, not by a frame rate.
            var frames = int.Parse(report.Groups["frames"].Value, CultureInfo.InvariantCulture);
            Assert.True(frames >= 2, $"only {frames} frames drawn\n{run}");
            Assert.True(report.Groups["errors"].Value == "0", $"errors were logged\n{run}");
            Assert.DoesNotContain("ERROR ", run.Errors, StringComparison.Ordinal);
            Assert.True(run.Exit == 0, $"exit code {run.Exit}\n{run}");
            // The script presses Play where the UI puts it and drags only once the game reports the fight on.
            Assert.Contains("scripted: pressing Play at", run.Output, StringComparison.Ordinal);
            Assert.Contains("scripted: the fight started", run.Output, StringComparison.Ordinal);
            Assert.Contains("scripted: drag released", run.Output, StringComparison.Ordinal);
            Assert.Contains("scripted: done", run.Output, StringComparison.Ordinal);

            var frame = BitmapFile.Read(shot);
            Assert.Equal((1280, 720), (frame.Width, frame.Height));
            // Counts pixels per colour, since a blank window also has the right size. At 1280x720
            // there are 921,600 pixels, so the commonest colour must cover fewer than 829,440 of
            // them, and there must be at least 51 colours.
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
    public void A_display_that_does_not_answer_gives_one_error_line_and_a_failing_exit_code()
    {
        var folder = Directory.CreateTempSubdirectory("scraphook-window-");
        try
        {
            // Calls RunDesktopOn directly because RunDesktop would start a working display first.
            var run = RunDesktopOn(UnusedDisplay(), folder.FullName, ["--seconds", "2"]);

            Assert.True(run.Exit == 1, $"exit code {run.Exit} (a signal shows as 128 + its number)\n{run}");
            // Assert.Single fails on no match as well as on two, and returns the one match for the
            // check below. Other stderr lines may stand beside it as long as they do not start
            // with "ERROR ".
            var errorLine = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries),
                line => line.StartsWith("ERROR ", StringComparison.Ordinal));
            Assert.Contains("does not answer", errorLine, StringComparison.Ordinal);
            // The closing report must still be printed after a failed start, with no frame drawn
            // and the one error counted.
            Assert.Contains("run: frames=0 errors=1", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void A_display_without_OpenGL_3_3_gives_one_error_line_and_a_failing_exit_code_instead_of_a_crash()
    {
        var folder = Directory.CreateTempSubdirectory("scraphook-window-");
        try
        {
            // Mesa then offers contexts up to OpenGL 3.0 only, as an old graphics driver would.
            var oldDriver = new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "3.0" };
            // The override goes only into the child's environment, so tests running beside this
            // one keep their own OpenGL version.
            var run = RunDesktop(folder.FullName, oldDriver, "--seconds", "2");

            Assert.True(run.Exit == 1, $"exit code {run.Exit} (a signal shows as 128 + its number)\n{run}");
            var errorLine = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries),
                line => line.StartsWith("ERROR ", StringComparison.Ordinal));
            Assert.Contains("cannot make the OpenGL 3.3 context", errorLine, StringComparison.Ordinal);
            Assert.Contains("run: frames=0 errors=1", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void A_garbage_font_file_is_one_error_line_and_a_missing_sound_device_is_information_only()
    {
        var folder = Directory.CreateTempSubdirectory("scraphook-font-");
        try
        {
            // A copy of the program whose bold face is seeded garbage.
            var program = Path.Combine(folder.FullName, "program");
            // The font is damaged in a copy because the other tests run the program straight from
            // AppContext.BaseDirectory.
            CopyFolder(AppContext.BaseDirectory, program);
            var garbage = new byte[200_000];
            // A fixed seed gives the same bytes on each run, so a failure can be repeated.
            new Random(11).NextBytes(garbage);
            File.WriteAllBytes(Path.Combine(program, "assets", "fonts", "DejaVuSans-Bold.ttf"), garbage);

            // RunProgramOn takes the name of a display that is already up, so this test starts one
            // itself and holds it until the run is over.
            using var display = VirtualDisplay.Start();
            // No sound server and no ALSA configuration: the audio device cannot open, whatever the machine has.
            var noAudio = new Dictionary<string, string?>
            {
                ["ALSA_CONFIG_PATH"] = Path.Combine(folder.FullName, "no-alsa.conf"),
                ["PULSE_SERVER"] = "unix:" + Path.Combine(folder.FullName, "no-pulse"),
            };
            var run = RunProgramOn(display.Name, program, folder.FullName, ["--seconds", "1"], noAudio);

            Assert.Contains("run: frames=", run.Output, StringComparison.Ordinal);
            Assert.Contains("Audio: no sound device could be opened; the game runs silent", run.Output, StringComparison.Ordinal);
            // Exactly one error line is allowed and it must be the font's, so a missing sound
            // device reported as an error would fail here.
            var errorLine = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries),
                line => line.StartsWith("ERROR ", StringComparison.Ordinal));
            Assert.StartsWith("ERROR Fonts: cannot load DejaVuSans-Bold.ttf from", errorLine, StringComparison.Ordinal);
            Assert.EndsWith("using the regular face", errorLine, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Copies the tree under one folder to another, keeping relative paths: assets/fonts/x.ttf
    /// under the source lands at assets/fonts/x.ttf under the target. Folders are made first
    /// because File.Copy does not create them, and it throws if the target file already exists.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var directory in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        }
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    /// <summary>What one run of the desktop program printed; its text form is what a failing assertion shows.</summary>
    internal sealed record ProgramRun(int Exit, string Output, string Errors, string Display)
    {
        public override string ToString() => $"display {Display}, exit {Exit}\nstdout:\n{Output}\nstderr:\n{Errors}";
    }

    /// <summary>Runs the built desktop program on a display of its own, with its data in <paramref name="workingFolder"/>.</summary>
    internal static ProgramRun RunDesktop(string workingFolder, params string[] arguments) =>
        RunDesktop(workingFolder, new Dictionary<string, string?>(), arguments);

    /// <summary>As <see cref="RunDesktop(string, string[])"/>, with environment variables set (a null value removes one).</summary>
    internal static ProgramRun RunDesktop(string workingFolder, IReadOnlyDictionary<string, string?> environment, params string[] arguments)
    {
        // The display outlives the program, because RunDesktopOn returns only after the process
        // has exited.
        using var display = VirtualDisplay.Start();
        return RunDesktopOn(display.Name, workingFolder, arguments, environment);
    }

    /// <summary>
    /// Runs the program from the test's own output folder, so ScrapHook.Desktop.dll has to lie
    /// beside the test assembly.
    /// </summary>
    private static ProgramRun RunDesktopOn(string display, string workingFolder, string[] arguments,
        IReadOnlyDictionary<string, string?>? environment = null) =>
        RunProgramOn(display, AppContext.BaseDirectory, workingFolder, arguments, environment);

    /// <summary>
    /// Starts the program through the dotnet host and returns whatever exit code it gives, leaving
    /// the caller to judge it. Only a missing program, a failed start or a run past two minutes
    /// fails here.
    /// </summary>
    private static ProgramRun RunProgramOn(string display, string programFolder, string workingFolder, string[] arguments,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var program = Path.Combine(programFolder, "ScrapHook.Desktop.dll");
        Assert.True(File.Exists(program), $"{program} is missing");
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The host takes the first argument as the program to run and passes on the rest.
        // ArgumentList keeps each entry whole, so paths with spaces need no quoting.
        start.ArgumentList.Add(program);
        foreach (var arg in arguments)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = display;
        // The child inherits the test process's environment; without this a desktop session's
        // Wayland display would be offered to it beside the X display chosen above.
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Keep the player's real preferences out of the test.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(workingFolder, "data");
        // Applied last, so a caller's value wins over the ones set above.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the desktop program");
        // Both streams are read while the program runs. If one were left until after the exit, a
        // full pipe would block the program and it would never close.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // Longer than the 90 seconds the longest run asks for, which leaves time to start and
        // close.
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // Child processes are killed too, since one still holding the output pipes would keep
            // the Result reads below waiting.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the desktop program did not close within two minutes\nstdout:\n{output.Result}\nstderr:\n{errors.Result}");
        }
        // Result waits for the end of each stream, so the text is complete even if the process
        // exits before its last output is read.
        return new ProgramRun(process.ExitCode, output.Result, errors.Result, display);
    }

    // A display number with no server behind it: no lock file and no socket.
    private static string UnusedDisplay()
    {
        // Starts at a random number from 7000 to 7999 and counts up past those in use: if 7412 has
        // a lock file or a socket and 7413 has neither, the result is ":7413".
        for (var number = 7000 + Random.Shared.Next(1000); ; number++)
        {
            if (!File.Exists($"/tmp/.X{number}-lock") && !File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                return ":" + number.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>
    /// Matches the report only when all three fields are present in this order; tests that run
    /// without a screenshot look for the leading text instead.
    /// </summary>
    [GeneratedRegex(@"run: frames=(?<frames>\d+) errors=(?<errors>\d+) screenshot=(?<shot>\S+)")]
    private static partial Regex RunReport();
}
