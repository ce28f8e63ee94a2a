using System.Diagnostics;
using ScrapHook.Scenarios;

namespace ScrapHook.Game.Tests.Fight;

/// <summary>Whole fights through the scenario runner's engine: a seed replays the same fights, and every fight ends.</summary>
public class SeededFightTests
{
    private static List<FightResult> PlayFights(int level, int seed, int count)
    {
        using var runner = new FightRunner(level, seed);
        var results = new List<FightResult>();
        for (var i = 1; i <= count; i++)
        {
            results.Add(runner.PlayFight(i));
        }

        return results;
    }

    [Fact]
    public void The_same_seed_plays_the_same_fights_twice_in_one_process()
    {
        var first = PlayFights(level: 1, seed: 1, count: 2);
        var second = PlayFights(level: 1, seed: 1, count: 2);

        Assert.Equal(first, second);
        Assert.All(first, fight => Assert.True(fight.Ended, $"fight {fight.Index} hit the time limit"));
    }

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

    [Theory]
    [InlineData(3, 12, 4)]
    [InlineData(6, 12, 2)]
    public void Every_seeded_fight_ends_and_keeps_the_rules_of_a_fight(int level, int seed, int count)
    {
        foreach (var fight in PlayFights(level, seed, count))
        {
            Assert.True(fight.KeepsInvariants, fight.ToString());
        }
    }

    // Fights that ran to the old ten-minute limit: two cars trading rips and heals for ever, a car wedged behind a
    // corner prop, a car on its roof, a car sat on the floor out of everyone's reach.
    [Theory]
    [InlineData(6, 19)]
    [InlineData(8, 48)]
    [InlineData(9, 7)]
    [InlineData(10, 4)]
    public void A_fight_that_once_stalled_ends_within_four_minutes(int level, int seed)
    {
        var fight = PlayFights(level, seed, 1)[0];

        Assert.True(fight.KeepsInvariants, fight.ToString());
        Assert.True(fight.DurationSeconds <= 240f, fight.ToString());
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
