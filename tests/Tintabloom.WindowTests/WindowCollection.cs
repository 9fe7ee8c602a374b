namespace Tintabloom.WindowTests;

/// <summary>One real window at a time: the tests of this collection never run in parallel.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection
{
}
