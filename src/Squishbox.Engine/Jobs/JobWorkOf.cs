namespace Squishbox.Engine.Jobs;

/// <summary>
/// The pooled runner of one job type. Keeping the job in a typed field and calling it through
/// the struct constraint avoids boxing and lets the JIT inline <see cref="IJobParallelFor.Execute"/>.
/// It also keeps the type's estimated cost per index.
/// </summary>
internal sealed class JobWork<T> : JobWork
    where T : struct, IJobParallelFor
{
    private static readonly Stack<JobWork<T>> POOL = new();
    // 0 until a run of this type has been measured.
    private static long _costPerIndex;
    private T _job;

    internal static JobWork<T> Rent(in T job)
    {
        JobWork<T>? work;
        lock (POOL)
            POOL.TryPop(out work);
        work ??= new JobWork<T>();
        work._job = job;
        return work;
    }

    protected override void ExecuteRange(int start, int end)
    {
        // A local copy keeps the hot loop off this object's cache lines.
        var job = _job;
        for (var i = start; i < end; i++)
            job.Execute(i);
    }

    protected override long CostPerIndex
    {
        get => Volatile.Read(ref _costPerIndex);
        set => Volatile.Write(ref _costPerIndex, value);
    }

    protected override void Release()
    {
        _job = default;
        lock (POOL)
            POOL.Push(this);
    }
}
