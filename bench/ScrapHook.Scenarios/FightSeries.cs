using System.Globalization;

namespace ScrapHook.Scenarios;

/// <summary>What one fight of a series came to, with the error lines its engine logged.</summary>
public sealed record FightOutcome(FightResult Result, IReadOnlyList<string> Errors);

/// <summary>
/// The fights of one runner command. Each fight plays alone in an engine of its own, seeded from the series seed
/// and the fight number, so any fight can be played again by itself and the fights can be shared out between
/// processes in any order.
/// </summary>
public static class FightSeries
{
    /// <summary>The seed of fight <paramref name="index"/> (from 1): fight i of seed s is fight 1 of seed s + i - 1.</summary>
    public static int FightSeed(int seed, int index) => unchecked(seed + index - 1);

    /// <summary>Plays fight <paramref name="index"/> of the series that <paramref name="options"/> describes.</summary>
    public static FightOutcome Play(ScenarioOptions options, int index, FrameCosts costs, FrameRecorder? recorder = null)
    {
        using var runner = new FightRunner(options.Level, FightSeed(options.Seed, index), options.Tutorial, costs: costs,
            pilot: options.Pilot)
        {
            FrameMeasured = recorder,
            Trace = options.Trace > 0f ? Console.Error : null,
            TraceSeconds = options.Trace,
        };
        var result = runner.PlayFight(index);
        return new FightOutcome(result, runner.TakeErrors());
    }

    /// <summary>How long fights lasted, in game seconds: median, 95th percentile, longest, and how many passed the
    /// four minutes a fight should never reach.</summary>
    public static string Durations(List<float> durations)
    {
        var sorted = durations.ToArray();
        Array.Sort(sorted);
        float At(double q) => sorted.Length == 0 ? 0f : sorted[(int)Math.Ceiling(q * sorted.Length) - 1];
        var over = 0;
        foreach (var duration in sorted)
        {
            over += duration > LongFightSeconds ? 1 : 0;
        }

        return string.Format(CultureInfo.InvariantCulture,
            "durations fights={0} p50_s={1:0.00} p95_s={2:0.00} max_s={3:0.00} over_{4:0}_s={5}",
            sorted.Length, At(0.5), At(0.95), sorted.Length == 0 ? 0f : sorted[^1], LongFightSeconds, over);
    }

    /// <summary>Game seconds no fight should last.</summary>
    public const float LongFightSeconds = 240f;

    /// <summary>The line the runner prints for one fight.</summary>
    public static string Line(FightResult r) => string.Format(CultureInfo.InvariantCulture,
        "fight {0} winner=\"{1}\" player_place={2} money_paid={3} duration_s={4:0.00} frames={5} invariants={6}",
        r.Index, r.Winner, r.PlayerPlace, r.MoneyPaid, r.DurationSeconds, r.Frames,
        r.KeepsInvariants ? "ok" : Broken(r));

    private static string Broken(FightResult r) =>
        $"broken(ended={r.Ended},levels={r.LevelsAdvanced},paid={r.MoneyPaid}/{r.PlaceMoney},rows={r.EveryRowFilled},errors={r.ErrorLines},gone={r.OldSceneGone})";
}
