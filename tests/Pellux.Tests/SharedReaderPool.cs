namespace Pellux.Tests;

/// <summary>
/// Tests that count the process-wide reader pool run alone: any test running beside them takes and returns
/// readers from the same pool and moves the count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedReaderPool
{
    public const string Name = "Shared reader pool";
}
