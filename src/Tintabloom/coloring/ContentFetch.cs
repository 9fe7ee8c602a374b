namespace Tintabloom.Coloring;

/// <summary>How fetching one content file of a picture ended.</summary>
public enum ContentFetch
{
    /// <summary>Downloaded and stored in its local place.</summary>
    Stored,

    /// <summary>The record's address is not one the game fetches from.</summary>
    BadAddress,

    /// <summary>The download failed (network trouble or an HTTP error).</summary>
    NetworkError,

    /// <summary>The body came but could not be written.</summary>
    StoreFailed,
}
