namespace Folio.Platform.Jobs;

/// <summary>
/// A small pool of persistent worker threads that run scheduled jobs in batches. Workers that run out
/// of work spin briefly (a job scheduled every frame finds them awake) and then sleep until the next
/// job. The thread that completes a job runs its unclaimed batches itself, so a job also finishes when
/// every worker is busy. Scheduling and completing allocate nothing once a job type has run.
/// </summary>
public sealed class JobWorkers : IDisposable
{
    private const int SpinRounds = 2000;

    private static readonly Lazy<JobWorkers> SharedWorkers = new(() => new JobWorkers(Math.Max(1, Environment.ProcessorCount - 1)));

    private readonly object gate = new();
    private readonly Thread[] threads;
    // Scheduled jobs in fixed slots, read by the workers without the lock; written under it.
    private readonly JobWork?[] slots = new JobWork?[64];
    private volatile int queuedCount;
    private int sleepers;
    private volatile bool stopping;

    public JobWorkers(int workerCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(workerCount);
        threads = new Thread[workerCount];
        for (var i = 0; i < workerCount; i++)
        {
            threads[i] = new Thread(Work) { IsBackground = true, Name = $"Job worker {i + 1}" };
            threads[i].Start();
        }
    }

    /// <summary>The process-wide pool: one worker per processor but the main thread's.</summary>
    public static JobWorkers Shared => SharedWorkers.Value;

    public int WorkerCount => threads.Length;

    /// <summary>Schedules <paramref name="job"/> to run once on a worker.</summary>
    public JobHandle Schedule<T>(T job) where T : struct, IJob => Enqueue(SingleWork<T>.Rent(job), 1, 1);

    /// <summary>Schedules <paramref name="job"/> for the indices 0 to length − 1, <paramref name="batchSize"/> at a time (below 1 counts as 1).</summary>
    public JobHandle Schedule<T>(T job, int length, int batchSize) where T : struct, IJobParallelFor =>
        Enqueue(ParallelForWork<T>.Rent(job), length, batchSize);

    /// <summary>Schedules <paramref name="job"/> over the indices 0 to length − 1 in slices of <paramref name="batchSize"/> (below 1 counts as 1).</summary>
    public JobHandle ScheduleSlices<T>(T job, int length, int batchSize) where T : struct, IJobParallelForSlice =>
        Enqueue(SliceWork<T>.Rent(job), length, batchSize);

    public void Dispose()
    {
        stopping = true;
        lock (gate)
        {
            Monitor.PulseAll(gate);
        }
        foreach (var t in threads)
        {
            t.Join();
        }
    }

    internal void Complete(JobWork work)
    {
        work.RunBatches();
        work.Wait();
        lock (gate)
        {
            var i = Array.IndexOf(slots, work);
            if (i >= 0)
            {
                Volatile.Write(ref slots[i], null);
                queuedCount--;
            }
        }
        work.Retire();
    }

    private JobHandle Enqueue(JobWork work, int length, int batchSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        work.Prepare(this, length, Math.Max(1, batchSize));
        var handle = new JobHandle(work);
        if (work.BatchCount == 0)
        {
            return handle;
        }
        lock (gate)
        {
            var free = Array.IndexOf(slots, null);
            if (free < 0)
            {
                // More jobs outstanding than slots: the workers pick this one up once a slot frees; it is
                // run by whoever completes it.
                return handle;
            }
            Volatile.Write(ref slots[free], work);
            queuedCount++;
            if (sleepers > 0)
            {
                Monitor.PulseAll(gate);
            }
        }
        return handle;
    }

    private void Work()
    {
        while (!stopping)
        {
            var work = Take();
            if (work is not null)
            {
                work.RunBatches();
                continue;
            }
            if (!SpinForWork())
            {
                Sleep();
            }
        }
    }

    private JobWork? Take()
    {
        if (queuedCount == 0)
        {
            return null;
        }
        for (var i = 0; i < slots.Length; i++)
        {
            var work = Volatile.Read(ref slots[i]);
            if (work is not null && work.HasUnclaimedBatches)
            {
                return work;
            }
        }
        return null;
    }

    private bool SpinForWork()
    {
        for (var i = 0; i < SpinRounds; i++)
        {
            if (stopping || HasUnclaimedWork())
            {
                return true;
            }
            Thread.SpinWait(20);
        }
        return false;
    }

    private bool HasUnclaimedWork() => Take() is not null;

    private void Sleep()
    {
        lock (gate)
        {
            if (HasUnclaimedWork() || stopping)
            {
                return;
            }
            sleepers++;
            Monitor.Wait(gate);
            sleepers--;
        }
    }
}
