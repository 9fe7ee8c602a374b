namespace Tintabloom.Tests.Data;

/// <summary>Tests that point the static data directory somewhere run alone, one after another.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class PersistentDataCollection
{
    public const string NAME = "data: persistent files";
}
