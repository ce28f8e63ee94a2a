using System.Globalization;
using System.Text;
using ScrapHook.Game.Progression;

namespace ScrapHook.Scenarios;

/// <summary>
/// A player's run through the levels: from a fresh save (the lesson first), levels 1 to N in order, each fight
/// on the level the game advanced to, spending the money won in the shop before every fight.
/// </summary>
public static class Campaign
{
    /// <summary>Plays campaign <paramref name="index"/> (from 1) of the command: its seed is counted on from the
    /// command's seed as a fight series counts its fights.</summary>
    public static IReadOnlyList<FightOutcome> Play(ScenarioOptions options, int index, FrameCosts costs, FrameRecorder? recorder = null)
    {
        using var runner = new FightRunner(1, FightSeries.FightSeed(options.Seed, index), tutorial: true, costs: costs,
            pilot: options.Pilot)
        {
            FrameMeasured = recorder,
            ReplayLevel = false,
            Trace = options.Trace > 0f ? Console.Error : null,
            TraceSeconds = options.Trace,
        };
        var outcomes = new List<FightOutcome>();
        for (var level = 1; level <= options.Levels; level++)
        {
            var result = runner.PlayFight(level, BuyCheapest);
            outcomes.Add(new FightOutcome(result, runner.TakeErrors()));
        }

        return outcomes;
    }

    /// <summary>The line printed for one fight of a campaign.</summary>
    public static string Line(int campaign, FightResult result) =>
        "campaign " + campaign.ToString(CultureInfo.InvariantCulture) + " " + FightSeries.Line(result);

    /// <summary>The per-level table of wins (first places) over all campaigns, and the totals.</summary>
    public static string Table(Pilot pilot, IReadOnlyList<IReadOnlyList<FightResult>> campaigns, int levels)
    {
        var invariant = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(string.Format(invariant, "| level | fights | {0} wins | win rate |", ScenarioOptions.PilotName(pilot)));
        text.AppendLine("|---:|---:|---:|---:|");
        int fights = 0, wins = 0, laterFights = 0, laterWins = 0;
        for (var level = 1; level <= levels; level++)
        {
            int levelFights = 0, levelWins = 0;
            foreach (var campaign in campaigns)
            {
                if (level > campaign.Count)
                {
                    continue;
                }

                levelFights++;
                levelWins += campaign[level - 1].PlayerPlace == 1 ? 1 : 0;
            }

            fights += levelFights;
            wins += levelWins;
            if (level >= 3)
            {
                laterFights += levelFights;
                laterWins += levelWins;
            }

            text.AppendLine(string.Format(invariant, "| {0} | {1} | {2} | {3} |", level, levelFights, levelWins, Rate(levelWins, levelFights)));
        }

        text.AppendLine(string.Format(invariant, "| all | {0} | {1} | {2} |", fights, wins, Rate(wins, fights)));
        text.Append(string.Format(invariant, "| 3 on | {0} | {1} | {2} |", laterFights, laterWins, Rate(laterWins, laterFights)));
        return text.ToString();
    }

    private static string Rate(int wins, int fights) =>
        fights == 0 ? "-" : (100.0 * wins / fights).ToString("0.0", CultureInfo.InvariantCulture) + "%";

    // The shop policy: buy the cheapest next level the money covers, again and again, until none is affordable.
    private static void BuyCheapest()
    {
        var shop = UpgradeManager.Instance;
        var money = MoneyManager.Instance;
        if (shop is null || money is null)
        {
            return;
        }

        while (true)
        {
            UpgradeProperties? cheapest = null;
            var lowest = float.MaxValue;
            foreach (var row in shop.upgradeProperties)
            {
                if (shop.NextPrice(row) is { } price && price <= money.GetTotalMoney() && price < lowest)
                {
                    lowest = price;
                    cheapest = row;
                }
            }

            if (cheapest is null)
            {
                return;
            }

            switch (cheapest.upgradeType)
            {
                case UpgradeTypes.Accuracy:
                    shop.UpgradeAccuracy();
                    break;
                case UpgradeTypes.Health:
                    shop.UpgradeHealth();
                    break;
                default:
                    shop.UpgradeAttackRange();
                    break;
            }
        }
    }
}
