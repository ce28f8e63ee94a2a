using System.Globalization;

namespace ScrapHook.Desktop;

/// <summary>Median, 99th percentile and rate of a run's frame times (the first second is left out as warm-up).</summary>
internal static class FrameStats
{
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
}
