namespace ScrapHook.Scenarios;

/// <summary>
/// Millisecond timings counted in fixed buckets, so that a run of any length keeps the same few kilobytes. Buckets
/// grow by 1% from 0.001 ms to 10 s; a percentile is known to within that step (exact zeros stay exact).
/// </summary>
public sealed class TimingHistogram
{
    private const double Smallest = 0.001;
    private const double Largest = 10_000;
    private static readonly double Step = Math.Log(1.01);
    private static readonly int BucketCount = (int)Math.Ceiling(Math.Log(Largest / Smallest) / Step) + 1;

    private readonly long[] buckets = new long[BucketCount];
    private long zeros;

    public long Count { get; private set; }

    public void Add(double milliseconds)
    {
        Count++;
        if (!(milliseconds > 0))
        {
            zeros++;
            return;
        }

        var index = (int)Math.Floor(Math.Log(milliseconds / Smallest) / Step);
        buckets[Math.Clamp(index, 0, BucketCount - 1)]++;
    }

    /// <summary>The value of rank q·(n − 1) in sorted order (as a sorted list would give), 0 when empty.</summary>
    public double Percentile(double q)
    {
        if (Count == 0)
        {
            return 0;
        }

        var rank = Math.Min(Count - 1, (long)(q * (Count - 1)));
        if (rank < zeros)
        {
            return 0;
        }

        var seen = zeros;
        for (var i = 0; i < BucketCount; i++)
        {
            seen += buckets[i];
            if (seen > rank)
            {
                // The middle of the bucket, in the geometric sense.
                return Smallest * Math.Exp((i + 0.5) * Step);
            }
        }

        return Largest;
    }
}
