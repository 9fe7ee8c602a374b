namespace Tintabloom.Coloring.Fill;

/// <summary>How a scan record came to be; informational only.</summary>
public enum DiscoverType
{
    /// <summary>The record is the seed.</summary>
    SPREAD = 0,

    /// <summary>The record was discovered from another run.</summary>
    LIMIT = 1,
}
