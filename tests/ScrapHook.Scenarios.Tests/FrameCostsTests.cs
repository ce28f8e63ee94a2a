using ScrapHook.Platform.Diagnostics;

namespace ScrapHook.Scenarios.Tests;

public class FrameCostsTests
{
    // A long soak must not grow the runner: after the first frame, recording more frames allocates nothing.
    [Fact]
    public void Recording_frames_keeps_the_same_memory_however_long_the_run()
    {
        var costs = new FrameCosts();
        costs.Add(16.0, 2.0, 0, 0.02f);
        // A first pass warms the code up: the runtime compiling a hot loop on this thread would be counted too.
        Record(costs, 1_000);

        Assert.Equal(0, AllocationMeter.FewestBytes(3, () => Record(costs, 100_000)));
        Assert.Equal(301_001, costs.MeasuredFrames);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Record(FrameCosts costs, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            costs.Add(10.0 + (i % 97) * 0.1, i % 3 == 0 ? 0.0 : 1.5, 0, 0.02f);
        }
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.99)]
    [InlineData(0.0)]
    [InlineData(1.0)]
    public void A_percentile_is_the_sorted_value_at_its_rank_to_within_one_percent(double q)
    {
        var random = new Random(5);
        var values = new double[10_001];
        var histogram = new TimingHistogram();
        for (var i = 0; i < values.Length; i++)
        {
            // Spread over four decades, with a tenth of exact zeros (frames without a physics step).
            values[i] = i % 10 == 0 ? 0 : Math.Exp(random.NextDouble() * Math.Log(10_000)) * 0.05;
            histogram.Add(values[i]);
        }
        Array.Sort(values);

        var exact = values[(int)(q * (values.Length - 1))];

        Assert.InRange(histogram.Percentile(q), exact / 1.01, exact * 1.01);
    }

    [Fact]
    public void An_empty_histogram_and_values_beyond_its_range_answer_sensibly()
    {
        var histogram = new TimingHistogram();
        Assert.Equal(0, histogram.Percentile(0.5));

        histogram.Add(double.NaN);
        histogram.Add(-3);
        histogram.Add(1e9);

        Assert.Equal(3, histogram.Count);
        Assert.Equal(0, histogram.Percentile(0.5));
        Assert.InRange(histogram.Percentile(1.0), 9_900, 10_100);
    }
}
