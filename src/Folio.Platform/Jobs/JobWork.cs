using System.Runtime.InteropServices;

namespace Folio.Platform.Jobs;

[StructLayout(LayoutKind.Explicit, Size = 128)]
internal struct PaddedCounter
{
    [FieldOffset(64)]
    public int Value;
}

/// <summary>
/// One scheduled job split into batches. Workers and the waiting thread claim batches with an atomic
/// counter; the one that finishes the last batch signals completion. Instances are pooled per job
/// type, so scheduling allocates nothing once a job type has run.
/// </summary>
internal abstract class JobWork
{
    /// <summary>Rounds of 20 pauses the completing thread spins before it sleeps: a few milliseconds.</summary>
    private const int WaitSpins = 4000;

    // Waited on with the monitor of an object made now: a wait that blocks allocates nothing.
    private readonly object done = new();
    // The two counters every thread hits sit on cache lines of their own.
    private PaddedCounter nextBatch;
    private PaddedCounter finishedBatches;
    private volatile bool isDone;
    private int length;
    private int batchSize;

    public JobWorkers Owner { get; private set; } = null!;

    /// <summary>Bumped each time the work is handed back, so old handles report completion.</summary>
    public int Version { get; private set; }

    public int BatchCount { get; private set; }

    public bool IsDone => isDone;

    public bool HasUnclaimedBatches => Volatile.Read(ref nextBatch.Value) < BatchCount;

    public void Prepare(JobWorkers owner, int length, int batchSize)
    {
        // A worker still holding this work from its last run must not claim a batch while it is set up.
        Volatile.Write(ref nextBatch.Value, int.MaxValue / 2);
        Owner = owner;
        this.length = length;
        this.batchSize = batchSize;
        BatchCount = length == 0 ? 0 : ((length - 1) / batchSize) + 1;
        finishedBatches.Value = 0;
        isDone = BatchCount == 0;
        Volatile.Write(ref nextBatch.Value, 0);
    }

    /// <summary>
    /// Runs unclaimed batches until every batch has been claimed. The batches this thread ran are counted
    /// once at the end, so the finished counter is touched once per thread rather than once per batch.
    /// </summary>
    public void RunBatches()
    {
        var ran = 0;
        while (true)
        {
            var batch = Interlocked.Increment(ref nextBatch.Value) - 1;
            if (batch >= BatchCount)
            {
                break;
            }
            var start = batch * batchSize;
            Run(start, Math.Min(batchSize, length - start));
            ran++;
        }
        if (ran > 0 && Interlocked.Add(ref finishedBatches.Value, ran) == BatchCount)
        {
            lock (done)
            {
                isDone = true;
                Monitor.PulseAll(done);
            }
        }
    }

    /// <summary>
    /// Spins while the last batches finish on the workers, then sleeps if they take long. The spin only
    /// pauses, never yields: on a busy machine a yield hands the waiting thread's time slice away just
    /// before the last batch lands.
    /// </summary>
    public void Wait()
    {
        for (var i = 0; i < WaitSpins && !isDone; i++)
        {
            Thread.SpinWait(20);
        }
        lock (done)
        {
            while (!isDone)
            {
                Monitor.Wait(done);
            }
        }
    }

    public void Retire()
    {
        Version++;
        Recycle();
    }

    protected abstract void Run(int start, int count);

    protected abstract void Recycle();
}

/// <summary>The pooled work of one job type.</summary>
internal abstract class JobWork<TSelf, TJob> : JobWork where TSelf : JobWork<TSelf, TJob>, new() where TJob : struct
{
    private static readonly Stack<TSelf> Pool = new();

    protected TJob Job;

    public static TSelf Rent(TJob job)
    {
        TSelf work;
        lock (Pool)
        {
            work = Pool.Count > 0 ? Pool.Pop() : new TSelf();
        }
        work.Job = job;
        return work;
    }

    protected override void Recycle()
    {
        Job = default;
        lock (Pool)
        {
            Pool.Push((TSelf)this);
        }
    }
}

internal sealed class SingleWork<T> : JobWork<SingleWork<T>, T> where T : struct, IJob
{
    protected override void Run(int start, int count) => Job.Execute();
}

internal sealed class ParallelForWork<T> : JobWork<ParallelForWork<T>, T> where T : struct, IJobParallelFor
{
    protected override void Run(int start, int count)
    {
        var end = start + count;
        for (var i = start; i < end; i++)
        {
            Job.Execute(i);
        }
    }
}

internal sealed class SliceWork<T> : JobWork<SliceWork<T>, T> where T : struct, IJobParallelForSlice
{
    protected override void Run(int start, int count) => Job.Execute(start, count);
}
