namespace Squishbox.Engine.Jobs;

/// <summary>
/// A unit of parallel work: <see cref="Execute"/> runs once per index, on any thread, in any
/// order. Implement it on a struct so that scheduling copies the job's fields without boxing;
/// an invocation should write only data that belongs to its own index.
/// </summary>
public interface IJobParallelFor
{
    void Execute(int index);
}
