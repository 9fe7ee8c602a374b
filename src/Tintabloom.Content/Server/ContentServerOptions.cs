namespace Tintabloom.Content.Server;

/// <summary>Optional behaviour of the content server.</summary>
public sealed record ContentServerOptions
{
    /// <summary>
    /// When set, the server redoes the tree's daily list and banner pages (cheaply) the first time a catalogue
    /// document is asked for on a new day, so a server left running past midnight serves today's picture.
    /// </summary>
    public Func<DateOnly>? Today { get; init; }

    /// <summary>Builds files on first request and mends damaged ones; without it a damaged file is refused.</summary>
    public IContentKeeper? Keeper { get; init; }

    /// <summary>Paths of the last requests kept for inspection by tests.</summary>
    public int RequestLogSize { get; init; } = 1000;
}
