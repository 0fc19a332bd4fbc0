namespace Squishbox.Desktop.Tests;

/// <summary>Runs of the whole game install the SDK's process-wide state, so they run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class GameProcessCollection
{
    public const string NAME = "Game process state";
}
