namespace Tintabloom.Content.Catalogue;

/// <summary>Settings of the game's embedded content build.</summary>
public sealed record EmbeddedContentOptions
{
    /// <summary>A stamp of the sources (see <see cref="ContentStamp"/>); with the same stamp as the last build, nothing is recompiled. Null always recompiles.</summary>
    public string? SourceStamp { get; init; }

    /// <summary>Today's local date (the clock by default).</summary>
    public Func<DateOnly> Today { get; init; } = () => DateOnly.FromDateTime(DateTime.Now);

    /// <summary>
    /// Workers that compile pictures nobody waits for yet, beside the one kept for pictures asked for. Few, so that
    /// a first run stays small in memory and leaves the machine to the game.
    /// </summary>
    public int BackgroundWorkers { get; init; } = 1;

    /// <summary>
    /// Pictures compiled at the same time. One by default: a compile holds a few hundred megabytes, so a picture
    /// asked for waits for the one in hand instead of doubling the game's memory.
    /// </summary>
    public int MaxCompiles { get; init; } = 1;

    /// <summary>Settings of the catalogue itself; songs are made one at a time beside the running game.</summary>
    public CatalogueOptions Catalogue { get; init; } = new() { SongWorkers = 1 };
}
