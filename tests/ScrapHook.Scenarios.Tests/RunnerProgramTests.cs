using System.Diagnostics;

namespace ScrapHook.Scenarios.Tests;

/// <summary>The scenario program run from the command line: its fight lines replay across processes and jobs.</summary>
public class RunnerProgramTests
{
    [Fact]
    public void The_same_seed_plays_the_same_fights_in_two_processes()
    {
        var first = RunnerFightLines("fight --level 1 --seed 1 --count 2");
        var second = RunnerFightLines("fight --level 1 --seed 1 --count 2");

        Assert.Equal(2, first.Count);
        Assert.Equal(first, second);
    }

    [Fact]
    public void Fights_shared_out_between_child_processes_print_the_lines_of_the_serial_run_in_fight_order()
    {
        var serial = RunnerFightLines("fight --level 2 --seed 5 --count 5");
        var shared = RunnerFightLines("fight --level 2 --seed 5 --count 5 --jobs 3");

        Assert.Equal(5, serial.Count);
        Assert.Equal(serial, shared);
    }

    // The per-fight lines of one run of the runner program; the summary holds wall-clock costs and is left out.
    private static List<string> RunnerFightLines(string arguments)
    {
        var runner = Path.Combine(AppContext.BaseDirectory, "ScrapHook.Scenarios.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            Arguments = "\"" + runner + "\" " + arguments,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the runner did not finish");
        Assert.True(errors.Result.Length == 0, errors.Result);

        var lines = new List<string>();
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("fight ", StringComparison.Ordinal))
            {
                lines.Add(line.TrimEnd());
            }
        }

        return lines;
    }
}
