/*
 * Turns the arguments into one headless run, prints its figures and sets the exit code. Fight and
 * campaign runs share one play delegate, whether items are played in this loop, on threads, in
 * child processes or as a worker. Outside worker mode their outcomes come back through Report,
 * which fills the totals that the summary prints. A stress run bypasses Report and feeds only the
 * cost figures. The exit code is 2 for unreadable arguments, and 1 for a caught child-process
 * failure or a fight that broke an invariant.
 */
using System.Globalization;
using ScrapHook.Game.Content;
using ScrapHook.Scenarios;

// Headless whole-fight scenarios: "fight" plays seeded fights of one level row, "campaign" plays runs through the
// levels from a fresh save, "stress" fills the arena with cars, "replay" plays a recorded fight again.
if (args.Length > 0 && args[0] == "replay")
{
    // Handled before ScenarioOptions.Parse, which refuses "replay" as a command and would end in
    // the usage text.
    return ReplayCommand.Run(args, Console.Out, Console.Error);
}

var options = ScenarioOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine("usage: fight --level L --seed S --count K [--tutorial] [--pilot idle|chase|hunter] [--jobs N [--processes]] [--trace S]");
    Console.Error.WriteLine("     | campaign --levels N --seed S --count K [--pilot idle|chase|hunter] [--jobs N [--processes]] [--trace S]");
    Console.Error.WriteLine("     | stress --cars N --seconds T --seed S [--warmup W]");
    Console.Error.WriteLine("     | replay FILE");
    return 2;
}

var isCampaign = options.Command == "campaign";
// A single fight is wrapped in a one-element list, so that callers handle both commands alike; a
// campaign item may return several fights.
Func<int, FrameCosts, FrameRecorder?, IReadOnlyList<FightOutcome>> play = isCampaign
    ? (index, frameCosts, recorder) => Campaign.Play(options, index, frameCosts, recorder)
    : (index, frameCosts, recorder) => [FightSeries.Play(options, index, frameCosts, recorder)];
if (options.Worker)
{
    // A worker hands standard output to Work, so it returns before anything below can print
    // summary lines into it.
    ParallelFights.Work(Console.In, Console.Out, play);
    return 0;
}

var invariant = CultureInfo.InvariantCulture;
var costs = new FrameCosts();
var fights = 0;
var playerWins = 0;
var totalDuration = 0.0;
var broken = 0;
var campaigns = new List<IReadOnlyList<FightResult>>();
var durations = new List<float>();
if (options.Command != "stress")
{
    // Updates the captured counters and lists without a lock, so calls must not overlap.
    void Report(int item, IReadOnlyList<FightOutcome> outcomes)
    {
        var results = new List<FightResult>();
        foreach (var outcome in outcomes)
        {
            var result = outcome.Result;
            results.Add(result);
            fights++;
            totalDuration += result.DurationSeconds;
            durations.Add(result.DurationSeconds);
            if (result.PlayerPlace == 1)
            {
                playerWins++;
            }

            Console.WriteLine(isCampaign ? Campaign.Line(item, result) : FightSeries.Line(result));
            if (!result.KeepsInvariants)
            {
                // Counts broken fights, not errors: a fight with three errors adds one here and
                // three lines to the error stream.
                broken++;
                foreach (var error in outcome.Errors)
                {
                    Console.Error.WriteLine(isCampaign
                        ? $"error: campaign {item} fight {result.Index}: {error}"
                        : $"error: fight {result.Index}: {error}");
                }
            }
        }

        campaigns.Add(results);
    }

    if (options.Jobs > 1 && !options.Processes)
    {
        ParallelFights.RunOnThreads(options, play, costs, Report);
    }
    else if (options.Jobs > 1)
    {
        // Children get the same arguments without "--jobs" and its number, plus "--worker": "fight
        // --count 8 --jobs 4 --processes" becomes "fight --count 8 --processes --worker".
        var childArgs = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--jobs")
            {
                i++;
                continue;
            }

            childArgs.Add(args[i]);
        }

        childArgs.Add("--worker");
        try
        {
            ParallelFights.Run(options, childArgs, costs, Report);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }
    else
    {
        for (var i = 1; i <= options.Count; i++)
        {
            Report(i, play(i, costs, null));
        }
    }

    if (isCampaign)
    {
        Console.WriteLine(Campaign.Table(options.Pilot, campaigns, options.Levels));
    }

    Console.WriteLine(FightSeries.Durations(durations));
}
else
{
    // The row holds one car fewer than asked for: the default of 6 gives a CarCount of 5.
    var row = new LevelRowContent(CarHealth: 1_000_000f, Radius: 8f, HarpoonLevel: 1, CarCount: Math.Max(1, options.Cars - 1));
    using var runner = new FightRunner(1, options.Seed, rows: [row], costs: costs);
    runner.ArrangeInGrid(7f);
    runner.RunSeconds(options.Seconds, options.Warmup);
    // No fights are counted in a stress run, so the summary prints this value undivided as
    // avg_duration_s.
    totalDuration = options.Seconds;
}

Console.WriteLine(string.Format(invariant,
    "summary fights={0} player_wins={1} avg_duration_s={2:0.00} realtime_factor={3:0.0} alloc_bytes_per_frame={4:0.0} frame_ms_p50={5:0.000} frame_ms_p99={6:0.000} physics_ms_p50={7:0.000}",
    fights, playerWins, fights == 0 ? totalDuration : totalDuration / fights, costs.RealtimeFactor,
    costs.AllocBytesPerFrame, costs.FrameP50, costs.FrameP99, costs.PhysicsP50));
var phaseText = new System.Text.StringBuilder();
for (var i = 0; i < FrameCosts.PhaseNames.Length; i++)
{
    phaseText.Append(invariant, $" {FrameCosts.PhaseNames[i]}_us={costs.PhaseMeanUs(i):0.0}");
}

// Each phase entry starts with its own space, so the text joins on directly; the p99 ratio prints
// 0 when the median is not positive, which avoids dividing by zero.
Console.WriteLine(string.Format(invariant,
    "costs frames={0} frame_ms_mean={1:0.000} physics_ms_mean={2:0.000} layer_ratio_p50={3:0.00} layer_ratio_mean={4:0.00} p99_over_p50={5:0.00}{6}",
    costs.MeasuredFrames, costs.FrameMean, costs.PhysicsMean, costs.LayerRatioP50, costs.LayerRatioMean,
    costs.FrameP50 <= 0 ? 0 : costs.FrameP99 / costs.FrameP50, phaseText));
return broken == 0 ? 0 : 1;
