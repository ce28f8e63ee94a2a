using System.Globalization;
using ScrapHook.Game.Content;
using ScrapHook.Scenarios;

// Headless whole-fight scenarios: "fight" plays seeded fights of one level row, "stress" fills the arena with cars.
var options = ScenarioOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine("usage: fight --level L --seed S --count K [--tutorial] | stress --cars N --seconds T --seed S [--warmup W]");
    return 2;
}

var invariant = CultureInfo.InvariantCulture;
FrameCosts costs;
var fights = 0;
var playerWins = 0;
var totalDuration = 0.0;
var broken = 0;
if (options.Command == "fight")
{
    using var runner = new FightRunner(options.Level, options.Seed, options.Tutorial);
    for (var i = 0; i < options.Count; i++)
    {
        var result = runner.PlayFight(i + 1);
        fights++;
        totalDuration += result.DurationSeconds;
        if (result.PlayerPlace == 1)
        {
            playerWins++;
        }

        if (!result.KeepsInvariants)
        {
            broken++;
        }

        Console.WriteLine(string.Format(invariant,
            "fight {0} winner=\"{1}\" player_place={2} money_paid={3} duration_s={4:0.00} frames={5} invariants={6}",
            result.Index, result.Winner, result.PlayerPlace, result.MoneyPaid, result.DurationSeconds, result.Frames,
            result.KeepsInvariants ? "ok" : Broken(result)));
    }

    costs = runner.Costs;
    if (broken > 0)
    {
        foreach (var line in runner.Host.Log.Lines)
        {
            if (line.Level == ScrapHook.Platform.Diagnostics.LogLevel.Error)
            {
                Console.Error.WriteLine("error: " + line.Text);
            }
        }
    }
}
else
{
    var row = new LevelRowContent(CarHealth: 1_000_000f, Radius: 8f, HarpoonLevel: 1, CarCount: Math.Max(1, options.Cars - 1));
    using var runner = new FightRunner(1, options.Seed, rows: [row]);
    runner.ArrangeInGrid(7f);
    runner.RunSeconds(options.Seconds, options.Warmup);
    totalDuration = options.Seconds;
    costs = runner.Costs;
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

Console.WriteLine(string.Format(invariant,
    "costs frames={0} frame_ms_mean={1:0.000} physics_ms_mean={2:0.000} layer_ratio_p50={3:0.00} layer_ratio_mean={4:0.00} p99_over_p50={5:0.00}{6}",
    costs.MeasuredFrames, costs.FrameMean, costs.PhysicsMean, costs.LayerRatioP50, costs.LayerRatioMean,
    costs.FrameP50 <= 0 ? 0 : costs.FrameP99 / costs.FrameP50, phaseText));
return broken == 0 ? 0 : 1;

static string Broken(FightResult r) =>
    $"broken(ended={r.Ended},levels={r.LevelsAdvanced},paid={r.MoneyPaid}/{r.PlaceMoney},rows={r.EveryRowFilled},errors={r.ErrorLines},gone={r.OldSceneGone})";
