using System.Globalization;

namespace ScrapHook.Desktop;

/// <summary>Median, 99th percentile and rate of a run's frame times (the first second is left out as warm-up).</summary>
internal static class FrameStats
{
    private const int Neighbours = 3;

    /// <summary>
    /// How much longer each capture frame (one that took, read or finished a capture) took than the median of the
    /// three frames without capture work on either side of it, beside the same figure for every other frame: the
    /// noise to judge it by. Capture frames in a row are each measured against frames outside the row, so work
    /// spread over several frames is not hidden by its own neighbours.
    /// </summary>
    public static string DescribeCaptures(List<float> frameTimes, List<int> captureFrames)
    {
        var isCapture = new bool[frameTimes.Count];
        foreach (var frame in captureFrames)
        {
            if (frame >= 0 && frame < isCapture.Length)
            {
                isCapture[frame] = true;
            }
        }
        var capture = new List<float>();
        var other = new List<float>();
        var around = new List<float>();
        for (var i = 0; i < frameTimes.Count; i++)
        {
            around.Clear();
            var before = 0;
            for (var j = i - 1; j >= 0 && before < Neighbours; j--)
            {
                if (!isCapture[j])
                {
                    around.Add(frameTimes[j]);
                    before++;
                }
            }
            var after = 0;
            for (var j = i + 1; j < frameTimes.Count && after < Neighbours; j++)
            {
                if (!isCapture[j])
                {
                    around.Add(frameTimes[j]);
                    after++;
                }
            }
            if (before < Neighbours || after < Neighbours)
            {
                continue;
            }
            around.Sort();
            var excess = frameTimes[i] - (around[Neighbours - 1] + around[Neighbours]) * 0.5f;
            (isCapture[i] ? capture : other).Add(excess);
        }
        if (capture.Count == 0 || other.Count == 0)
        {
            return "captures: none measured";
        }
        capture.Sort();
        other.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"captures: {capture.Count} frames over their neighbours by median {capture[capture.Count / 2] * 1000:F2} ms, 95th percentile {capture[(int)(capture.Count * 0.95)] * 1000:F2} ms, most {capture[^1] * 1000:F2} ms; other frames median {other[other.Count / 2] * 1000:F2} ms, 95th percentile {other[(int)(other.Count * 0.95)] * 1000:F2} ms, most {other[^1] * 1000:F2} ms");
    }

    public static string Describe(List<float> frameTimes)
    {
        var skipped = 0f;
        var start = 0;
        while (start < frameTimes.Count && skipped < 1f)
        {
            skipped += frameTimes[start++];
        }
        var times = frameTimes.GetRange(start, frameTimes.Count - start);
        if (times.Count == 0)
        {
            return "frames: too few to measure";
        }
        times.Sort();
        var median = times[times.Count / 2];
        var p99 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
        var total = 0f;
        foreach (var t in times)
        {
            total += t;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"frames: {times.Count} measured, {times.Count / total:F1} fps, median {median * 1000:F2} ms, p99 {p99 * 1000:F2} ms, p99/median {p99 / median:F2}");
    }

    /// <summary>Median milliseconds of each part of a frame and its share of their sum, past the first 60 frames.</summary>
    public static string DescribeSplits(List<ScrapHook.Platform.Raylib.Hosting.FrameSplit> splits)
    {
        var start = Math.Min(60, splits.Count);
        var count = splits.Count - start;
        if (count <= 0)
        {
            return "split: too few frames to measure";
        }
        var engine = Median(splits, start, s => s.EngineMs);
        var scene = Median(splits, start, s => s.SceneMs);
        var ui = Median(splits, start, s => s.UiMs);
        var present = Median(splits, start, s => s.PresentMs);
        var sum = engine + scene + ui + present;
        return string.Create(CultureInfo.InvariantCulture,
            $"split: {count} frames, median ms engine {engine:F2} ({engine / sum:P0}), scene {scene:F2} ({scene / sum:P0}), ui {ui:F2} ({ui / sum:P0}), swap {present:F2} ({present / sum:P0})");
    }

    private static double Median(List<ScrapHook.Platform.Raylib.Hosting.FrameSplit> splits, int start, Func<ScrapHook.Platform.Raylib.Hosting.FrameSplit, double> part)
    {
        var values = new double[splits.Count - start];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = part(splits[start + i]);
        }
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
