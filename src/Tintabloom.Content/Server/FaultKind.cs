namespace Tintabloom.Content.Server;

/// <summary>What the server does to one request besides an optional delay.</summary>
public enum FaultKind
{
    /// <summary>Answer normally.</summary>
    None,

    /// <summary>Answer HTTP 500.</summary>
    Error,

    /// <summary>Answer with half the body.</summary>
    Truncate,

    /// <summary>Drop the connection.</summary>
    Drop,
}
