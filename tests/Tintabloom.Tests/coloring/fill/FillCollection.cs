namespace Tintabloom.Tests.Coloring.Fill;

/// <summary>The fills share static work state (main thread only), so their tests never run in parallel.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class FillCollection
{
    public const string NAME = "scanline fills";
}
