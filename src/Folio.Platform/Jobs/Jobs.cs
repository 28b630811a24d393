namespace Folio.Platform.Jobs;

/// <summary>A job run once on a worker.</summary>
public interface IJob
{
    void Execute();
}

/// <summary>A job run once per index of a range; each index may run on any worker, in any order.</summary>
public interface IJobParallelFor
{
    void Execute(int index);
}

/// <summary>
/// A job run over a range in contiguous slices: <c>Execute(start, count)</c> covers the indices
/// start to start + count − 1, so a slice can be computed several indices at a time.
/// </summary>
public interface IJobParallelForSlice
{
    void Execute(int start, int count);
}

/// <summary>
/// A scheduled job. <see cref="IsCompleted"/> says whether it has finished; <see cref="Complete"/>
/// waits for it (helping with its remaining batches) and hands its bookkeeping back for reuse.
/// A default handle, or one already completed, is complete.
/// </summary>
public readonly struct JobHandle
{
    private readonly JobWork? work;
    private readonly int version;

    internal JobHandle(JobWork work)
    {
        this.work = work;
        version = work.Version;
    }

    public bool IsCompleted => work is null || work.Version != version || work.IsDone;

    public void Complete()
    {
        if (work is not null && work.Version == version)
        {
            work.Owner.Complete(work);
        }
    }
}
