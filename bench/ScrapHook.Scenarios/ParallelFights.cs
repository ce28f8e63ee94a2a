using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace ScrapHook.Scenarios;

/// <summary>
/// Shares the fights of a series out between child processes of the runner, each with an engine of its own (the
/// game keeps some state in statics, so threads would not be safe). A child is handed the next fight number as
/// soon as it has sent back its last fight. Outcomes come back in fight order whatever order they end in.
/// </summary>
public static class ParallelFights
{
    private const string FramePrefix = "c ";
    private const string ErrorPrefix = "e ";
    private const string ResultPrefix = "r ";

    /// <summary>
    /// Plays fights 1 to <c>options.Count</c> on <c>options.Jobs</c> child processes started with
    /// <paramref name="childArgs"/> (the runner's own arguments plus the worker flag), handing each outcome to
    /// <paramref name="report"/> in fight order and each fight's frame costs to <paramref name="costs"/>.
    /// </summary>
    public static void Run(ScenarioOptions options, IReadOnlyList<string> childArgs, FrameCosts costs, Action<FightOutcome> report)
    {
        var count = options.Count;
        var slots = new TaskCompletionSource<(FightOutcome Outcome, List<string> Frames)>[count + 1];
        for (var i = 1; i <= count; i++)
        {
            slots[i] = new TaskCompletionSource<(FightOutcome, List<string>)>(TaskCreationOptions.RunContinuationsAsynchronously);
        }

        var next = new int[1];
        var children = new List<Process>();
        var readers = new List<Thread>();
        try
        {
            for (var j = 0; j < Math.Min(options.Jobs, count); j++)
            {
                var child = StartChild(childArgs);
                children.Add(child);
                var reader = new Thread(() => Serve(child, count, slots, next)) { IsBackground = true };
                readers.Add(reader);
                reader.Start();
            }

            for (var i = 1; i <= count; i++)
            {
                var (outcome, frames) = slots[i].Task.GetAwaiter().GetResult();
                foreach (var frame in frames)
                {
                    AddFrame(costs, frame);
                }

                report(outcome);
            }

            foreach (var reader in readers)
            {
                reader.Join();
            }
        }
        finally
        {
            foreach (var child in children)
            {
                if (!child.HasExited)
                {
                    child.Kill();
                }

                child.Dispose();
            }
        }
    }

    /// <summary>The child's side: plays each fight number read from standard input and writes back what it came to.</summary>
    public static void Work(ScenarioOptions options, TextReader input, TextWriter output)
    {
        var recorder = new FrameRecorder();
        while (input.ReadLine() is { } line)
        {
            if (!int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 1)
            {
                Console.Error.WriteLine("error: the worker was sent \"" + line + "\" instead of a fight number");
                return;
            }

            recorder.Clear();
            var outcome = FightSeries.Play(options, index, new FrameCosts(), recorder);
            foreach (var (frame, physics, allocated, simulated) in recorder.Frames)
            {
                output.Write(FramePrefix);
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0:R} {1:R} {2} {3:R}", frame, physics, allocated, simulated));
            }

            foreach (var error in outcome.Errors)
            {
                output.WriteLine(ErrorPrefix + JsonSerializer.Serialize(error));
            }

            output.WriteLine(ResultPrefix + JsonSerializer.Serialize(outcome.Result));
            output.Flush();
        }
    }

    private static Process StartChild(IReadOnlyList<string> childArgs)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };

        // Run through the shared host ("dotnet runner.dll") the child needs the runner's assembly named first.
        if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.Ordinal))
        {
            start.ArgumentList.Add(typeof(ParallelFights).Assembly.Location);
        }

        foreach (var arg in childArgs)
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("the runner could not start a child process");
    }

    // One reader per child: hands it fight numbers until none are left, and fills the slot of each fight it plays.
    // A child that fails fails every fight not yet played, so the run stops instead of waiting for ever.
    private static void Serve(Process child, int count,
        TaskCompletionSource<(FightOutcome, List<string>)>[] slots, int[] next)
    {
        try
        {
            int index;
            while ((index = Interlocked.Increment(ref next[0])) <= count)
            {
                child.StandardInput.WriteLine(index.ToString(CultureInfo.InvariantCulture));
                child.StandardInput.Flush();
                slots[index].SetResult(ReadOutcome(child.StandardOutput, index));
            }

            child.StandardInput.Close();
            child.WaitForExit();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException)
        {
            for (var i = 1; i <= count; i++)
            {
                slots[i].TrySetException(e);
            }
        }
    }

    private static (FightOutcome, List<string>) ReadOutcome(StreamReader output, int index)
    {
        var frames = new List<string>();
        var errors = new List<string>();
        while (output.ReadLine() is { } line)
        {
            if (line.StartsWith(FramePrefix, StringComparison.Ordinal))
            {
                frames.Add(line[FramePrefix.Length..]);
            }
            else if (line.StartsWith(ErrorPrefix, StringComparison.Ordinal))
            {
                errors.Add(JsonSerializer.Deserialize<string>(line[ErrorPrefix.Length..]) ?? "");
            }
            else if (line.StartsWith(ResultPrefix, StringComparison.Ordinal))
            {
                var result = JsonSerializer.Deserialize<FightResult>(line[ResultPrefix.Length..])
                    ?? throw new InvalidDataException($"fight {index}: the child sent an empty result");
                return (new FightOutcome(result, errors), frames);
            }
            else
            {
                throw new InvalidDataException($"fight {index}: the child sent \"{line}\"");
            }
        }

        throw new InvalidDataException($"fight {index}: the child process ended before the fight did");
    }

    private static void AddFrame(FrameCosts costs, string frame)
    {
        var parts = frame.Split(' ');
        var invariant = CultureInfo.InvariantCulture;
        costs.Add(double.Parse(parts[0], invariant), double.Parse(parts[1], invariant), long.Parse(parts[2], invariant),
            float.Parse(parts[3], invariant));
    }
}
