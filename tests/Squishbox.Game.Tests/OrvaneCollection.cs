namespace Squishbox.Game.Tests;

/// <summary>
/// Tests that install the process-wide SDK state run one at a time. xunit reads collection
/// definitions from the test assembly only, so this one cannot live in the shared library.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class OrvaneCollection
{
    public const string NAME = "Orvane process state";
}
