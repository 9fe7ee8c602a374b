namespace Tintabloom.Engine.Tests;

/// <summary>Tests that move the data directory or other process-wide folders run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class PersistentDataCollection
{
    public const string NAME = "PersistentData";
}
