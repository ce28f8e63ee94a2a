using System.Globalization;
using ScrapHook.SaveKill;

// Kills a process that saves the preference store in a loop, at seeded random moments, and checks what it leaves.
//   run [--kills N] [--seed S] [--folder F]   the kill run; exits 1 when any store or backup was lost or damaged
//   child <store file>                        the saving loop the run starts and kills
if (args.Length == 2 && args[0] == "child")
{
    SavingChild.Run(args[1]);
    return 0;
}

var kills = 200;
var seed = 1;
string? folder = null;
var first = args.Length > 0 && args[0] == "run" ? 1 : 0;
for (var i = first; i < args.Length; i += 2)
{
    switch (i + 1 < args.Length ? args[i] : "")
    {
        case "--kills":
            kills = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--seed":
            seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--folder":
            folder = args[i + 1];
            break;
        default:
            Console.Error.WriteLine("usage: run [--kills N] [--seed S] [--folder F] | child <store file>");
            return 2;
    }
}

folder ??= Path.Combine(Path.GetTempPath(), "savekill-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
var report = KillRun.Run(folder, kills, seed, Console.WriteLine);
Console.WriteLine(report.Summary);
return report.Failures == 0 ? 0 : 1;
