namespace Tintabloom.Tests;

/// <summary>Tests that move the data directory or set the game's static services run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class PersistentDataCollection
{
    public const string NAME = "PersistentData";
}
