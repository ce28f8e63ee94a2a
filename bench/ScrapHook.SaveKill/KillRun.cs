using System.Diagnostics;
using System.Globalization;
using ScrapHook.Platform.Storage;

namespace ScrapHook.SaveKill;

/// <summary>What a kill run found.</summary>
public sealed record KillReport(int Kills, int MainLost, int MainDamaged, int BackupDamaged, int Stalled)
{
    public int Failures => MainLost + MainDamaged + BackupDamaged + Stalled;

    public string Summary => string.Format(CultureInfo.InvariantCulture,
        "kills={0} main_lost={1} main_damaged={2} backup_damaged={3} stalled={4}",
        Kills, MainLost, MainDamaged, BackupDamaged, Stalled);
}

/// <summary>
/// Starts <see cref="SavingChild"/> in its own process, SIGKILLs it after a seeded random delay, and checks the store
/// and its backup after every kill: both must load without a damaged-file line, hold a consistent record, and the
/// store must hold at least the last save the child reported finished. The next child goes on with the same files.
/// </summary>
public static class KillRun
{
    private const int MaxDelayMs = 40;
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    public static KillReport Run(string folder, int kills, int seed, Action<string> log)
    {
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(folder))
        {
            File.Delete(file);
        }

        var storePath = Path.Combine(folder, "preferences.json");
        var random = new Random(seed);
        int mainLost = 0, mainDamaged = 0, backupDamaged = 0, stalled = 0;
        for (var kill = 1; kill <= kills; kill++)
        {
            var lastSaved = KillOnce(storePath, random.Next(MaxDelayMs + 1), log);
            if (lastSaved < 0)
            {
                stalled++;
                continue;
            }

            var main = Check(storePath, folder, "main");
            var backup = Check(storePath + ".bak", folder, "backup");
            if (main.Damage is not null)
            {
                mainDamaged++;
                log($"kill {kill}: store damaged: {main.Damage}");
            }
            else if (main.Counter < lastSaved)
            {
                mainLost++;
                log($"kill {kill}: store holds save {main.Counter}, the child had finished save {lastSaved}");
            }

            // From the second save on there is a backup, and it is an earlier whole save.
            if (backup.Damage is not null && (backup.Exists || main.Counter >= 2))
            {
                backupDamaged++;
                log($"kill {kill}: backup damaged: {backup.Damage}");
            }
            else if (backup.Exists && backup.Counter > main.Counter)
            {
                backupDamaged++;
                log($"kill {kill}: backup holds save {backup.Counter}, newer than the store's {main.Counter}");
            }
        }

        return new KillReport(kills, mainLost, mainDamaged, backupDamaged, stalled);
    }

    // The number of the last save the child reported, or -1 when it never finished one.
    private static int KillOnce(string storePath, int delayMs, Action<string> log)
    {
        var lastSaved = -1;
        var firstSave = new ManualResetEventSlim();
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(KillRun).Assembly.Location);
        start.ArgumentList.Add("child");
        start.ArgumentList.Add(storePath);
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && int.TryParse(e.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                Volatile.Write(ref lastSaved, n);
                firstSave.Set();
            }
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                log("child: " + e.Data);
            }
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!firstSave.Wait(StartLimit))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            log("child finished no save");
            return -1;
        }

        Thread.Sleep(delayMs);
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        return Volatile.Read(ref lastSaved);
    }

    private readonly record struct FileCheck(bool Exists, int Counter, string? Damage);

    // Loads a copy of the file as a store of its own, so that the check moves nothing aside and restores nothing.
    private static FileCheck Check(string path, string folder, string name)
    {
        if (!File.Exists(path))
        {
            return new FileCheck(false, 0, "missing");
        }

        var copy = Path.Combine(folder, "check", name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(copy)!))
        {
            File.Delete(file);
        }

        File.Copy(path, copy);
        var errors = new List<string>();
        var store = new PreferenceStore(copy, errors.Add);
        if (errors.Count > 0)
        {
            return new FileCheck(true, 0, string.Join(" | ", errors));
        }

        var counter = store.GetInt(SavingChild.CounterKey, -1);
        if (counter < 1
            || store.GetString(SavingChild.PayloadKey, "") != SavingChild.Payload(counter)
            || store.GetFloat(SavingChild.MoneyKey, -1f) != SavingChild.Money(counter))
        {
            return new FileCheck(true, counter, $"save {counter} does not hold its own payload");
        }

        return new FileCheck(true, counter, null);
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
