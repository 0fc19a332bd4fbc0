namespace Squishbox.Game.Tests;

/// <summary>
/// Tests that count what a step allocates run one at a time: the job runners they reuse are
/// pooled for the whole process, and a parallel test could take them.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class JobPoolCollection
{
    public const string NAME = "Job runner pools";
}
