/*
 * Tests that BatchJobRunner works each index of a range once, in batches spread over its workers,
 * and that Complete returns a batch's exception instead of throwing it. The job used here counts
 * the visits to each index, so a skipped or repeated one shows up. A runner holds one job at a
 * time: Schedule starts it and Complete waits for it.
 */
using ScrapHook.Platform.Jobs;

namespace ScrapHook.Platform.Tests.Jobs;

public class BatchJobRunnerTests
{
    /// <summary>
    /// The default failAt of -1 matches no index, so such a job never throws.
    /// </summary>
    private sealed class CountingJob(int length, int failAt = -1) : IBatchJob
    {
        public readonly int[] Visits = new int[length];

        public void Execute(int start, int end)
        {
            for (var i = start; i < end; i++)
            {
                if (i == failAt)
                {
                    throw new InvalidOperationException("batch " + i);
                }
                // Atomic, because if two workers wrongly got the same index, a plain increment
                // could lose one visit and hide it.
                Interlocked.Increment(ref Visits[i]);
            }
        }
    }

    /// <summary>
    /// The lengths cover no work at all, less than one batch, a last batch of one index (65 = 64 +
    /// 1) and batches of a single index.
    /// </summary>
    [Theory]
    [InlineData(0, 64, 3)]
    [InlineData(1, 64, 3)]
    [InlineData(65, 64, 1)]
    [InlineData(10_000, 64, 3)]
    [InlineData(1000, 1, 2)]
    public void Every_index_is_worked_exactly_once_job_after_job(int length, int batch, int workers)
    {
        using var runner = new BatchJobRunner(workers);
        for (var round = 0; round < 20; round++)
        {
            var job = new CountingJob(length);
            runner.Schedule(job, length, batch);
            Assert.True(runner.IsScheduled);
            Assert.Null(runner.Complete());
            Assert.False(runner.IsScheduled);
            Assert.All(job.Visits, v => Assert.Equal(1, v));
        }
    }

    [Fact]
    public void A_batch_that_throws_is_answered_by_complete_and_the_runner_keeps_working()
    {
        using var runner = new BatchJobRunner(2);
        runner.Schedule(new CountingJob(640, failAt: 300), 640, 64);
        var failure = runner.Complete();
        Assert.IsType<InvalidOperationException>(failure);
        // The number is the failing index, not that of its batch.
        Assert.Equal("batch 300", failure!.Message);

        var next = new CountingJob(640);
        runner.Schedule(next, 640, 64);
        // Scheduling again before completing finishes the first job.
        var after = new CountingJob(640);
        runner.Schedule(after, 640, 64);
        // Read before Complete, so it must be the second Schedule that waited for this job.
        Assert.All(next.Visits, v => Assert.Equal(1, v));
        Assert.Null(runner.Complete());
        Assert.All(after.Visits, v => Assert.Equal(1, v));
    }
}
