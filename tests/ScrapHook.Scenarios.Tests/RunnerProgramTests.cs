/*
 * Starts the scenario program as a separate process and compares the text it prints between runs.
 * RunRunner launches it and returns its output lines; FightLines, Line and Field then pick out the
 * parts that must repeat. Fight lines and durations are compared whole, while only the frame count
 * of the costs line is, because its timings vary with the machine.
 */
using System.Diagnostics;

namespace ScrapHook.Scenarios.Tests;

/// <summary>The scenario program run from the command line: its fight lines replay across processes and jobs.</summary>
public class RunnerProgramTests
{
    [Fact]
    public void The_same_seed_plays_the_same_fights_in_two_processes()
    {
        // Each call starts a new process, so a result that depended on per-process state, such as
        // randomised string hashes, would show up as a difference.
        var first = RunnerFightLines("fight --level 1 --seed 1 --count 2");
        var second = RunnerFightLines("fight --level 1 --seed 1 --count 2");

        Assert.Equal(2, first.Count);
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("--jobs 3")]
    [InlineData("--jobs 3 --processes")]
    public void Fights_shared_out_between_threads_or_child_processes_print_the_lines_of_the_serial_run_in_fight_order(string jobs)
    {
        var serial = RunRunner("fight --level 2 --seed 5 --count 5");
        var shared = RunRunner("fight --level 2 --seed 5 --count 5 " + jobs);

        Assert.Equal(5, FightLines(serial).Count);
        // List equality also checks order, so fights that finish early on another thread or
        // process must still be printed in fight order.
        Assert.Equal(FightLines(serial), FightLines(shared));
        // Every measured frame comes back from the children, with its share of the phases.
        Assert.StartsWith("durations fights=5 ", Line(serial, "durations "), StringComparison.Ordinal);
        Assert.Equal(Line(serial, "durations "), Line(shared, "durations "));
        // The pattern refuses zero and also the empty string that Field returns for a missing
        // value; otherwise two missing counts would compare as equal.
        Assert.Matches("^[1-9][0-9]*$", Field(serial, "costs ", "frames"));
        Assert.Equal(Field(serial, "costs ", "frames"), Field(shared, "costs ", "frames"));
        Assert.True(double.Parse(Field(shared, "costs ", "jitter_us"), System.Globalization.CultureInfo.InvariantCulture) > 0,
            Line(shared, "costs "));
    }

    private static List<string> RunnerFightLines(string arguments) => FightLines(RunRunner(arguments));

    // The per-fight lines of one run; the summary holds wall-clock costs.
    private static List<string> FightLines(List<string> output) =>
        output.FindAll(line => line.StartsWith("fight ", StringComparison.Ordinal));

    /// <summary>
    /// Returns the first line with the prefix, or an empty string when there is none, so a missing
    /// line fails an assertion instead of passing null on.
    /// </summary>
    private static string Line(List<string> output, string prefix) =>
        output.Find(line => line.StartsWith(prefix, StringComparison.Ordinal)) ?? "";

    /// <summary>
    /// Splits the line at spaces and returns the text after "name=". For "costs frames=120
    /// jitter_us=3" and the name "frames" that is "120".
    /// </summary>
    private static string Field(List<string> output, string prefix, string name)
    {
        foreach (var part in Line(output, prefix).Split(' '))
        {
            if (part.StartsWith(name + "=", StringComparison.Ordinal))
            {
                return part[(name.Length + 1)..];
            }
        }

        return "";
    }

    // The lines one run of the runner program printed; it must print no error line.
    private static List<string> RunRunner(string arguments)
    {
        var runner = Path.Combine(AppContext.BaseDirectory, "ScrapHook.Scenarios.dll");
        // DOTNET_HOST_PATH, when set, names the dotnet executable in use; otherwise the one on the
        // PATH is started.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            Arguments = "\"" + runner + "\" " + arguments,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        // Errors are read in the background while the output is read to its end. Reading one
        // stream after the other could hang both processes once the unread pipe is full.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the runner did not finish");
        Assert.True(errors.Result.Length == 0, errors.Result);

        var lines = new List<string>();
        foreach (var line in output.Split('\n'))
        {
            // Trimming removes the carriage return of Windows line ends. The empty entry after the
            // last newline stays, but the prefix searches pass over it.
            lines.Add(line.TrimEnd());
        }

        return lines;
    }
}
