using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using ScrapHook.Game.Flow;
using ScrapHook.Platform.Replay;

namespace ScrapHook.FormatFuzz;

/// <summary>Makes the inputs, runs each in a child process of its own with a time and a memory bound, and sorts
/// what came of them: refused, played or decoded, harm let through, crashed, hung.</summary>
internal static class Campaign
{
    public sealed class Options
    {
        public int Seed { get; set; } = 1;
        public int Count { get; set; } = 100;
        public int Jobs { get; set; } = 2;
        public string? Only { get; set; }
        public string Folder { get; set; } = Path.Combine(Path.GetTempPath(), "formatfuzz-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        public string Recording { get; set; } = "tests/Recordings/win-level2.shreplay";
    }

    private const string MemoryLimit = "0x40000000";

    private sealed record Input(string Kind, string File, string What);

    public static int Run(Options options, Action<string> print)
    {
        Directory.CreateDirectory(options.Folder);
        var inputs = new List<Input>();
        var random = new Random(options.Seed);
        void Make(string kind, string extension, Func<byte[]> next, Func<string> describe)
        {
            if (options.Only is not null && options.Only != kind)
            {
                return;
            }

            for (var i = 0; i < options.Count; i++)
            {
                var file = Path.Combine(options.Folder, $"{kind}-{i:D5}.{extension}");
                File.WriteAllBytes(file, next());
                inputs.Add(new Input(kind, file, describe()));
            }
        }

        if (options.Only is null or "replay")
        {
            var replays = new ReplayMutants(ReplayFile.Load(options.Recording, GameVersion.Current), random);
            Make("replay", "shreplay", replays.Next, () => replays.Describe);
        }

        var pictures = new PictureMutants(random);
        Make("picture", "bin", pictures.Next, () => pictures.Describe);
        var sounds = new SoundMutants(random);
        Make("sound", "wav", sounds.Next, () => sounds.Describe);
        File.WriteAllLines(Path.Combine(options.Folder, "inputs.txt"), inputs.Select(i => $"{Path.GetFileName(i.File)}: {i.What}"));
        var results = new ConcurrentBag<(Input Input, string Class, string Line)>();
        Parallel.ForEach(inputs, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, input =>
        {
            var (kind, line) = RunChild(input);
            results.Add((input, kind, line));
        });

        var faults = 0;
        foreach (var group in results.GroupBy(r => (r.Input.Kind, r.Class)).OrderBy(g => g.Key.Kind, StringComparer.Ordinal).ThenBy(g => g.Key.Class, StringComparer.Ordinal))
        {
            print($"{group.Key.Kind} {group.Key.Class}: {group.Count()}");
        }

        foreach (var (input, kind, line) in results.OrderBy(r => r.Input.File, StringComparer.Ordinal))
        {
            if (kind is "refused" or "played")
            {
                continue;
            }

            // A hostile saved state inside a valid recording is read the way the game reads a damaged store: a clear
            // error line and a fallback, then the fight plays (and differs from its checkpoints). That is the reader
            // doing its job, so the lines are shown for a person to read, not counted as faults; an exception the
            // engine contained on the way is one.
            if (kind == "played with error lines")
            {
                print($"told {input.File}: {input.What} -> {line}");
                continue;
            }

            faults++;
            print($"FAULT {kind} {input.File}: {input.What} -> {line}");
        }

        print($"{inputs.Count} inputs, {faults} faults (inputs kept in {options.Folder})");
        return faults == 0 ? 0 : 1;
    }

    private static (string Class, string Line) RunChild(Input input)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Campaign).Assembly.Location);
        start.ArgumentList.Add("child");
        start.ArgumentList.Add(input.Kind);
        start.ArgumentList.Add(input.File);
        start.Environment["DOTNET_GCHeapHardLimit"] = MemoryLimit;
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        var limit = TimeSpan.FromSeconds(input.Kind == "replay" ? 120 : 30);
        if (!child.WaitForExit(limit))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            return ("hung", $"no answer in {limit.TotalSeconds} s");
        }

        var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var last = lines.Length > 0 ? lines[^1] : "";
        var stderr = errors.Result.Trim();
        return child.ExitCode switch
        {
            0 when Array.Exists(lines, l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains("Exception", StringComparison.Ordinal)) =>
                ("played past an exception", string.Join(" | ", lines)),
            0 when Array.Exists(lines, l => l.StartsWith("error: ", StringComparison.Ordinal)) =>
                ("played with error lines", string.Join(" | ", lines)),
            0 => ("played", last),
            // The sound library prints lines of its own before the game's one.
            2 when lines.Length == 1 || input.Kind == "sound" => ("refused", last),
            2 => ("refused with more than one line", string.Join(" | ", lines)),
            3 => ("harmed", last),
            _ => ("crashed", $"exit {child.ExitCode}: {last} {stderr.Split('\n')[0]}"),
        };
    }
}
