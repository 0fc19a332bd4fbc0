namespace OrvaneSdk.Tests.Pivotra;

/// <summary>Tests that install the process-wide SDK state run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class OrvaneCollection
{
    public const string NAME = "Orvane process state";
}
