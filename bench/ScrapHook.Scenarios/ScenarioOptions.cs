/*
 * Reads the scenario runner's command line into an immutable record. Parse starts from a full set
 * of defaults and copies the record with one value changed for each option it accepts. An unknown
 * command or option, or a value out of range, makes the whole result null, so callers never see
 * half-read options. Options are not checked against the command: "fight --cars 4" parses as well.
 */
using System.Globalization;

namespace ScrapHook.Scenarios;

/// <summary>The command line of the scenario runner; null when it cannot be read.</summary>
public sealed record ScenarioOptions(
    string Command, int Level, int Seed, int Count, int Cars, float Seconds, bool Tutorial, int Jobs, bool Worker,
    Pilot Pilot, int Levels, float Trace, float Warmup, bool Processes = false)
{
    /// <summary>Most child processes a run may start.</summary>
    public const int MaxJobs = 64;

    public static ScenarioOptions? Parse(string[] args)
    {
        if (args.Length == 0 || (args[0] != "fight" && args[0] != "stress" && args[0] != "campaign"))
        {
            return null;
        }

        // These defaults stand for each option left out; when an option is repeated, the last one
        // wins.
        var options = new ScenarioOptions(args[0], Level: 1, Seed: 1, Count: 1, Cars: 6, Seconds: 10f, Tutorial: false,
            Jobs: 1, Worker: false, Pilot: Pilot.Chase, Levels: 20, Trace: 0f, Warmup: 2f);
        for (var i = 1; i < args.Length; i++)
        {
            // Only peeked at here: flags ignore it, and the index moves past it only after a case
            // that used it.
            var value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                // Flags use continue to skip the i++ below the switch, while options with a value
                // use break to reach it. In "fight --tutorial --seed 5" the flag moves on by one
                // argument and the seed by two.
                case "--tutorial":
                    options = options with { Tutorial = true };
                    continue;
                case "--worker":
                    options = options with { Worker = true };
                    continue;
                case "--processes":
                    options = options with { Processes = true };
                    continue;
                // A failed guard falls through to the default case, so "--level 0" rejects the
                // whole command line instead of keeping level 1.
                case "--level" when int.TryParse(value, CultureInfo.InvariantCulture, out var level) && level >= 1:
                    options = options with { Level = level };
                    break;
                // Any integer will do, negative ones included.
                case "--seed" when int.TryParse(value, CultureInfo.InvariantCulture, out var seed):
                    options = options with { Seed = seed };
                    break;
                case "--count" when int.TryParse(value, CultureInfo.InvariantCulture, out var count) && count >= 1:
                    options = options with { Count = count };
                    break;
                // At least 2, because the stress run puts one car fewer into its level row and
                // needs one left.
                case "--cars" when int.TryParse(value, CultureInfo.InvariantCulture, out var cars) && cars >= 2:
                    options = options with { Cars = cars };
                    break;
                case "--seconds" when float.TryParse(value, CultureInfo.InvariantCulture, out var seconds) && seconds > 0f:
                    options = options with { Seconds = seconds };
                    break;
                case "--warmup" when float.TryParse(value, CultureInfo.InvariantCulture, out var warmup) && warmup >= 0f:
                    options = options with { Warmup = warmup };
                    break;
                // The limit holds for threads as well as for child processes.
                case "--jobs" when int.TryParse(value, CultureInfo.InvariantCulture, out var jobs) && jobs >= 1 && jobs <= MaxJobs:
                    options = options with { Jobs = jobs };
                    break;
                case "--levels" when int.TryParse(value, CultureInfo.InvariantCulture, out var levels) && levels >= 1:
                    options = options with { Levels = levels };
                    break;
                // Zero is refused, so a Trace of 0 can only mean that the option was not given.
                case "--trace" when float.TryParse(value, CultureInfo.InvariantCulture, out var trace) && trace > 0f:
                    options = options with { Trace = trace };
                    break;
                case "--pilot" when ParsePilot(value) is { } pilot:
                    options = options with { Pilot = pilot };
                    break;
                default:
                    return null;
            }

            i++;
        }

        return options;
    }

    /// <summary>The pilot's name as the command line gives it: idle, chase or hunter.</summary>
    public static string PilotName(Pilot pilot) => pilot.ToString().ToLowerInvariant();

    /// <summary>
    /// Compares with the names PilotName gives, so a new enum member is accepted without a change
    /// here. The match is exact: "Chase" is refused, and so is a number, which Enum.TryParse would
    /// have taken.
    /// </summary>
    private static Pilot? ParsePilot(string name)
    {
        foreach (var pilot in Enum.GetValues<Pilot>())
        {
            if (string.Equals(PilotName(pilot), name, StringComparison.Ordinal))
            {
                return pilot;
            }
        }

        return null;
    }
}
