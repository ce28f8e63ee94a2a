namespace ScrapHook.Platform.Jobs;

/// <summary>Work over an index range that may run in pieces on several threads at once.</summary>
public interface IBatchJob
{
    /// <summary>Does the work for the indices [start, end); pieces never overlap.</summary>
    void Execute(int start, int end);
}

/// <summary>
/// Runs one <see cref="IBatchJob"/> at a time over the thread pool, split into batches that workers claim one by
/// one, while the main thread goes on; <see cref="Complete"/> makes the main thread take the batches nobody claimed
/// yet and then wait for the rest. The runner is reused from job to job: scheduling and completing allocate nothing
/// (the runner itself is the pool's work item). Only the thread that schedules may complete.
/// </summary>
public sealed class BatchJobRunner : IThreadPoolWorkItem, IDisposable
{
    private static readonly int MaxWorkers = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    private readonly ManualResetEventSlim workersDone = new(true);
    private IBatchJob? job;
    private int length;
    private int batchSize;
    private int batchCount;
    private int nextBatch;
    private int runningWorkers;
    private Exception? failure;

    /// <summary>A job was scheduled and not yet completed.</summary>
    public bool IsScheduled { get; private set; }

    /// <summary>Starts <paramref name="work"/> over [0, <paramref name="count"/>) in batches of <paramref name="batch"/>
    /// indices. A job still scheduled is completed first.</summary>
    public void Schedule(IBatchJob work, int count, int batch)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (IsScheduled)
        {
            Complete();
        }
        job = work;
        length = Math.Max(0, count);
        batchSize = Math.Max(1, batch);
        batchCount = (length + batchSize - 1) / batchSize;
        nextBatch = -1;
        failure = null;
        IsScheduled = true;
        // The main thread takes a share in Complete, so one worker fewer than batches is enough.
        var workers = Math.Min(batchCount - 1, MaxWorkers);
        if (workers <= 0)
        {
            return;
        }
        workersDone.Reset();
        Volatile.Write(ref runningWorkers, workers);
        for (var i = 0; i < workers; i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
    }

    /// <summary>Finishes the scheduled job (nothing when none is) and answers the first exception a batch threw.</summary>
    public Exception? Complete()
    {
        if (!IsScheduled)
        {
            return null;
        }
        RunBatches();
        workersDone.Wait();
        IsScheduled = false;
        job = null;
        var error = failure;
        failure = null;
        return error;
    }

    void IThreadPoolWorkItem.Execute()
    {
        RunBatches();
        if (Interlocked.Decrement(ref runningWorkers) == 0)
        {
            workersDone.Set();
        }
    }

    public void Dispose()
    {
        Complete();
        workersDone.Dispose();
    }

    private void RunBatches()
    {
        var work = job;
        if (work is null)
        {
            return;
        }
        int index;
        while ((index = Interlocked.Increment(ref nextBatch)) < batchCount)
        {
            var start = index * batchSize;
            try
            {
                work.Execute(start, Math.Min(start + batchSize, length));
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }
    }
}
