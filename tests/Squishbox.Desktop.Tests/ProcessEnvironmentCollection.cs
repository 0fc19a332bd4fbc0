namespace Squishbox.Desktop.Tests;

/// <summary>
/// Tests that set process environment variables run alone, so that no test reading settings in
/// parallel sees a variable meant for another.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string NAME = "Process environment";
}
