namespace Tintabloom.Content.Catalogue;

/// <summary>Settings of a catalogue build; the defaults make the published tree.</summary>
public sealed record CatalogueOptions
{
    /// <summary>Days in the daily list, ending today.</summary>
    public int DailyDays { get; init; } = 120;

    /// <summary>Length of each synthesised song in seconds.</summary>
    public double SongSeconds { get; init; } = 72;

    /// <summary>
    /// Songs rendered at the same time; 0 renders them all at once. Each holds its samples (tens of megabytes)
    /// until it is encoded, so a build inside the running game makes them one by one.
    /// </summary>
    public int SongWorkers { get; init; }

    /// <summary>Format of the song files.</summary>
    public AudioFormat AudioFormat { get; init; } = AudioFormat.Auto;

    /// <summary>The MP3 encoder to run (an ffmpeg or lame executable); null looks for one on the PATH.</summary>
    public string? Mp3Encoder { get; init; }

    /// <summary>
    /// The pictures are not compiled yet (a first run): their expected records are published without checking
    /// their files, songs are listed but not made, and only the documents get checksums. A full build follows.
    /// </summary>
    public bool Provisional { get; init; }

    /// <summary>A stamp of the sources the pictures were compiled from, kept in the manifest to detect changes.</summary>
    public string? SourceStamp { get; init; }
}
