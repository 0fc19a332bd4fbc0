namespace Squishbox.Engine.Jobs;

/// <summary>
/// The handle of a scheduled job. The default value is the empty handle: it refers to no job and
/// completing it does nothing. Complete a handle on the thread that scheduled it.
/// </summary>
public readonly struct JobHandle : IEquatable<JobHandle>
{
    private readonly JobWork? _work;
    private readonly int _version;

    internal JobHandle(JobWork work, int version)
    {
        _work = work;
        _version = version;
    }

    /// <summary>True for the default handle, which refers to no job.</summary>
    public bool IsEmpty => _work is null;

    internal JobWork? Work => _work;

    // Every batch has run, or the job was completed; true for the empty handle. Workers ask this
    // of a handle held in a runner that its owner may reset meanwhile, so the job is read once.
    internal bool IsFinished
    {
        get
        {
            var work = _work;
            return work is null || work.IsFinished(_version);
        }
    }

    /// <summary>
    /// Waits until every index of the job has run, helping with the remaining batches on the
    /// calling thread; a job that waits for another completes that one first. Rethrows the
    /// first error an invocation raised. Completing a handle again,
    /// or a copy of it, returns at once.
    /// </summary>
    public void Complete() => _work?.Complete(_version);

    public bool Equals(JobHandle other) => ReferenceEquals(_work, other._work) && _version == other._version;

    public override bool Equals(object? obj) => obj is JobHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_work, _version);

    public static bool operator ==(JobHandle left, JobHandle right) => left.Equals(right);

    public static bool operator !=(JobHandle left, JobHandle right) => !left.Equals(right);
}
