namespace ScrapHook.Platform.Jobs;

/// <summary>Work over an index range that may run in pieces on several threads at once.</summary>
public interface IBatchJob
{
    /// <summary>Does the work for the indices [start, end); pieces never overlap.</summary>
    void Execute(int start, int end);
}

/// <summary>
/// Runs one <see cref="IBatchJob"/> at a time on worker threads of its own, split into batches that the workers
/// claim one by one, while the main thread goes on; <see cref="Complete"/> makes the main thread take the batches
/// nobody claimed yet and then wait for the rest. The workers are started once and sleep between jobs, so
/// scheduling and completing allocate nothing and do not depend on how busy the shared thread pool is. Only the
/// thread that schedules may complete; dispose the runner to end its workers.
/// </summary>
public sealed class BatchJobRunner : IDisposable
{
    private static readonly int DefaultWorkers = Math.Clamp(Environment.ProcessorCount - 1, 1, 3);

    private readonly SemaphoreSlim start = new(0);
    private readonly SemaphoreSlim done = new(0);
    private readonly int workerCount;
    private IBatchJob? job;
    private int length;
    private int batchSize;
    private int batchCount;
    private int nextBatch;
    private int pendingWorkers;
    private int wokenWorkers;
    private Exception? failure;
    private volatile bool disposed;

    /// <param name="workers">Worker threads besides the main thread; by default one fewer than the processors, at most three.</param>
    public BatchJobRunner(int workers = 0)
    {
        workerCount = workers > 0 ? workers : DefaultWorkers;
        for (var i = 0; i < workerCount; i++)
        {
            new Thread(WorkerLoop) { IsBackground = true, Name = "Batch job worker" }.Start();
        }
    }

    /// <summary>A job was scheduled and not yet completed.</summary>
    public bool IsScheduled { get; private set; }

    /// <summary>Starts <paramref name="work"/> over [0, <paramref name="count"/>) in batches of <paramref name="batch"/>
    /// indices. A job still scheduled is completed first.</summary>
    public void Schedule(IBatchJob work, int count, int batch)
    {
        ArgumentNullException.ThrowIfNull(work);
        ObjectDisposedException.ThrowIf(disposed, this);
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
        wokenWorkers = Math.Min(batchCount - 1, workerCount);
        if (wokenWorkers <= 0)
        {
            wokenWorkers = 0;
            return;
        }
        Volatile.Write(ref pendingWorkers, wokenWorkers);
        start.Release(wokenWorkers);
    }

    /// <summary>Finishes the scheduled job (nothing when none is) and answers the first exception a batch threw.</summary>
    public Exception? Complete()
    {
        if (!IsScheduled)
        {
            return null;
        }
        RunBatches();
        if (wokenWorkers > 0)
        {
            done.Wait();
        }
        IsScheduled = false;
        job = null;
        var error = failure;
        failure = null;
        return error;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        Complete();
        disposed = true;
        start.Release(workerCount);
    }

    private void WorkerLoop()
    {
        while (true)
        {
            start.Wait();
            if (disposed)
            {
                return;
            }
            RunBatches();
            if (Interlocked.Decrement(ref pendingWorkers) == 0)
            {
                done.Release();
            }
        }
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
            var first = index * batchSize;
            try
            {
                work.Execute(first, Math.Min(first + batchSize, length));
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }
    }
}
