using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ScrapHook.Scenarios;

/// <summary>
/// Shares the fights of a series (or the campaigns of a command) out between threads of the runner, or between child
/// processes of it. Every fight plays in an engine of its own either way: the engine and the game keep what a run
/// changes per thread. A thread or child takes the next item number as soon as it is done with its last item.
/// Outcomes come back in item order whatever order they end in.
/// </summary>
/// <remarks>Threads share one process: the code is compiled once for all of them, where each child process
/// compiles it again (about 1.5 s of processor time per child, as much as six fights). Child processes remain for
/// runs that want each fight's process to itself.</remarks>
public static class ParallelFights
{
    private const string FramePrefix = "c ";
    private const string PhasePrefix = "p ";
    private const string ErrorPrefix = "e ";
    private const string ResultPrefix = "r ";
    private const string EndLine = "end";

    /// <summary>
    /// Plays items 1 to <c>options.Count</c> on <c>options.Jobs</c> child processes started with
    /// <paramref name="childArgs"/> (the runner's own arguments plus the worker flag), handing each item's outcomes
    /// to <paramref name="report"/> in item order and the frame costs of its fights to <paramref name="costs"/>.
    /// </summary>
    public static void Run(ScenarioOptions options, IReadOnlyList<string> childArgs, FrameCosts costs,
        Action<int, IReadOnlyList<FightOutcome>> report)
    {
        var count = options.Count;
        var slots = new TaskCompletionSource<ItemReport>[count + 1];
        for (var i = 1; i <= count; i++)
        {
            slots[i] = new TaskCompletionSource<ItemReport>(TaskCreationOptions.RunContinuationsAsynchronously);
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
                var item = slots[i].Task.GetAwaiter().GetResult();
                foreach (var frame in item.Frames)
                {
                    AddFrame(costs, frame);
                }

                costs.AddPhaseSums(item.PhaseMs);
                report(i, item.Outcomes);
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

    /// <summary>
    /// Plays items 1 to <c>options.Count</c> on <c>options.Jobs</c> threads of this process, each fight in an engine
    /// of its own on the thread that plays it, handing each item's outcomes to <paramref name="report"/> in item
    /// order and the frame costs of its fights to <paramref name="costs"/>.
    /// </summary>
    public static void RunOnThreads(ScenarioOptions options,
        Func<int, FrameCosts, FrameRecorder, IReadOnlyList<FightOutcome>> play, FrameCosts costs,
        Action<int, IReadOnlyList<FightOutcome>> report)
    {
        var count = options.Count;
        var slots = new TaskCompletionSource<(IReadOnlyList<FightOutcome> Outcomes, FrameRecorder Frames)>[count + 1];
        for (var i = 1; i <= count; i++)
        {
            slots[i] = new TaskCompletionSource<(IReadOnlyList<FightOutcome>, FrameRecorder)>(TaskCreationOptions.RunContinuationsAsynchronously);
        }

        var next = 0;
        for (var j = 0; j < Math.Min(options.Jobs, count); j++)
        {
            new Thread(() =>
            {
                int index;
                while ((index = Interlocked.Increment(ref next)) <= count)
                {
                    try
                    {
                        var recorder = new FrameRecorder();
                        slots[index].SetResult((play(index, new FrameCosts(), recorder), recorder));
                    }
                    catch (Exception e)
                    {
                        for (var i = 1; i <= count; i++)
                        {
                            slots[i].TrySetException(e);
                        }

                        return;
                    }
                }
            }, MainThreadStackBytes) { IsBackground = true, Name = "fights " + j.ToString(CultureInfo.InvariantCulture) }.Start();
        }

        for (var i = 1; i <= count; i++)
        {
            var (outcomes, recorder) = slots[i].Task.GetAwaiter().GetResult();
            foreach (var (frame, physics, allocated, simulated) in recorder.Frames)
            {
                costs.Add(frame, physics, allocated, simulated);
            }

            costs.AddPhaseSums(recorder.PhaseMs);
            report(i, outcomes);
        }
    }

    // A fight thread gets the stack the main thread has.
    private const int MainThreadStackBytes = 8 * 1024 * 1024;

    /// <summary>The child's side: plays each item number read from standard input with <paramref name="play"/> and
    /// writes back what its fights came to.</summary>
    public static void Work(TextReader input, TextWriter output,
        Func<int, FrameCosts, FrameRecorder, IReadOnlyList<FightOutcome>> play)
    {
        var recorder = new FrameRecorder();
        while (input.ReadLine() is { } line)
        {
            if (!int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 1)
            {
                Console.Error.WriteLine("error: the worker was sent \"" + line + "\" instead of an item number");
                return;
            }

            recorder.Clear();
            var outcomes = play(index, new FrameCosts(), recorder);
            foreach (var (frame, physics, allocated, simulated) in recorder.Frames)
            {
                output.Write(FramePrefix);
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0:R} {1:R} {2} {3:R}", frame, physics, allocated, simulated));
            }

            output.Write(PhasePrefix);
            output.WriteLine(string.Join(' ', recorder.PhaseMs.ToArray().Select(ms => ms.ToString("R", CultureInfo.InvariantCulture))));

            foreach (var outcome in outcomes)
            {
                foreach (var error in outcome.Errors)
                {
                    output.WriteLine(ErrorPrefix + JsonSerializer.Serialize(error, WorkerJson.Default.String));
                }

                output.WriteLine(ResultPrefix + JsonSerializer.Serialize(outcome.Result, WorkerJson.Default.FightResult));
            }

            output.WriteLine(EndLine);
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

        // One collector thread per core in every child would crowd the cores the other children play on.
        start.Environment["DOTNET_gcServer"] = "0";
        return Process.Start(start) ?? throw new InvalidOperationException("the runner could not start a child process");
    }

    // One reader per child: hands it item numbers until none are left, and fills the slot of each item it plays.
    // A child writes nothing while it plays, so its first line says the item is played: the next number goes out
    // then, and the child starts on it while this thread is still reading the lines of the last one.
    // A child that fails fails every item not yet played, so the run stops instead of waiting for ever.
    private static void Serve(Process child, int count,
        TaskCompletionSource<ItemReport>[] slots, int[] next)
    {
        try
        {
            var index = Interlocked.Increment(ref next[0]);
            if (index <= count)
            {
                Send(child, index);
            }

            while (index <= count)
            {
                var first = child.StandardOutput.ReadLine();
                var following = Interlocked.Increment(ref next[0]);
                if (following <= count)
                {
                    Send(child, following);
                }

                slots[index].SetResult(ReadOutcome(first, child.StandardOutput, index));
                index = following;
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

    private static void Send(Process child, int index)
    {
        child.StandardInput.WriteLine(index.ToString(CultureInfo.InvariantCulture));
        child.StandardInput.Flush();
    }

    private static ItemReport ReadOutcome(string? first, StreamReader output, int index)
    {
        var frames = new List<string>();
        var phases = new double[FrameCosts.PhaseNames.Length];
        var outcomes = new List<FightOutcome>();
        var errors = new List<string>();
        for (var line = first; line is not null; line = output.ReadLine())
        {
            if (line.StartsWith(FramePrefix, StringComparison.Ordinal))
            {
                frames.Add(line[FramePrefix.Length..]);
            }
            else if (line.StartsWith(PhasePrefix, StringComparison.Ordinal))
            {
                var parts = line[PhasePrefix.Length..].Split(' ');
                for (var i = 0; i < phases.Length; i++)
                {
                    if (i >= parts.Length || !double.TryParse(parts[i], CultureInfo.InvariantCulture, out phases[i]))
                    {
                        throw new InvalidDataException($"item {index}: the child sent \"{line}\"");
                    }
                }
            }
            else if (line.StartsWith(ErrorPrefix, StringComparison.Ordinal))
            {
                errors.Add(JsonSerializer.Deserialize(line[ErrorPrefix.Length..], WorkerJson.Default.String) ?? "");
            }
            else if (line.StartsWith(ResultPrefix, StringComparison.Ordinal))
            {
                var result = JsonSerializer.Deserialize(line[ResultPrefix.Length..], WorkerJson.Default.FightResult)
                    ?? throw new InvalidDataException($"item {index}: the child sent an empty result");
                outcomes.Add(new FightOutcome(result, errors));
                errors = new List<string>();
            }
            else if (line == EndLine)
            {
                return new ItemReport(outcomes, frames, phases);
            }
            else
            {
                throw new InvalidDataException($"item {index}: the child sent \"{line}\"");
            }
        }

        throw new InvalidDataException($"item {index}: the child process ended before the item did");
    }

    // What a child sent back for one item: its outcomes, the costs of its measured frames, and their phase sums.
    private sealed record ItemReport(List<FightOutcome> Outcomes, List<string> Frames, double[] PhaseMs);

    private static void AddFrame(FrameCosts costs, string frame)
    {
        var parts = frame.Split(' ');
        var invariant = CultureInfo.InvariantCulture;
        costs.Add(double.Parse(parts[0], invariant), double.Parse(parts[1], invariant), long.Parse(parts[2], invariant),
            float.Parse(parts[3], invariant));
    }
}

/// <summary>The results a child sends back, written and read without reflection: a parent and its children would
/// otherwise each spend their first item building the serializer's view of the types.</summary>
[JsonSerializable(typeof(FightResult))]
[JsonSerializable(typeof(string))]
internal sealed partial class WorkerJson : JsonSerializerContext;
