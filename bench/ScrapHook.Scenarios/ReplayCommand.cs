/*
 * Loads a recording against the current game version, lets HeadlessReplay play it and turns the
 * report into text and an exit code. The fight line and verdict go to output; usage, load and
 * replay errors go to errors. It returns 0 on a match, 1 on a mismatch and 2 when the arguments or
 * file format are refused.
 */
using ScrapHook.Game.Flow;
using ScrapHook.Platform.Replay;

namespace ScrapHook.Scenarios;

/// <summary>"replay FILE": plays a recorded fight headless as fast as it goes, prints the fight's line as "fight"
/// does, then "replay matches" or where the replay diverged.</summary>
public static class ReplayCommand
{
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        // The count includes the word "replay" itself, so exactly one file must follow.
        if (args.Length != 2)
        {
            errors.WriteLine("usage: replay FILE");
            return 2;
        }

        ReplayFile file;
        try
        {
            file = ReplayFile.Load(args[1], GameVersion.Current);
        }
        catch (ReplayFormatException e)
        {
            errors.WriteLine(e.Message);
            return 2;
        }

        var report = HeadlessReplay.Play(file);
        if (report.Outcome is { } outcome)
        {
            // Relies on the report carrying checks whenever it carries an outcome.
            var checks = report.Checks!;
            var result = new FightResult(1, outcome.Winner, outcome.PlayerPlace, outcome.MoneyPaid, checks.PlaceMoney,
                outcome.DurationSeconds, report.Frames, Ended: true, checks.LevelsAdvanced, checks.EveryRowFilled,
                report.Errors.Count, report.OldSceneGone);
            output.WriteLine(FightSeries.Line(result));
        }
        else
        {
            output.WriteLine($"fight 1 did not end in the {report.Frames} frames played");
        }

        foreach (var error in report.Errors)
        {
            errors.WriteLine("error: " + error);
        }

        output.WriteLine(report.Verdict);
        // Only Matches decides the code here, not the number of errors printed.
        return report.Matches ? 0 : 1;
    }
}
