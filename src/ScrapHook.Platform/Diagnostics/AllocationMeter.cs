namespace ScrapHook.Platform.Diagnostics;

/// <summary>Measures what steady work allocates on the calling thread, for tests and benchmarks that hold frames to
/// zero garbage.</summary>
public static class AllocationMeter
{
    /// <summary>
    /// Runs <paramref name="work"/> <paramref name="windows"/> times and answers the fewest bytes any one run allocated
    /// on this thread. A cost paid on every run shows in all of them; a one-off charge lands in one at most: the
    /// runtime compiling a hot method on this thread, or a background collection running meanwhile on the collector's
    /// own thread, which moves this thread's count by a few KB it never allocated (seen under parallel tests).
    /// </summary>
    public static long FewestBytes(int windows, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var fewest = long.MaxValue;
        for (var i = 0; i < Math.Max(1, windows); i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
